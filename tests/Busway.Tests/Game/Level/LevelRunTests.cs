/*
 * Drives a level run through LevelRig and checks its countdown, its clock and the ways it can end.
 * The rig boots a scene, then the tests step the host and read the run's fields, the shown panels
 * and the cues played. A frame is 1/16 s, which binary floating point holds exactly, so a test can
 * set the remaining time just above a limit and name the very frame on which something happens.
 * TakePlayed hands out the cues gathered since its last call, so calling it and dropping the
 * result clears earlier sounds.
 */
using System.Numerics;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.Level;
using Busway.Game.State;
using Busway.Game.Platform;

namespace Busway.Tests.Game.Level;

public class LevelRunTests
{
    [Fact]
    public void Countdown_ShowsEachNumberWithItsCameraForOneSecondThenGoThenStartsTheRace()
    {
        using var rig = new LevelRig(level: 1, countdown: 3);
        var seen = new List<(string text, string? camera, bool driveCamera)>();
        var startFrames = new List<long>();
        var played = new List<string>();
        while (!rig.Run.raceStarted)
        {
            var camera = rig.Run.startingCam.FirstOrDefault(c => c.ActiveSelf)?.Name;
            var step = (rig.Run.startingText!.Text, camera, rig.Run.driveCamera!.ActiveSelf);
            // A step is stored only when it differs from the last one, so the many frames of one
            // number collapse into one entry, and a step that came back later would show up as an
            // extra entry.
            if (seen.Count == 0 || seen[^1] != step) seen.Add(step);
            played.AddRange(rig.TakePlayed());
            rig.Host.Frame();
        }
        // The loop ends before it collects the cues of the frame that started the race, so they
        // are fetched here.
        played.AddRange(rig.TakePlayed());

        Assert.Equal(new[]
        {
            ("3", "StartCam1", false), ("2", "StartCam2", false), ("1", "StartCam3", false), ("GO", null, true),
        }, seen);
        // The race starts N + 1 s of game time after the level run started (boot frame included).
        Assert.Equal(4.0, rig.World.Time.GameTime - LevelRig.Frame, 6);
        Assert.Equal(0, rig.Run.startingCountdown);
        // The race plays other cues as well, so the order is checked among these two only: the
        // countdown must be heard before the engine.
        Assert.Equal(SoundCues.CountDown, played.First(c => c is SoundCues.CountDown or SoundCues.EngineStart));
        Assert.Contains(SoundCues.EngineStart, played);
        Assert.False(rig.Shown("startTimerPanel"));
        Assert.True(rig.Shown("driveControlsPanel"));
        Assert.True(rig.Audio.musicSource.IsPlaying);
    }

    [Fact]
    public void Start_SetsTheTimeLimitSpawnsTheChosenBusAndPausesTheMusicUntilGo()
    {
        // Bus 1 is the second in the list. Its health and top speed are expected as 200 and 150,
        // not the 100 and 100 passed in, so a run that took the first bus's figures would fail
        // below.
        using var rig = new LevelRig(level: 7, bus: 1, busHealth: 100f, topSpeed: 100f);
        Assert.Equal(260f, rig.Run.thisLevelTime);
        Assert.Equal("Coach", rig.Run.SpawnedBus!.Name);
        Assert.Same(rig.Run.GameObject, rig.Run.SpawnedBus.Parent);
        Assert.Equal(new Vector3(0, 0.5f, 2f), rig.Run.SpawnedBus.Transform.LocalPosition);
        Assert.Equal(200f, PlayerManager.startingPlayerHealth);
        Assert.Equal(150f, rig.Run.maxspeed);
        Assert.Same(rig.Run, GameplaySystem.Instance);
        Assert.False(rig.Audio.musicSource.IsPlaying);
        // The boot frame has already taken 1/16 s, leaving 259.9375 of 260 s, which equals 1 only
        // when rounded to two decimals.
        Assert.Equal(1f, rig.Run.timeRemainingSlider!.Value, 2);
    }

    private sealed class Screen : IScreenSleep
    {
        public int Calls;
        public void NeverSleep() => Calls++;
    }

    [Fact]
    public void Creation_KeepsTheScreenAwake()
    {
        // Booting is put off so that the service is registered before the level run is created,
        // since creation is the moment that asks for it.
        using var rig = new LevelRig(bootNow: false);
        var screen = new Screen();
        rig.World.SetService<IScreenSleep>(screen);
        rig.Boot();
        Assert.Equal(1, screen.Calls);
    }

