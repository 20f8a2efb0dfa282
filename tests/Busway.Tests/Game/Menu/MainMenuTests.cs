/*
 * Tests the main menu from single operations up to whole walks through its screens. One theory
 * calls the UIManager handlers directly and compares the switched objects and sound cues with a
 * table; other facts click and press Esc as a player would. The rest cover what hangs on the menu:
 * start-up, the ad step before the bus selection, loading a level, the daily reward, the privacy
 * link and the showroom. MenuRig boots the scene, and whatever the menu reads at its start, such
 * as preferences, services and the time scale, has to be set before Boot.
 */
using System.Numerics;
using System.Reflection;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Platform.DailyRewards;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Level;
using Busway.Game.Menu;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Tests.Support;
using Busway.Game.Platform;

namespace Busway.Tests.Game.Menu;

public class MainMenuTests
{
    /// <summary>Every object the operations switch, by the field of the menu that holds it.</summary>
    private static readonly string[] Switched =
    {
        "exitPanel", "levelSelectPanel", "modeSelectPanel", "mainMenuPanel", "busSelectPanel", "busContainer",
        "settingsPanel", "BGImage", "buyPopup", "dailyRewardPanel", "topHeader",
    };

    /// <summary>
    /// Reads a public instance field by its name, so renaming a field of UIManager breaks the
    /// tables here at run time and not at compile time.
    /// </summary>
    private static GameObject Field(UIManager ui, string name) =>
        (GameObject)typeof(UIManager).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(ui)!;

    /// <summary>
    /// Each row gives the handler, the fields it hides, the fields it shows, its sound cue (null
    /// for silence) and whether it also hides everything in allPanels. Names are separated by
    /// spaces, and an empty string means none.
    /// </summary>
    [Theory]
    [InlineData("OnExitButton", "mainMenuPanel", "exitPanel", "Button Click", false)]
    [InlineData("OnCancelExitButton", "exitPanel", "mainMenuPanel", "Button Click", false)]
    [InlineData("OnSettings", "", "settingsPanel", "Button Click", false)]
    [InlineData("OnSettingsBack", "settingsPanel", "", "Button Click", false)]
    [InlineData("OnMainMenuPlay", "mainMenuPanel BGImage", "busContainer busSelectPanel", "Button Click", false)]
    [InlineData("OnCarSelectDone", "busContainer busSelectPanel", "modeSelectPanel BGImage", "CarSelect", false)]
    [InlineData("OnBusSelectExit", "busContainer busSelectPanel", "mainMenuPanel BGImage", "Button Click", true)]
    [InlineData("OnRacingModeSelect", "modeSelectPanel", "levelSelectPanel", "Button Click", false)]
    [InlineData("OnModeSelectExitButton", "BGImage", "busSelectPanel busContainer", "Button Click", true)]
    [InlineData("OnLevelSelectDone", "levelSelectPanel", "", null, false)]
    [InlineData("OnLevelSelectExitButton", "", "modeSelectPanel", null, true)]
    [InlineData("OnBuyPopupExit", "buyPopup", "", "Button Click", false)]
    [InlineData("OnDailyRewardButton", "", "dailyRewardPanel", "Button Click", false)]
    [InlineData("OnDailyRewardPanelExit", "dailyRewardPanel", "mainMenuPanel topHeader", "Button Click", false)]
    public void EachOperationHidesShowsAndPlaysWhatItShould(string operation, string hides, string shows, string? cue, bool sweeps)
    {
        using var rig = new MenuRig().Boot();
        var ui = rig.Ui;
        var hidden = hides.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var shown = shows.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Translates allPanels back into field names. Single fails if a panel there is not in
        // Switched or matches two fields. Shown objects are taken out because they must end up
        // visible even when the sweep covers them.
        var swept = sweeps ? ui.allPanels.Select(p => Switched.Single(f => Field(ui, f) == p)).Except(shown).ToArray() : Array.Empty<string>();

        // Starting with all shown reveals what gets hidden, starting with all hidden reveals what
        // gets shown, and the two together prove that the other objects are left alone.
        foreach (var start in new[] { true, false })
        {
            foreach (var f in Switched) Field(ui, f).SetActive(start);
            // Empties the recorded cues, so the check after the call sees only those of this
            // operation.
            rig.TakeCues();

            typeof(UIManager).GetMethod(operation)!.Invoke(ui, null);

            foreach (var f in Switched)
            {
                // An object ends up visible if the operation shows it, or if it was visible and
                // was neither hidden nor swept. For OnSettings that means all eleven from the
                // shown start, but only settingsPanel from the hidden one.
                var expected = shown.Contains(f) || (start && !hidden.Contains(f) && !swept.Contains(f));
                Assert.True(expected == Field(ui, f).ActiveSelf, $"{operation} from all {(start ? "shown" : "hidden")}: {f} should be {(expected ? "shown" : "hidden")}");
            }
            Assert.Equal(cue is null ? Array.Empty<string>() : new[] { cue }, rig.TakeCues());
        }
    }

