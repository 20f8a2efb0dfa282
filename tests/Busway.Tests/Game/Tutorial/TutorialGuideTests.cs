/*
 * Checks the guide's side of the tutorial: the menu mock-ups, the timed sequences with their
 * hints, waypoints and pointing hands, and the choice of control mode. The menu half is driven by
 * calling the guide's button handlers directly, the later sequences by sending the bus into the
 * zone named after them. Two clocks matter here: Sequence1 waits in game time, which stops at time
 * scale 0, while sequences 2, 3 and 5 wait in real time. The waits are tested by stopping one
 * frame of 1/16 s early, checking that nothing has changed, and then stepping past the mark.
 */
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Tests.Game.Tutorial;

public class TutorialGuideTests
{
    /// <summary>
    /// Listed in the order the player meets them.
    /// </summary>
    private static readonly string[] MockUps = { "MainMenuSample", "BusSelectionSample", "ModeSelectSample", "LevelSelectSample" };

    /// <summary>
    /// Returns the names of all visible mock-ups, so comparing with a single name also proves that
    /// the other three are hidden. A missing object makes the rig throw instead of counting as
    /// hidden.
    /// </summary>
    private static string[] ShownMockUps(TutorialRig rig) => MockUps.Where(rig.Shown).ToArray();

    [Fact]
    public void MenuHalf_LeadsThroughTheFourMockUpsInTurn_ThenSwitchesToTheDrive()
    {
        using var rig = new TutorialRig();
        // The rig builds this panel active, so finding it hidden shows that the guide's start hook
        // has already run during the boot.
        Assert.False(rig.Shown("driveControlsPanel"));
        Assert.True(rig.Shown("tutorialMenuAudio"));
        Assert.Equal("Click Play to Select Game Mode", rig.Hint);
        Assert.Equal(new[] { "MainMenuSample" }, ShownMockUps(rig));

        rig.Guide.OnMainMenuPlay();
        Assert.Equal(new[] { "BusSelectionSample" }, ShownMockUps(rig));
        Assert.Equal("Press Play To Select Your Vehicle", rig.Hint);

        rig.Guide.OnBusSelectPlay();
        Assert.Equal(new[] { "ModeSelectSample" }, ShownMockUps(rig));
        rig.Guide.OnModeSelect();
        Assert.Equal(new[] { "LevelSelectSample" }, ShownMockUps(rig));
        // The mode and level steps leave the hint of the bus selection standing.
        Assert.Equal("Press Play To Select Your Vehicle", rig.Hint);
        // Up to the last button the menu's canvas and camera stay on; the switch to the drive
        // camera happens in one go below.
        Assert.True(rig.Shown("BGCanvas") && rig.Shown("SelectionCamera") && !rig.Shown("driveCamera"));

        rig.Guide.OnLevelSelectButton();
        Assert.Empty(ShownMockUps(rig));
        foreach (var hidden in new[] { "textPanel", "tutorialMenuAudio", "BGCanvas", "SelectionCamera", "driveControlsPanel" })
            Assert.False(rig.Shown(hidden), hidden);
        Assert.True(rig.Shown("driveCamera"));
        Assert.True(rig.Shown("inGameTutorialAudio"));
    }

    [Fact]
    public void Sequence1_ShowsTheControlsAfterTwoAndAHalfGameSeconds_ThenTheFirstWaypointThreeSecondsLater()
    {
        using var rig = new TutorialRig();
        // This handler alone starts the drive; the three earlier menu buttons need not be pressed
        // first.
        rig.Guide.OnLevelSelectButton();

        rig.Host.RunSeconds(1f);
        rig.World.Time.TimeScale = 0f;          // game-time waits stand still
        rig.Host.RunSeconds(5f);
        rig.World.Time.TimeScale = 1f;
        // 1 + 1.4375 = 2.4375 game seconds, one frame before the controls are due. Had the five
        // frozen seconds counted, they would be showing by now.
        rig.Host.RunSeconds(1.4375f);
        Assert.False(rig.Shown("driveControlsPanel"));
        Assert.False(rig.Shown("hand1"));

        rig.Host.RunSeconds(0.125f);
        Assert.True(rig.Shown("textPanel"));
        Assert.True(rig.Shown("driveControlsPanel"));
        Assert.True(rig.Shown("hand1"));
        Assert.Equal("PRESS ACCELERATOR TO GO FORWARD ", rig.Hint);

        // Now at 2.5625 + 2.875 = 5.4375 game seconds, one frame before 2.5 + 3 = 5.5.
        rig.Host.RunSeconds(2.875f);
        Assert.True(rig.Shown("textPanel"));
        Assert.False(rig.Shown("Waypoint1"));
        rig.Host.RunSeconds(0.125f);
        Assert.Equal("GO TO THE WAYPOINT AHEAD ", rig.Hint);
        Assert.True(rig.Shown("Waypoint1"));
        Assert.False(rig.Shown("textPanel"));
        Assert.Equal(1f, rig.TimeScale);
    }

    /// <summary>
    /// Step number, length of the freeze in real seconds, hint during it, hint after it, and the
    /// waypoint that appears when it ends. Step 5 keeps its text, so its two hints are equal.
    /// </summary>
    public static TheoryData<int, float, string, string, string> Freezes => new()
    {
        { 2, 3.5f, "PRESS BRAKE TO STOP , YOU WILL ALSO GO IN REVERSE WHEN STOPPED ", "GO TO THE WAYPOINT BEHIND THE CAR TO PROCEED ", "Waypoint2" },
        { 5, 2f, "AVOID TRAFFIC OR YOU WILL LOSE YOUR HEALTH", "AVOID TRAFFIC OR YOU WILL LOSE YOUR HEALTH", "Waypoint5" },
    };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void Sequences2And5_FreezeTheDriveForTheirRealSeconds_ThenResumeAtTimeScaleOne(
        int step, float seconds, string hint, string hintAfter, string waypoint)
    {
        using var rig = new TutorialRig();
        rig.StartDrive();
        // Taken before the entry with no frame run in between, so any game time that passes during
        // the freeze shows up as a difference.
        var gameTime = rig.World.Time.GameTime;

        rig.Enter($"Sequence{step}");
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.Shown("textPanel"));
        Assert.Equal(hint, rig.Hint);

