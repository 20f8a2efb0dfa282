/*
 * Checks the bus side of the tutorial: how the practice bus reacts to step zones, zones of other
 * names and the finish, and when its body is held still. A TutorialRig boots a small tutorial
 * scene, StartDrive plays the menu half up to the drive, and Enter hands a zone entry straight to
 * the bus with no physical contact. Time moves in the rig's frames of 1/16 s, and only while a
 * test runs the host, so two entries in a row fall within the same step.
 */
using System.Numerics;

namespace Busway.Tests.Game.Tutorial;

public class TutorialDriveTests
{
    /// <summary>
    /// Keyed by the number in the zone's name. There is no key 1, because entering Sequence1
    /// changes nothing.
    /// </summary>
    private static readonly Dictionary<int, string> FirstHint = new()
    {
        [2] = "PRESS BRAKE TO STOP , YOU WILL ALSO GO IN REVERSE WHEN STOPPED ",
        [3] = "CROSS THE START LINE TO FINISH THE TUTORIAL ",
        [4] = "TUTORIAL CLEARED !",
        [5] = "AVOID TRAFFIC OR YOU WILL LOSE YOUR HEALTH",
        [6] = "CLEAR THE LEVEL TO FINISH THE TUTORIAL",
    };

    [Theory]
    [InlineData(new[] { 2, 3, 4, 5, 6 })]
    [InlineData(new[] { 3, 2, 6, 4, 5 })]
    [InlineData(new[] { 6, 5, 4, 3, 2 })]
    public void EachStepZone_StartsItsSequenceOnce_InWhateverOrderTheBusReachesThem(int[] order)
    {
        using var rig = new TutorialRig();
        rig.StartDrive();
        foreach (var k in order)
        {
            // The object is held on to because entry destroys the zone: it can later not be found
            // by name, yet EnterAgain still needs it.
            var zone = rig.Find($"Sequence{k}");
            rig.Enter(zone.Name);
            Assert.Equal(FirstHint[k], rig.Hint);
            Assert.True(zone.IsDestroyed);

            // Another part of the bus reporting the same zone in the same step changes nothing.
            rig.Guide.welcomeText!.Text = "unchanged";
            rig.EnterAgain(zone);
            Assert.Equal("unchanged", rig.Hint);

            // The longest freeze, that of Sequence2, lasts 3.5 real seconds, so the next zone in
            // the order meets a running drive.
            rig.Host.RunSeconds(4f);                // past every freeze
            Assert.Equal(1f, rig.TimeScale);
            Assert.True(rig.Gone(zone.Name));
        }
    }

    [Theory]
    [InlineData("Sequence1")]
    [InlineData("Sequence7")]
    public void AZoneOfAnotherName_DoesNothing(string name)
    {
        using var rig = new TutorialRig();
        rig.StartDrive();
        var hint = rig.Hint;

        rig.Enter(name);
        rig.Host.RunSeconds(3f);

        Assert.False(rig.Find(name).IsDestroyed);
        Assert.Equal(hint, rig.Hint);
        Assert.Equal(1f, rig.TimeScale);
        Assert.False(rig.Controller.Finished);
        Assert.False(rig.Shown("animCamera"));
    }

    [Fact]
    public void Finish_StopsTheBus_CelebratesForSixGameSeconds_ThenLoadsTheMainMenuOnce()
    {
        using var rig = new TutorialRig();
        rig.StartDrive();
        Assert.False(rig.BusBody.IsKinematic);
        // A speed other than zero, so that the zero checked below has to come from the finish.
        rig.BusBody.Velocity = new Vector3(0, 0, 8);

        rig.Enter("Finish");
        Assert.True(rig.BusBody.IsKinematic);
        Assert.Equal(Vector3.Zero, rig.BusBody.Velocity);
        Assert.False(rig.Controller.player!.EngineRunning);
        Assert.Equal(0f, rig.Controller.player.FuelInput);
        Assert.True(rig.Shown("animCamera"));
        Assert.True(rig.Shown("stageClearConfetti"));
        Assert.False(rig.Shown("driveControlsPanel"));

        rig.Enter("Finish");                         // a second report of the finish starts nothing more
        rig.Host.RunSeconds(3f);
        rig.World.Time.TimeScale = 0f;
        rig.Host.RunSeconds(20f);                    // the celebration waits in game time
        Assert.False(rig.World.Scenes.IsLoading);
        Assert.False(rig.Find("LoadingScreen").ActiveSelf);

        rig.World.Time.TimeScale = 1f;
        // 3 + 2.875 = 5.875 game seconds, two frames short of six; the 20 frozen seconds add
        // nothing.
        rig.Host.RunSeconds(2.875f);
        Assert.False(rig.World.Scenes.IsLoading);
        rig.Host.RunSeconds(0.25f);                  // 6 s, then the loader's frame
        // The tiny menu scene may finish loading within these four frames, so either state passes.
        Assert.True(rig.World.Scenes.IsLoading || rig.MainMenuLoaded);
        Assert.True(rig.Host.RunUntil(() => rig.MainMenuLoaded, 10f));
        Assert.Equal(new[] { "MainMenu" }, rig.World.Scenes.LoadedScenes.Select(s => s.Name));
        // Leaves time for a second load, which would raise the build count to 2.
        rig.Host.RunSeconds(2f);
        Assert.Equal(1, rig.MainMenuBuilds);
    }

    [Fact]
    public void TheBusIsHeldWhileTheDrivingControlsAreHidden()
    {
        using var rig = new TutorialRig();
        rig.Host.RunFrames(2);
        Assert.True(rig.BusBody.IsKinematic);       // behind the menu mock-ups

        rig.Guide.OnMainMenuPlay();
        rig.Guide.OnBusSelectPlay();
        rig.Guide.OnModeSelect();
        rig.Guide.OnLevelSelectButton();
        // 39 frames, one short of the 2.5 s at which the controls appear; the next two frames
        // reach 2.5625 s.
        rig.Host.RunSeconds(2.4375f);
        Assert.True(rig.BusBody.IsKinematic);       // the drive has begun, the controls not yet shown

        rig.Host.RunSeconds(0.125f);
        Assert.True(rig.Shown("driveControlsPanel"));
        Assert.False(rig.BusBody.IsKinematic);
    }
}