    /// <summary>
    /// These are names of scene objects, not fields, hence the daily reward panel's different name.
    /// Visible joins them in this order, so the expected strings below must list them in the same
    /// order.
    /// </summary>
    private static readonly string[] Screens = { "mainMenuPanel", "busSelectPanel", "busContainer", "modeSelectPanel", "levelSelectPanel", "exitPanel", "settingsPanel", "Daily Rewards Landscape", "BGImage" };

    private static string Visible(MenuRig rig) => string.Join(" ", Screens.Where(rig.Shown));

    [Fact]
    public void APlayerWalksTheWayToTheLevelsAndBack_ByClicksAndByEsc()
    {
        using var rig = new MenuRig().Boot();
        Assert.Equal("mainMenuPanel BGImage", Visible(rig));
        Assert.True(rig.Shown("topHeader"));

        // One continuous walk: each row starts on the screen the previous row left, so rows cannot
        // be reordered freely.
        var path = new (string click, string visible)[]
        {
            ("OnMainMenuPlay", "busSelectPanel busContainer"),
            ("PlayGameButton", "modeSelectPanel BGImage"),
            ("OnRacingModeSelect", "levelSelectPanel BGImage"),
            ("OnLevelSelectExitButton", "modeSelectPanel BGImage"),
            ("OnModeSelectExitButton", "busSelectPanel busContainer"),
            ("OnBusSelectExit", "mainMenuPanel BGImage"),
            ("OnExitButton", "exitPanel BGImage"),
            ("OnCancelExitButton", "mainMenuPanel BGImage"),
            ("OnSettings", "mainMenuPanel settingsPanel BGImage"),
            ("OnSettingsBack", "mainMenuPanel BGImage"),
            ("OnDailyRewardButton", "mainMenuPanel Daily Rewards Landscape BGImage"),
            ("OnDailyRewardPanelExit", "mainMenuPanel BGImage"),
        };
        foreach (var (click, visible) in path)
        {
            rig.Click(click);
            Assert.True(visible == Visible(rig), $"after {click}: {Visible(rig)}");
        }

        // Esc walks back from the levels to the main screen, then asks to quit, then stays.
        rig.Click("OnMainMenuPlay");
        rig.Click("PlayGameButton");
        rig.Click("OnRacingModeSelect");
        // One entry for each press of Esc. On the exit panel Esc cancels the question and returns
        // to the main screen.
        var back = new[] { "modeSelectPanel BGImage", "busSelectPanel busContainer", "mainMenuPanel BGImage", "exitPanel BGImage", "mainMenuPanel BGImage" };
        foreach (var visible in back)
        {
            rig.Host.PressKey(Key.Escape);
            Assert.Equal(visible, Visible(rig));
        }
        rig.Click("OnSettings");
        rig.Host.PressKey(Key.Escape);
        Assert.Equal("mainMenuPanel BGImage", Visible(rig));
        // None of the Esc presses so far may have quit the game; only the confirm button below
        // does.
        Assert.False(rig.World.QuitRequested);

        rig.Click("OnExitButton");
        rig.Click("OnDoExitButton");
        Assert.True(rig.World.QuitRequested);
    }

    /// <summary>
    /// Counts the calls, so the test can tell one request at start from repeated ones.
    /// </summary>
    private sealed class SleepProbe : IScreenSleep
    {
        public int Calls;
        public void NeverSleep() => Calls++;
    }