    /// <summary>
    /// The two rows are the ends of the level range: 120 + 20 × 1 = 140 and 120 + 20 × 18 = 480.
    /// </summary>
    [Theory]
    [InlineData(1, 140f)]
    [InlineData(18, 480f)]
    public void TimeLimit_IsTwentySecondsPerLevelPlus120(int level, float limit)
    {
        using var rig = new LevelRig(level: level);
        Assert.Equal(limit, rig.Run.thisLevelTime);
    }

    [Theory]
    [InlineData(25, 18)]
    [InlineData(-3, 1)]
    public void SavedLevelNamingNoLevel_PlaysTheNearestLevelWithOneLogLine(int saved, int played)
    {
        using var rig = new LevelRig(level: saved);
        Assert.Equal(GameplaySystem.TimeLimitOf(played), rig.Run.thisLevelTime);
        // The corrected number is also written back, so the preference names a real level from now
        // on.
        Assert.Equal(played, rig.Prefs.GetInt(SavedKeys.SelectedLevel));
        Assert.Single(rig.Host.Log.Lines, l => l.Contains(SavedKeys.SelectedLevel));
    }

    [Fact]
    public void SavedBusOutsideTheList_DrivesTheFirstBusWithOneLogLine()
    {
        // Index 9 is past the end of the list. The health of 80 checked below shows that the first
        // bus's figures are used along with its model.
        using var rig = new LevelRig(bus: 9, busHealth: 80f);
        Assert.Equal("CityBus", rig.Run.SpawnedBus!.Name);
        Assert.Equal(80f, rig.Bus.playerHealth);
        Assert.Single(rig.Host.Log.Lines, l => l.Contains(SavedKeys.SelectedBus));
    }

    [Fact]
    public void Clock_RunsFromTheFirstFrameAndStandsStillWhilePaused()
    {
        using var rig = new LevelRig(level: 1);
        rig.Host.RunFrames(15); // 16 frames in all: 1 s
        Assert.Equal(139f, rig.Run.timeRemaining, 4);
        Assert.Equal(139f / 140f, rig.Run.timeRemainingSlider!.Value, 4);

        rig.World.Time.TimeScale = 0f;
        rig.Host.RunFrames(40);
        Assert.Equal(139f, rig.Run.timeRemaining, 4);
        // Forty frames would be 2.5 s of game time, so a countdown that ran on through the pause
        // would have left the 3 behind.
        Assert.Equal("3", rig.Run.startingText!.Text);
    }

    [Fact]
    public void Warning_StartsJustBelowThirtySeconds()
    {
        using var rig = new LevelRig(level: 1);
        rig.RunUntilRacing();
        rig.TakePlayed();
        var fill = rig.Run.timeSliderFillImage!;
        var fillColor = fill.Color;

        // One frame above the limit, so the next frame lands on exactly 30 and the one after on
        // 29.9375. This separates "below 30" from "30 or below".
        rig.Run.timeRemaining = 30f + LevelRig.Frame;
        rig.Host.Frame(); // exactly 30 s left: not yet
        Assert.Equal(fillColor, fill.Color);
        Assert.False(rig.Shown("beepSource"));
        Assert.Equal(0.5f, rig.Audio.musicSource.Volume);

        rig.Host.Frame(); // just below 30 s
        Assert.Equal(GameplaySystem.WarningColor, fill.Color);
        Assert.True(rig.Shown("beepSource"));
        Assert.Contains("Beep", rig.TakePlayed());
        Assert.Equal(GameplaySystem.WarningMusicVolume, rig.Audio.musicSource.Volume);
        // The flicker starts in its full phase, so the fade reads 1 on the first warning frame.
        Assert.Equal(1f, rig.Run.timeSliderFillFade);
    }

