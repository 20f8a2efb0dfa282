/*
 * Checks that the ghost of the best run is seen but has no effect on the player's drive. An
 * autopilot run first stores a best run; then Drive plays the same level, bus and seed with the
 * ghost on, with it off, and as a route, each from its own copy of that stored data. Equal reports
 * with and without the ghost show that it changed nothing. A second test fixes the wording of the
 * split times.
 */
using Busway.Content.Autoplay;
using Busway.Content.Replays;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Widgets;
using Busway.Game.Replay;
using Busway.Tests.Engine.Storage;

namespace Busway.Tests.Content.Replays;

public sealed class GhostBusTests
{
    [Fact]
    public void TheGhostTouchesNothing_AndThePlayersRunEndsTheSameWithItAndWithout()
    {
        using var dir = new TempDirectory();
        // The autopilot's clear becomes the best run the ghost drives.
        Assert.True(LevelAutoplay.Run(1, bus: 0, seed: 1, dataDirectory: dir.Path).IsCleared);

        (LevelAutoplayReport report, bool shown, List<string> splits, bool solid) Drive(bool ghostOn, bool route = false)
        {
            // Each drive works on a copy, so whatever it saves cannot change the best run that the
            // next one meets.
            using var copy = new TempDirectory();
            foreach (var file in Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(copy.Path, Path.GetRelativePath(dir.Path, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            // Declared after the copy, so it is disposed first, before the directory it uses.
            using var host = new GameHost(LevelAutoplay.CreateBuildList(), copy.Path, LevelAutoplay.FrameDelta);
            host.Prefs.SetInt(GhostBus.SettingKey, ghostOn ? 1 : 0);
            var shown = false;
            var solid = false;
            var splits = new List<string>();
            var report = LevelAutoplay.Run(host, 1, 0, 1, h =>
            {
                if (h.World.FindBehaviour<GhostBus>() is not { } ghost) return;
                // Both flags latch: one frame with the ghost showing, or with a body or collider
                // on it, is enough.
                shown |= ghost.Showing;
                solid |= ghost.GameObject.GetBehaviour<Rigidbody>() is not null || ghost.GameObject.GetBehaviourInChildren<Collider>(includeInactive: true) is not null;
                var text = h.World.FindObject(GhostBus.SplitName)?.GetBehaviour<Label>()?.Text;
                // The label is read every frame, so a text is added when it differs from the last
                // one kept, and blank spells are skipped.
                if (!string.IsNullOrEmpty(text) && (splits.Count == 0 || splits[^1] != text)) splits.Add(text);
            }, route ? AutoplayDriver.Autopilot : AutoplayDriver.Keys, route);
            return (report, shown, splits, solid);
        }

        var with = Drive(ghostOn: true);
        var without = Drive(ghostOn: false);
        // A route stops at every stop: a race's best run is no one to drive against there.
        var onRoute = Drive(ghostOn: true, route: true);

        Assert.True(with.shown, "the ghost never showed");
        Assert.False(without.shown, "the ghost showed with the setting off");
        Assert.False(with.solid, "the ghost has a body or a collider");
        Assert.Equal(3, with.splits.Count);
        Assert.All(with.splits, s => Assert.Matches(@"^[+\u2212]\d+\.\d s$", s));
        Assert.Equal(without.report.ToJson(), with.report.ToJson());
        Assert.True(onRoute.report.IsCleared, onRoute.report.ToJson());
        Assert.False(onRoute.shown, "the race's ghost showed on a route");
        Assert.Empty(onRoute.splits);
    }

    /// <summary>
    /// The minus is U+2212, not a hyphen. 1.25 rounds away from zero to 1.3, and a gap of exactly
    /// zero takes the minus sign.
    /// </summary>
    [Theory]
    [InlineData(-2.43f, "\u22122.4 s")]
    [InlineData(1.25f, "+1.3 s")]
    [InlineData(0f, "\u22120.0 s")]
    public void ASplitSaysHowFarAheadOrBehindTheBestRunThePlayerIs(float gap, string text) => Assert.Equal(text, GhostBus.SplitText(gap));
}
