using System.Text.Json;
using Busway.Engine.Diagnostics;
using Busway.Engine.Platform.Analytics;
using Busway.Tests.Engine.Storage;

namespace Busway.Tests.Engine.Platform;

public sealed class LocalAnalyticsTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly PlatformLog _log = new();
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 12, 24, 21, 5, 9, 250, TimeSpan.FromHours(-1)));

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private LocalAnalyticsClient Client(long maxBytes = LocalAnalyticsClient.DefaultMaxBytes, Func<string, Stream>? open = null)
    {
        var client = new LocalAnalyticsClient(_dir.Path, "1.2.3", _log, _clock, maxBytes, open);
        client.Start();
        return client;
    }

    private string[] Lines(string name = LocalAnalyticsClient.FileName) => File.ReadAllLines(_dir.File(name));

    [Fact]
    public void EachEventIsOneJsonLine_WithTheUtcTimeTheVersionAndTheName()
    {
        var client = Client();
        client.LogEvent("level_start");
        client.LogEvent("say \"hi\"\nthere");

        var lines = Lines();
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-12-24T22:05:09.250Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("1.2.3", first.RootElement.GetProperty("version").GetString());
        Assert.Equal("level_start", first.RootElement.GetProperty("event").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("say \"hi\"\nthere", second.RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void NothingIsWrittenBeforeStart_OrForAnEventWithoutAName()
    {
        var client = new LocalAnalyticsClient(_dir.Path, "1", _log, _clock);
        client.LogEvent("early");
        client.Start();
        client.LogEvent("  ");

        Assert.False(File.Exists(_dir.File(LocalAnalyticsClient.FileName)));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void AFullFileMovesAside_ReplacingTheOlderOne_AndANewFileStarts()
    {
        var client = Client(maxBytes: 1024);
        for (var i = 0; i < 40; i++) client.LogEvent($"event{i:D2}");

        var current = Lines();
        var older = Lines(LocalAnalyticsClient.RotatedFileName);
        Assert.True(new FileInfo(_dir.File(LocalAnalyticsClient.FileName)).Length <= 1024);
        Assert.True(new FileInfo(_dir.File(LocalAnalyticsClient.RotatedFileName)).Length <= 1024);
        Assert.EndsWith("\"event39\"}", current[^1]);
        // The two files hold the latest events without a gap; the oldest ones are gone.
        var kept = older.Concat(current).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Equal(Enumerable.Range(40 - kept.Count, kept.Count).Select(i => $"event{i:D2}"), kept);
        Assert.True(kept.Count < 40);
    }

    [Fact]
    public void OnAFullDisk_TheEventIsLostQuietly_WithOneLogLineUntilWritingWorksAgain()
    {
        var full = true;
        var client = Client(open: path => full ? new FullDisk() : new FileStream(path, FileMode.Append));

        client.LogEvent("first");
        client.LogEvent("second");
        Assert.Equal(new[] { "Analytics event \"first\" lost: No space left on device" }, _log.Lines);

        full = false;
        client.LogEvent("third");
        full = true;
        client.LogEvent("fourth");
        Assert.Equal(2, _log.Lines.Count);
        Assert.Single(Lines());
    }

    [Fact]
    public void AnUnwritableFileLosesTheEventWithOneLogLine()
    {
        Directory.CreateDirectory(_dir.File(LocalAnalyticsClient.FileName));
        var client = Client();

        client.LogEvent("first");
        client.LogEvent("second");

        Assert.Single(_log.Lines, l => l.StartsWith("Analytics event \"first\" lost", StringComparison.Ordinal));
        Assert.Single(_log.Lines);
    }

    private sealed class FullDisk : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }
}