    [Fact]
    public void Flicker_AlternatesEveryThreeQuartersOfASecondAndReachesTheBarAFrameLater()
    {
        using var rig = new LevelRig(level: 1);
        rig.RunUntilRacing();
        // Already under the 30 s limit, so the warning begins with the first frame of the loop and
        // the first phase is recorded from its start.
        rig.Run.timeRemaining = 29f;
        var fill = rig.Find("timeSliderFillImage").GetBehaviour<TransitionEffect>()!;
        var bg = rig.Find("timeSliderBGImage").GetBehaviour<TransitionEffect>()!;

        var fades = new List<float>();
        var applied = new List<float>();
        for (var i = 0; i < 48; i++) // 3 s
        {
            rig.Host.Frame();
            fades.Add(rig.Run.timeSliderFillFade);
            applied.Add(fill.EffectFactor);
            Assert.Equal(fill.EffectFactor, bg.EffectFactor);
        }

        // Each phase holds while its timer is within 0.75 s: 13 frames of 1/16 s.
        var runs = new List<(float value, int length)>();
        foreach (var f in fades)
        {
            // Run-length encoding: an equal value lengthens the last run and a different one opens
            // a new run.
            if (runs.Count > 0 && runs[^1].value == f) runs[^1] = (f, runs[^1].length + 1);
            else runs.Add((f, 1));
        }
        Assert.Equal(new[] { 1f, 0f, 1f, 0f }, runs.Take(4).Select(r => r.value));
        // Twelve frames add up to exactly 0.75 s, which still counts as within the phase, so the
        // change comes after the 13th. Three phases use 39 of the 48 frames and the fourth is cut
        // short, so its length is not checked.
        Assert.Equal(new[] { 13, 13, 13 }, runs.Take(3).Select(r => r.length));
        // Shifting by one compares the factor applied in frame i + 1 with the fade of frame i,
        // which leaves 47 pairs out of 48 frames.
        Assert.Equal(fades.Take(47), applied.Skip(1));

        // Paused, the flicker holds its phase.
        rig.World.Time.TimeScale = 0;
        var held = rig.Run.timeSliderFillFade;
        rig.Host.RunFrames(30);
        Assert.Equal(held, rig.Run.timeSliderFillFade);
    }

    [Fact]
    public void TimeUp_FailsOnTheFirstFrameBelowOneSecond()
    {
        using var rig = new LevelRig(level: 1);
        rig.RunUntilRacing();
        rig.Run.timeRemaining = 1.125f;
        rig.Host.Frame(); // 1.0625
        rig.Host.Frame(); // 1.0: still running
        Assert.False(rig.Run.levelFailed);
        Assert.True(rig.Shown("beepSource"));

        rig.Host.Frame(); // 0.9375
        Assert.True(rig.Run.levelFailed);
        Assert.Single(rig.Host.Log.Lines, l => l == GameplaySystem.LevelFailLine);
        Assert.False(rig.Shown("beepSource"));
        Assert.False(rig.Audio.musicSource.IsPlaying);
        Assert.Equal(InGameUIManager.TimeUpText, rig.Text("failPanelText"));

        // The clock stands still at time scale 0 and never fails twice.
        rig.World.Time.TimeScale = 1;
        rig.Host.RunFrames(40);
        Assert.Single(rig.Host.Log.Lines, l => l == GameplaySystem.LevelFailLine);
        Assert.Equal(0f, rig.Run.timeRemainingSlider!.Value);
    }

    /// <summary>
    /// Unlike running out of time, running out of health neither silences the beep nor stops the
    /// clock.
    /// </summary>
    [Fact]
    public void HealthFailure_LeavesTheBeepSoundingAndTheClockShrinking()
    {
        using var rig = new LevelRig(level: 1, busHealth: 20f);
        rig.RunUntilRacing();
        rig.Run.timeRemaining = 20f;
        rig.Host.Frame();
        // A traffic car costs 20 health, which is all this bus has, so a single touch ends the
        // level.
        rig.Touch("TrafficCar");
        rig.Host.RunFrames(32);

        Assert.True(rig.Run.levelFailed);
        Assert.True(rig.Shown("beepSource"));
        // One frame before the touch and 32 frames (2 s) after it: 20 - 1/16 - 2 = 18 - 1/16.
        Assert.Equal(18f - LevelRig.Frame, rig.Run.timeRemaining, 4);
        Assert.Equal(InGameUIManager.OutOfHealthText, rig.Text("failPanelText"));
    }

    [Fact]
    public void Finish_StopsTheClockAndTheGauge()
    {
        using var rig = new LevelRig(level: 1, topSpeed: 100f);
        rig.RunUntilRacing();
        // Velocity is in metres per second and the gauge in km/h, so 50 / 3.6 is 50 km/h, half of
        // the top speed of 100.
        rig.BusBody.Velocity = new Vector3(0, 0, 50f / 3.6f);
        rig.Host.RunFrames(2);
        Assert.Equal(0.5f, rig.Run.speedFiller!.GetBehaviour<Busway.Engine.Widgets.Image>()!.FillAmount, 3);

        rig.EnterZone("FinishZone");
        // Read after the zone is entered, so the 20 frames that follow (1.25 s) must not change it
        // at all.
        var left = rig.Run.timeRemaining;
        rig.Host.RunFrames(20);
        Assert.Equal(left, rig.Run.timeRemaining);
        Assert.False(rig.Shown("beepSource"));
    }
}
