/*
 * Checks that the analytics start-up object survives scene loads as a single instance, starts its
 * client once, and records events only when consent is saved and a client exists. The Host helper
 * builds two scenes that both add analytics, so loading the second one creates a rival to the
 * first instance. One test counts calls on a Recorder; another reads the file that the real local
 * client writes into a temporary directory.
 */
using Busway.Content.Menu;
using Busway.Engine.Core;
using Busway.Engine.Diagnostics;
using Busway.Engine.Platform.Analytics;
using Busway.Game.Analytics;
using Busway.Game.State;
using Busway.Tests.Engine.Storage;
using Busway.Tests.Support;

namespace Busway.Tests.Game.Analytics;

public sealed class AnalyticsStartUpTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed class Recorder : IAnalyticsClient
    {
        public int Starts;
        public readonly List<string> Events = new();
        public void Start() => Starts++;
        public void LogEvent(string name) => Events.Add(name);
    }

    private static Busway.Engine.Hosting.GameHost Host(IAnalyticsClient client, bool consented)
    {
        // Services and saved keys are in place before the game starts, as the launcher does it.
        var host = new Busway.Engine.Hosting.GameHost(new Busway.Engine.Scenes.BuildList(new[]
        {
            TestScenes.Scene("First", (_, s) => MenuAnalytics.AddAnalytics(s)),
            TestScenes.Scene("Second", (_, s) => MenuAnalytics.AddAnalytics(s)),
        }));
        host.World.SetService(client);
        if (consented) host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
        host.Boot();
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void OneStartUpLivesAcrossSceneLoads_AndTheClientStartsOnce()
    {
        var client = new Recorder();
        using var host = Host(client, consented: true);
        var first = AnalyticsStartUp.Instance;

        host.World.Scenes.LoadScene("Second");
        host.RunFrames(3);

        Assert.Same(first, AnalyticsStartUp.Instance);
        Assert.True(first.IsAlive());
        // Inactive objects are searched too, so a second copy that was merely switched off would
        // also fail this.
        Assert.Single(host.World.FindBehaviours<AnalyticsStartUp>(includeInactive: true));
        Assert.Equal(1, client.Starts);
    }

    [Fact]
    public void BeforeConsentNothingStartsOrIsRecorded_AfterItEachEventIsOneLine()
    {
        var log = new PlatformLog();
        var client = new LocalAnalyticsClient(_dir.Path, "1", log);
        using var host = Host(client, consented: false);

        AnalyticsStartUp.Instance!.LogEvent("before");
        Assert.False(client.Started);
        Assert.False(File.Exists(_dir.File(LocalAnalyticsClient.FileName)));

        // Consent is given while the game runs. No frame or scene load follows, so LogEvent itself
        // must read the key and get the client going.
        host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
        AnalyticsStartUp.Instance.LogEvent("after");
        AnalyticsStartUp.Instance.LogEvent("again");

        var lines = File.ReadAllLines(_dir.File(LocalAnalyticsClient.FileName));
        // Two lines for three events: the one sent before consent was dropped, not held back and
        // written later.
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"event\":\"after\"", lines[0]);
        Assert.Contains("\"event\":\"again\"", lines[1]);
    }

    [Fact]
    public void WithoutAClientEventsAreDroppedSilently()
    {
        using var host = TestScenes.Boot(TestScenes.Scene("Only", (_, s) => MenuAnalytics.AddAnalytics(s)));
        // Consent is given, so the missing client is the only reason left for the event to go
        // nowhere.
        host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
        host.RunFrames(2);
        var lines = host.Log.Lines.Count;

        AnalyticsStartUp.Instance!.LogEvent("nobody listens");

        Assert.Equal(lines, host.Log.Lines.Count);
    }
}