    [Fact]
    public void OnStart_TheClockRunsAgain_TheScreenStaysOn_AndTheHeaderShowsTheCash()
    {
        var sleep = new SleepProbe();
        using var rig = new MenuRig(p => p.SetInt(SavedKeys.Cash, 12345));
        // The probe and the stopped clock must be in place before Boot, because the menu's start
        // is what uses the service and sets the time scale back to 1.
        rig.World.SetService<IScreenSleep>(sleep);
        rig.World.Time.TimeScale = 0f;
        rig.Boot();

        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Equal(1, sleep.Calls);
        Assert.Equal("12345", rig.Widget<Label>("HeaderCashDisplay").Text);

        // With no saved cash the header shows 0 and not an empty label.
        using var fresh = new MenuRig().Boot();
        Assert.Equal("0", fresh.Widget<Label>("HeaderCashDisplay").Text);
    }

    [Fact]
    public void ADailyRewardPanelLeftUnassignedIsFoundByItsName_EvenWhileHidden()
    {
        // Both are assigned by the scene builder while Boot runs, so they can be used only after
        // it.
        UIManager ui = null!;
        GameObject panel = null!;
        // A scene with only the manager and a hidden panel. Nobody assigns the field, so the menu
        // has to look the panel up by name, inactive objects included.
        using var host = TestScenes.Boot(TestScenes.Scene("Menu", (_, s) =>
        {
            ui = s.Create("UIManager").AddBehaviour<UIManager>();
            panel = s.Create(DailyRewardProvider.PanelName, active: false);
        }));

        Assert.Same(panel, ui.dailyRewardPanel);
        ui.OnDailyRewardButton();
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void WithoutAnAdService_ThePlayButtonShowsTheBusControlsAtOnce_AndPlayGameLoadsTheLevelHost()
    {
        using var rig = new MenuRig().Boot();
        rig.TakeCues();
        rig.Ui.OnMainMenuPlay();
        // Checked without running a frame: with no ad service the step completes inside the call.
        Assert.True(rig.Shown("busSelectPanel"));

        rig.Ui.OnCarSelectDone();
        rig.Ui.OnRacingModeSelect();
        rig.Click("Level1");
        Assert.Equal(1, rig.Prefs.GetInt(SavedKeys.SelectedLevel));
        rig.TakeCues();
        rig.Click("PlayGame");
        // Starting a level has its own cue, and the usual button click must not sound with it.
        Assert.Equal(new[] { "LevelStart" }, rig.TakeCues());

        // More presses while the level loads start nothing more.
        rig.Ui.PlayGame();
        rig.Ui.PlayGame();
        Assert.True(rig.Host.RunUntil(() => rig.Loaded(SceneNames.StageSetter), 5f), "the level host did not load");
        rig.Host.RunFrames(10);
        // Counts how often the level host was built; three calls of PlayGame must still give one.
        // The ten extra frames would let a second load show itself.
        Assert.Equal(1, rig.StageSetterBuilds);
        Assert.False(rig.Loaded(SceneNames.MainMenu));
    }

    [Fact]
    public void WithAnAdServiceOnline_TheOverlayStaysFourRealSeconds_TheInterstitialAfterTwo_ThenThePanel()
    {
        // The fake records each call with its real time and supplies the loading overlay, which is
        // read after Boot.
        var ads = new FakeMenuAds();
        using var rig = new MenuRig(ads: ads).Boot();
        var overlay = ads.LoadingScreen!;
        var pressedAt = rig.World.Time.RealTime;

        rig.Ui.OnMainMenuPlay();
        Assert.True(overlay.ActiveSelf);
        // The bus itself appears at once; only the panel with its controls waits for the overlay
        // to go.
        Assert.True(rig.Shown("busContainer"));
        Assert.False(rig.Shown("busSelectPanel"));
        // Real seconds: a paused clock does not hold the step up.
        rig.World.Time.TimeScale = 0f;

        // 3.9 seconds and then 0.2 more put one check just before and one just after the
        // four-second mark.
        rig.Host.RunSeconds(3.9f);
        // Single also proves that the interstitial was requested only once.
        Assert.Equal(pressedAt + 2, Assert.Single(ads.Calls, c => c.call == nameof(IMenuAds.ShowInterstitial1)).realTime, 3);
        Assert.True(overlay.ActiveSelf);
        Assert.False(rig.Shown("busSelectPanel"));
        rig.Host.RunSeconds(0.2f);
        Assert.False(overlay.ActiveSelf);
        Assert.True(rig.Shown("busSelectPanel"));

        // Offline, the step passes straight through.
        ads.Online = false;
        rig.Ui.OnBusSelectExit();
        rig.Ui.OnMainMenuPlay();
        Assert.True(rig.Shown("busSelectPanel"));
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void AClaimedDailyRewardIsPaidIntoTheCash_ShownInTheHeader_AndSavedAtOnce()
    {
        // The test supplies the directory itself so that a second store can be opened on it later.
        using var dir = new Busway.Tests.Engine.Storage.TempDirectory();
        using var rig = new MenuRig(p =>
        {
            p.SetInt(SavedKeys.Cash, 1000);
            // The total starts at 20 and the cash at 1000, so the checks can tell adding from
            // overwriting and one counter from the other.
            p.SetInt(SavedKeys.DailyRewardTotal, 20);
        }, dir.Path).Boot();

        rig.Click("OnDailyRewardButton");
        // The panel gets a frame to update before its claim button is clicked.
        rig.Host.RunFrames(1);
        rig.Click(DailyRewardPanel.ClaimButtonName);

        // The amounts come from the reward table, so the test holds when the table is changed.
        var day1 = Busway.Content.Menu.DailyRewardTable.Week[0].Amount;
        Assert.Equal(1000 + day1, rig.Prefs.GetInt(SavedKeys.Cash));
        Assert.Equal(20 + day1, rig.Prefs.GetInt(SavedKeys.DailyRewardTotal));
        Assert.Equal((1000 + day1).ToString(), rig.Widget<Label>("HeaderCashDisplay").Text);
        Assert.Contains(day1.ToString(), rig.Host.Log.Lines);
        // Saved at the claim, not at the end of the frame.
        var onDisk = new Busway.Engine.Storage.PreferenceStore(dir.Path, new Busway.Engine.Diagnostics.PlatformLog());
        Assert.Equal(1000 + day1, onDisk.GetInt(SavedKeys.Cash));

        // One claim a day: the control is locked until tomorrow.
        rig.Host.RunFrames(1);
        Assert.False(rig.Host.CanClick(DailyRewardPanel.ClaimButtonName));
        // Only the rig's clock moves. The next frame lets the panel notice the new day, and the
        // second claim then pays the amount of day two.
        rig.Clock.Advance(TimeSpan.FromDays(1));
        rig.Host.RunFrames(1);
        rig.Click(DailyRewardPanel.ClaimButtonName);
        Assert.Equal(1000 + day1 + Busway.Content.Menu.DailyRewardTable.Week[1].Amount, rig.Prefs.GetInt(SavedKeys.Cash));
    }

    [Fact]
    public void ThePrivacyControlOpensTheGamesOwnPage()
    {
        using var rig = new MenuRig().Boot();
        rig.Click(nameof(UIManager.LinkPlay));
        // Comparing the whole list proves that one page was opened, and no other.
        Assert.Equal(new[] { Busway.Content.Menu.LaunchScene.PrivacyPage }, rig.Links.Opened);
    }

    /// <summary>
    /// The first number is the pointer's place across the screen, 0 being the left edge; the second
    /// is the expected sign of the camera's turn.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -1f)]
    [InlineData(0.9f, 1f)]
    public void HoldingThePointerOnOneHalfOfTheMenuSwingsTheShowroomCameraThatWay(float across, float sign)
    {
        using var rig = new MenuRig().Boot();
        var pivot = rig.Find(Busway.Content.Menu.MainMenuScene.CameraPivotName).Transform;
        var input = rig.Host.World.Input;
        var before = pivot.EulerAngles.Y;

        input.SetPointer(new Vector2(input.ScreenSize.X * across, input.ScreenSize.Y * 0.3f), true);
        rig.Host.RunSeconds(1f);
        // Releases the pointer where it is, which ends the swing before the angle is read.
        input.SetPointer(input.PointerPosition, false);

        // The swing (50 degrees a second) outruns the slow orbit either way.
        var turned = ((pivot.EulerAngles.Y - before) % 360f + 540f) % 360f - 180f;
        // The turn is folded into -180 to 180 first, because yaw may wrap: from 350 to 40 degrees
        // gives -310, then 230 after adding 540, and 50 after taking 180 off. One second at 50
        // degrees leaves 10 either way for the orbit, and the sign makes both directions positive.
        Assert.InRange(turned * sign, 40f, 60f);
    }

    [Fact]
    public void TheShowroomPresentsTheChosenBusOverAMirrorFloor_WithTheMenuMusicBehind()
    {
        using var rig = new MenuRig(p => p.SetInt(SavedKeys.SelectedBus, 2)).Boot();
        rig.Click("OnMainMenuPlay");
        rig.Host.RunFrames(2);

        var turntable = rig.Find(Busway.Content.Menu.MainMenuScene.TurntableName);
        var presenter = rig.Find(nameof(UIManager.busContainer)).GetBehaviour<ShowroomPresenter>()!;
        // The presenter must drive the very turntable the buses stand on, or it would turn
        // something else.
        Assert.Same(turntable.GetBehaviour<RotatePlatform>(), presenter.turntable);
        // Records and models must keep the same order, since one index selects from both lists.
        Assert.Equal(rig.Shop.busData.Select(b => b.RecordName), rig.Shop.busModels.Select(m => m.Name));
        Assert.All(rig.Shop.busModels, m => Assert.Same(turntable, m.Parent));
        // Of all the models on the turntable, only the one for the saved index 2 may be visible.
        Assert.Equal(new[] { rig.Shop.busData[2].RecordName }, rig.Shop.busModels.Where(m => m.ActiveSelf).Select(m => m.Name));

        // Each bus browsed to swings in and comes to rest three-quarter on, and stays there.
        foreach (var step in new[] { "", "ChangeNext", "ChangePrevious" })
        {
            // The empty step covers the bus shown on arrival. ChangeNext and ChangePrevious then
            // go one bus on and back again.
            if (step != "") rig.Click(step);
            rig.Host.RunFrames(2);
            // Proves that the swing starts well away from the rest position; otherwise a bus that
            // never moved would pass the next check.
            Assert.True(MathF.Abs(presenter.LeftToTurn) > 20f, $"after '{step}' the bus is already at rest");
            rig.Host.RunSeconds(3f);
            Assert.True(MathF.Abs(presenter.LeftToTurn) < 0.5f, $"after '{step}' the bus rests {presenter.LeftToTurn:0.0} degrees off");
            // The turntable's own spin must be off, or the bus would drift away from its resting
            // angle.
            Assert.Equal(0f, turntable.GetBehaviour<RotatePlatform>()!.rotateSpeed);
            var yaw = presenter.Yaw;
            rig.Host.RunSeconds(1f);
            // A further second must leave the yaw unchanged within 0.01.
            Assert.Equal(yaw, presenter.Yaw, 0.01f);
        }

        var floor = rig.Find(Busway.Content.Menu.MainMenuScene.MirrorFloorName);
        Assert.False(floor.GetBehaviour<MirrorScript>()!.NormalIsForward);
        var reflection = floor.GetBehaviour<MirrorReflection>()!;
        Assert.NotNull(reflection.ReflectionTexture);
        // The floor's material must use the same texture the reflection renders into, or the
        // mirror image would not appear on it.
        Assert.Same(reflection.ReflectionTexture, floor.GetBehaviour<Busway.Engine.Rendering.MeshRenderer>()!.Material!.RenderTexture);

        var music = rig.Find(Busway.Content.Menu.MainMenuScene.MenuMusicName);
        Assert.NotNull(music.GetBehaviour<MainMenuBGController>());
        // Looping keeps the music going however long the player stays in the menu.
        Assert.True(music.GetBehaviour<Busway.Engine.Audio.AudioSource>()!.Loop);
    }
}
