using System.Diagnostics;
using System.ComponentModel;
using Busway.Engine.Diagnostics;
using Busway.Engine.Platform.Links;
using Busway.Tests.Engine.Storage;

namespace Busway.Tests.Engine.Platform;

public sealed class LinkOpenerTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly List<ProcessStartInfo> _started = new();
    private readonly PlatformLog _log = new();
    private readonly string _pages;

    public LinkOpenerTests()
    {
        _pages = Path.Combine(_dir.Path, "pages");
        Directory.CreateDirectory(_pages);
        File.WriteAllText(Path.Combine(_pages, "privacy.html"), "<p>ours</p>");
        File.WriteAllText(_dir.File("secret.html"), "<p>not ours</p>");
    }

    private LinkOpener Opener(Func<ProcessStartInfo, bool>? start = null) =>
        new(_log, _pages, start ?? (info =>
        {
            _started.Add(info);
            return true;
        }));

    [Theory]
    [InlineData("https://example.com/busway?from=menu", "https://example.com/busway?from=menu")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    [InlineData(" HTTPS://Example.com/x ", "https://example.com/x")]
    public void WebAddressesOpenWithoutAShell_AsTheOnlyArgument(string link, string expected)
    {
        Assert.True(Opener().Open(link));

        var info = Assert.Single(_started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(expected, Assert.Single(info.ArgumentList));
        Assert.Equal("", info.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", info.FileName);
    }

    [Fact]
    public void TheGamesOwnPageOpensByNameOrFileAddress()
    {
        var page = new Uri(Path.Combine(_pages, "privacy.html")).AbsoluteUri;

        Assert.True(Opener().Open("privacy.html"));
        Assert.True(Opener().Open(page));

        Assert.Equal(new[] { page, page }, _started.Select(s => s.ArgumentList.Single()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("data:text/html,<script>1</script>")]
    [InlineData("https://user:password@example.com/")]
    [InlineData("https://example.com/\nrm -rf")]
    [InlineData("../secret.html")]
    [InlineData("missing.html")]
    [InlineData("../secret.html?id=x")]
    [InlineData("?id=x")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    public void OtherLinksAreRefused_WithOneLogLine(string link)
    {
        Assert.False(Opener().Open(link));
        Assert.Empty(_started);
        Assert.Single(_log.Lines, l => l.StartsWith("Link not opened", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOwnPageKeepsItsQueryForThePageToRead_AndDropsAFragment()
    {
        Directory.CreateDirectory(Path.Combine(_pages, "store"));
        File.WriteAllText(Path.Combine(_pages, "store", "details.html"), "<p>store</p>");
        var page = new Uri(Path.Combine(_pages, "store", "details.html")).AbsoluteUri;

        Assert.True(Opener().Open("store/details.html?id=com.busway.drift"));
        Assert.True(Opener().Open(page + "?id=a%26b"));
        Assert.True(Opener().Open("store/details.html?id=x#top"));

        Assert.Equal(new[] { page + "?id=com.busway.drift", page + "?id=a%26b", page + "?id=x" }, _started.Select(s => s.ArgumentList.Single()));
    }

    [Fact]
    public void AFileAddressClimbingOutOfThePagesIsRefused()
    {
        var outside = new Uri(Path.Combine(_pages, "..", "secret.html")).AbsoluteUri;
        Assert.False(Opener().Open(outside));
        Assert.False(Opener().Open(new Uri(_dir.File("secret.html")).AbsoluteUri));
        Assert.Empty(_started);
    }

    [Fact]
    public void AnOpenerThatCannotStartIsLoggedAndReported()
    {
        var opener = Opener(_ => throw new Win32Exception(2, "no such program"));

        Assert.False(opener.Open("https://example.com/"));
        Assert.Contains(_log.Lines, l => l.Contains("no such program", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }
}
