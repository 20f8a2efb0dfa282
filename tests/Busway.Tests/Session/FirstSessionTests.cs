/*
 * Plays one long session from an empty save folder: consent, tutorial, menu, level 1, and back to
 * a menu that shows the cash and has level 2 open. The script clicks the game's own buttons by
 * name and leaves the driving to TutorialAutoplay and LevelAutoplay, which work on the same host.
 * The steps build on each other, so a failure early on stops the rest.
 */
using Busway.Content;
using Busway.Content.Autoplay;
using Busway.Content.Tutorial;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Engine.Hosting;
using Busway.Engine.Widgets;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Session;

/// <summary>A new player's first session, through the real game and the real pointer.</summary>
public sealed class FirstSessionTests : IDisposable
{
    /// <summary>
    /// Starts out empty, which is what makes this a fresh install with no consent, cash or cleared
    /// levels.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-session-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ConsentTutorialMenuFirstLevelAndBackWithLevelTwoOpenAndTheCashShown()
    {
        // A new program run: the statics that carry cash between scenes start at nothing.
        ScoreSystem.cash = 0;
        ScoreSystem.cashEarned = 0;
        using var host = new GameHost(GameBuild.CreateBuildList(), _dir, frameDelta: 1f / 30f);
        Launcher.Configure(host.World, LaunchOptions.Parse(new[] { "--offline" }));
        host.Boot();

        // The consent splash: both boxes, then Accept, which leads to the tutorial.
        host.RunSeconds(0.5f);
        host.Click("policyButton");
        host.Click("termsButton");
        host.Click("AcceptButton");
        Assert.Equal(1, host.Prefs.GetInt(SavedKeys.PolicyAccepted));

        // Returns once the run is over; the reason it gives becomes the message if the tutorial
        // was not cleared.
        var tutorial = TutorialAutoplay.Run(host);
        Assert.True(tutorial.Cleared, tutorial.Reason);
        Assert.True(host.RunUntil(() => Shown(host, "OnMainMenuPlay"), 20f), "the main menu did not come up after the tutorial");

        // Through the menu to level 1.
        ClickWhenReady(host, "OnMainMenuPlay");
        ClickWhenReady(host, "PlayGameButton");
        ClickWhenReady(host, "OnRacingModeSelect");
        ClickWhenReady(host, "Level1");
        // Lets the level choice settle, so that a level 2 button opened a frame late would still
        // be caught.
        host.RunFrames(2);
        Assert.False(host.CanClick("Level2"), "level 2 is open on a fresh install");
        ClickWhenReady(host, "PlayGame");
        Assert.True(host.RunUntil(() => host.World.Scenes.GetSceneByName(SceneNames.StageSetter) is not null, 20f));

        var level = LevelAutoplay.Run(host, 1);
        Assert.True(level.IsCleared, level.ToJson());

        // The cleared panel's way back to the menu unlocks after its pause.
        ClickWhenReady(host, "OnMainMenuButton", 30f);
        Assert.True(host.RunUntil(() => Shown(host, "OnMainMenuPlay"), 20f), "the main menu did not come back");
        // The cash began at zero, so the 550 were all earned in this session.
        Assert.Equal("550", host.Find("HeaderCashDisplay")!.GetBehaviour<Label>()!.Text.Trim());

        ClickWhenReady(host, "OnMainMenuPlay");
        ClickWhenReady(host, "PlayGameButton");
        ClickWhenReady(host, "OnRacingModeSelect");
        host.RunFrames(2);
        Assert.True(host.CanClick("Level2"), "level 2 did not open");
        Assert.False(host.CanClick("Level3"), $"level 3 opened too early: highest {host.Prefs.GetInt(SavedKeys.HighestLevelCleared)}, current {host.Prefs.GetInt(SavedKeys.CurrentLevelCleared)}, {Busway.Engine.Hosting.ScriptRunner.ClickProblem(host.World, "Level3", out _)}");
        // With just level 1 cleared the stored number is 2: it matches the highest level that can
        // be chosen, not the last one played.
        Assert.Equal(2, host.Prefs.GetInt(SavedKeys.HighestLevelCleared));
    }

    /// <summary>
    /// An object found while a scene is still loading does not count, so a wait on this ends after
    /// the change of scene is complete.
    /// </summary>
    private static bool Shown(GameHost host, string name) => host.World.FindObject(name) is not null && !host.World.Scenes.IsLoading;

    /// <summary>
    /// Waits until the button can really be clicked, since panels and scenes take time to appear,
    /// and fails with the button's name when the seconds run out.
    /// </summary>
    private static void ClickWhenReady(GameHost host, string name, float seconds = 10f)
    {
        Assert.True(host.RunUntil(() => host.CanClick(name), seconds), $"'{name}' never became clickable");
        host.Click(name);
    }
}