        // One frame short of the end: 3.4375 s for step 2 and 1.9375 s for step 5.
        rig.Host.RunSeconds(seconds - 0.0625f);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Equal(gameTime, rig.World.Time.GameTime);
        Assert.False(rig.Shown(waypoint));

        rig.Host.RunSeconds(0.0625f);
        Assert.Equal(1f, rig.TimeScale);
        // The label can be read although its panel is hidden, because the rig's lookup also finds
        // inactive objects.
        Assert.Equal(hintAfter, rig.Hint);
        Assert.False(rig.Shown("textPanel"));
        Assert.True(rig.Shown(waypoint));
    }

    [Fact]
    public void Sequence2_TakesTheAcceleratorAwayAndPointsAtTheBrake_Sequence3GivesItBack()
    {
        using var rig = new TutorialRig();
        rig.StartDrive();
        rig.Enter("Sequence2");
        Assert.False(rig.Shown("hand1"));
        Assert.False(rig.Shown("acceleratorButton"));
        Assert.True(rig.Shown("hand2"));
        // Outlasts the 3.5 s freeze, so Sequence3 begins in a running drive.
        rig.Host.RunSeconds(4f);

        rig.Enter("Sequence3");
        Assert.True(rig.Shown("acceleratorButton"));
        Assert.False(rig.Shown("hand2"));
    }

    [Fact]
    public void Sequence3_DropsTheBarrierTwoRealSecondsLater_WithoutStoppingTheDrive_AndKeepsItsHint()
    {
        using var rig = new TutorialRig();
        rig.StartDrive();
        rig.Enter("Sequence3");
        Assert.Equal("CROSS THE START LINE TO FINISH THE TUTORIAL ", rig.Hint);
        Assert.True(rig.Shown("StartingAreaWall"));

        // The test sets the scale to 0 itself. A wait in game time would then never end, and the
        // check after the barrier drops shows that Sequence3 does not set the scale back to 1 as
        // steps 2 and 5 do.
        rig.World.Time.TimeScale = 0f;          // a real-time wait: runs out even while frozen
        rig.Host.RunSeconds(1.9375f);
        Assert.True(rig.Shown("StartingAreaWall"));
        Assert.False(rig.Shown("Waypoint3"));
        rig.Host.RunSeconds(0.0625f);
        Assert.False(rig.Shown("StartingAreaWall"));
        Assert.True(rig.Shown("Waypoint3"));
        Assert.Equal(0f, rig.TimeScale);        // untouched by the sequence

        // Long enough to catch a delayed hiding of the panel, which the other sequences do
        // perform.
        rig.Host.RunSeconds(10f);
        Assert.True(rig.Shown("textPanel"));
        Assert.Equal("CROSS THE START LINE TO FINISH THE TUTORIAL ", rig.Hint);
    }

    [Fact]
    public void Sequences4And6_ShowTheirHintForGood_AndFourPutsAwayTheControlModeChoice()
    {
        using var rig = new TutorialRig();
        rig.StartDrive();
        rig.Enter("Sequence4");
        Assert.Equal("TUTORIAL CLEARED !", rig.Hint);
        Assert.True(rig.Shown("Waypoint4"));
        // The rig starts with all four of these active, so they have to be put away during play.
        foreach (var hidden in new[] { "ArrowButton", "WheelButton", "hand3", "hand4" })
            Assert.False(rig.Shown(hidden), hidden);
        rig.Host.RunSeconds(10f);
        Assert.True(rig.Shown("textPanel"));

        rig.Enter("Sequence6");
        Assert.Equal("CLEAR THE LEVEL TO FINISH THE TUTORIAL", rig.Hint);
        rig.Host.RunSeconds(10f);
        Assert.True(rig.Shown("textPanel"));
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void ControlModeChoice_ChangesTheDriveButIsNotSaved()
    {
        using var rig = new TutorialRig();
        rig.StartDrive();

        // The input mode is static and outlives a rig. The rig's constructor sets it to touch
        // buttons, so choosing the wheel first is a real change.
        rig.Guide.OnWheelControllerButton();
        Assert.Equal(MobileInputMode.SteeringWheel, VehicleController.InputMode);
        rig.Host.RunFrames(2);
        // Asks for the key and not its value, so even a stored default would fail. The two frames
        // give a save made during an update the chance to happen.
        Assert.False(rig.Host.Prefs.HasKey(SavedKeys.WheelButton));

        rig.Guide.OnArrowsButton();
        Assert.Equal(MobileInputMode.TouchButtons, VehicleController.InputMode);
        rig.Host.RunFrames(2);
        Assert.False(rig.Host.Prefs.HasKey(SavedKeys.WheelButton));
    }

    [Fact]
    public void AcceleratorControl_ShowsTheDrivingControls()
    {
        using var rig = new TutorialRig();
        Assert.False(rig.Shown("driveControlsPanel"));
        // Works from the menu half too: no drive has been started here.
        rig.Guide.ONAccelerator();
        Assert.True(rig.Shown("driveControlsPanel"));
    }
}
