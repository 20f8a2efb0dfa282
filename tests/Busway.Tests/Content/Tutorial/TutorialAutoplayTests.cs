/*
 * Runs TutorialAutoplay against a host without a window and checks its report. The main test
 * accepts the policy and terms, then uses the per-frame callback to collect the hints shown and
 * the saved preferences while the tutorial scene is loaded. The other two cover a host that was
 * never booted and a build list that lacks the tutorial.
 */
using System.Text.Json;
using Busway.Content.Menu;
using Busway.Content.Tutorial;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Tutorial;
using Busway.Vehicle;

namespace Busway.Tests.Content.Tutorial;

/// <summary>The tutorial played through headless, as `--autoplay Tutorial` plays it.</summary>
public class TutorialAutoplayTests
{
    private static GameHost NewHost()
    {
        // The input mode is static, so it is set for each host instead of relying on what another
        // test left.
        VehicleController.InputMode = MobileInputMode.TouchButtons;
        return new GameHost(new BuildList(new[] { MenuScenes.Launch, TutorialScene.Definition, MenuScenes.MainMenu }), frameDelta: 0.02f);
    }

    /// <summary>
    /// Compared character for character with the label's text, so the trailing spaces and the
    /// spaces before punctuation matter.
    /// </summary>
    private static readonly string[] HintsInOrder =
    {
        "Click Play to Select Game Mode",
        "Press Play To Select Your Vehicle",
        "PRESS ACCELERATOR TO GO FORWARD ",
        "GO TO THE WAYPOINT AHEAD ",
        "PRESS BRAKE TO STOP , YOU WILL ALSO GO IN REVERSE WHEN STOPPED ",
        "GO TO THE WAYPOINT BEHIND THE CAR TO PROCEED ",
        "CROSS THE START LINE TO FINISH THE TUTORIAL ",
        "TUTORIAL CLEARED !",
        "AVOID TRAFFIC OR YOU WILL LOSE YOUR HEALTH",
        "CLEAR THE LEVEL TO FINISH THE TUTORIAL",
    };

    [Fact]
    public void FromTheFirstConsent_TheTutorialPlaysThroughEveryHintInOrder_AndEndsInTheMainMenu_SavingNothing()
    {
        using var host = NewHost();
        host.Boot();
        host.Click("policyButton");
        host.Click("termsButton");
        host.Click("AcceptButton");

        Dictionary<string, string>? savedBefore = null, savedAtTheEnd = null;
        var hints = new List<string>();
        var report = TutorialAutoplay.Run(host, h =>
        {
            // Frames outside the tutorial are ignored. The first snapshot therefore already
            // includes the consent given above, and the last is from the tutorial's final loaded
            // frame.
            if (h.World.Scenes.GetSceneByName(SceneNames.Tutorial) is not { IsLoaded: true }) return;
            var saved = h.Prefs.Entries.ToDictionary(e => e.Key, e => e.Value.ToString()!);
            // Keeps the first snapshot, while the next line replaces the other on each frame.
            savedBefore ??= saved;
            savedAtTheEnd = saved;
            var hint = h.World.FindBehaviour<TutorialManager>()?.welcomeText?.Text;
            // A hint stays up for many frames, so it is added only when it differs from the last
            // one.
            if (hint is not null && (hints.Count == 0 || hints[^1] != hint)) hints.Add(hint);
        });

        Assert.True(report.Cleared, report.Reason);
        Assert.Equal(new[] { SceneNames.MainMenu }, host.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(HintsInOrder, hints);
        Assert.Equal(1, host.Prefs.GetInt(SavedKeys.PolicyAccepted));
        // Two nulls would also be equal, but the hints check above fails first if the tutorial was
        // never seen.
        Assert.Equal(savedBefore, savedAtTheEnd);
        // A time scale left changed by the tutorial would carry over into the menu.
        Assert.Equal(1f, host.World.Time.TimeScale);

        using var json = JsonDocument.Parse(report.ToJson());
        Assert.Equal("cleared", json.RootElement.GetProperty("outcome").GetString());
        Assert.InRange(json.RootElement.GetProperty("seconds").GetDouble(), 30, TutorialAutoplay.TimeLimit);
    }

    [Fact]
    public void OnAHostThatHasNotOpenedIt_TheRunLoadsTheTutorialItself()
    {
        using var host = NewHost();
        var report = TutorialAutoplay.Run(host);
        Assert.True(report.Cleared, report.Reason);
        Assert.NotNull(host.World.Scenes.GetSceneByName(SceneNames.MainMenu));
    }

    [Fact]
    public void AStuckRun_ReportsFailureWithItsReason()
    {
        // With no tutorial scene in the build list, the run cannot load it and has to end with a
        // reason rather than an exception.
        using var host = new GameHost(new BuildList(new[] { MenuScenes.Launch }), frameDelta: 0.02f);
        var report = TutorialAutoplay.Run(host);
        Assert.False(report.Cleared);
        Assert.Equal("failed", report.Outcome);
        Assert.Contains("did not load", report.Reason);
        using var json = JsonDocument.Parse(report.ToJson());
        Assert.Equal("failed", json.RootElement.GetProperty("outcome").GetString());
    }
}
