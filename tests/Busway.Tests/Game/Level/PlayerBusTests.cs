/*
 * Checks the player's bus from the countdown to the end of the level: when it is held, what
 * collisions cost, and what the finish zone pays and saves. The tests use LevelRig to boot a level
 * and report contacts and zone entries to the bus, then read its health, its body, the panels and
 * the preferences. A bus is out of play when its body is kinematic and its engine is off. The
 * first ending counts and later contacts or zone entries are ignored. Cash and earnings live in
 * static fields of ScoreSystem, beside the saved key.
 */
using System.Numerics;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.Level;
using Busway.Game.State;

namespace Busway.Tests.Game.Level;

public class PlayerBusTests
{
    [Fact]
    public void Bus_IsHeldThroughTheCountdownAndReleasedOneLateFrameAfterTheStart()
    {
        using var rig = new LevelRig(countdown: 2);
        Assert.True(rig.BusBody.IsKinematic);
        // The time scale stays at 1, so it is the kinematic body that holds the bus and not a
        // frozen world. The countdown needs game time to pass.
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Equal(1f, rig.Widget<Slider>("PlayerHealthSlider").Value);

        // Held in every frame of the countdown; the late frame of the frame the race starts releases it.
        while (!rig.Run.raceStarted)
        {
            Assert.True(rig.BusBody.IsKinematic);
            rig.Host.Frame();
        }
        Assert.False(rig.BusBody.IsKinematic);
    }

    /// <summary>
    /// A car costs 20 and a wall 30. The wall row goes 70, 40, 10 and then stops at 0 instead of
    /// -20, and the last contact of either row falls on a bus that is already out.
    /// </summary>
    public static TheoryData<string, int, float[]> ContactCases => new()
    {
        // tag, contacts, health after each contact
        { "TrafficCar", 6, new[] { 80f, 60f, 40f, 20f, 0f, 0f } },
        { "StageWall", 5, new[] { 70f, 40f, 10f, 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(ContactCases))]
    public void Contacts_CostHealthUntilTheBusIsOutAndThenAreIgnored(string obstacle, int contacts, float[] healthAfter)
    {
        using var rig = new LevelRig(busHealth: 100f);
        rig.RunUntilRacing();
        // Drops the sounds of the countdown and the start, so the crash cues counted later come
        // from the contacts alone.
        rig.TakePlayed();
        var bar = rig.Widget<Slider>("PlayerHealthSlider");
        var seen = new List<float>();
        for (var i = 0; i < contacts; i++)
        {
            rig.Touch(obstacle);
            seen.Add(rig.Bus.playerHealth);
        }

        Assert.Equal(healthAfter, seen);
        Assert.True(rig.Run.levelFailed);
        Assert.Equal(0f, bar.Value);
        Assert.True(rig.BusBody.IsKinematic);
        Assert.False(rig.Bus.player!.EngineRunning);
        Assert.Equal(0f, rig.Bus.player.FuelInput);
        var crashes = rig.TakePlayed().Count(c => c == SoundCues.CarCrash);
        // Five wall contacts give one crash cue in all, and traffic cars give none.
        Assert.Equal(obstacle == "StageWall" ? 1 : 0, crashes);
        Assert.Single(rig.Host.Log.Lines, l => l == GameplaySystem.LevelFailLine);

        // The out-of-health panel follows 0.7 s of game time later, the world still running.
        rig.Host.RunFrames(10);
        Assert.False(rig.Shown("failPanel"));
        rig.Host.RunFrames(2);
        Assert.True(rig.Shown("failPanel"));
        Assert.True(rig.Shown("healthFailBar"));
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Contains(SoundCues.LevelFailed, rig.TakePlayed());
    }

    [Fact]
    public void HealthBar_FollowsTheFractionOfFullHealth()
    {
        using var rig = new LevelRig(busHealth: 100f);
        rig.Ui.UpdatePlayerHealth(40f);
        Assert.Equal(0.4f, rig.Widget<Slider>("PlayerHealthSlider").Value, 4);
        // Health below zero must read as an empty bar, not as a negative value.
        rig.Ui.UpdatePlayerHealth(-20f);
        Assert.Equal(0f, rig.Widget<Slider>("PlayerHealthSlider").Value);
    }

    [Fact]
    public void Terrain_FailsOffRoadAtOnceRemovesTheGroundAndFreezesTheWorld()
    {
        using var rig = new LevelRig(busHealth: 100f);
        rig.RunUntilRacing();
        rig.TakePlayed();
        // Fetched before the touch because the touch destroys the object. The reference can still
        // be asked afterwards whether it is destroyed.
        var ground = rig.Find("TerrainGround");
        rig.Touch("TerrainGround");

        Assert.Equal(0f, rig.Bus.playerHealth);
        Assert.Equal(1f, rig.Widget<Slider>("PlayerHealthSlider").Value); // the bar is not told
        Assert.True(ground.IsDestroyed);
        Assert.True(rig.Run.levelFailed);
        Assert.True(rig.BusBody.IsKinematic);
        Assert.Equal(InGameUIManager.OffRoadText, rig.Text("failPanelText"));
        Assert.True(rig.Shown("offRoadFailBar"));
        // Leaving the road freezes the world at once, whereas running out of health leaves it
        // running at scale 1.
        Assert.Equal(0f, rig.World.Time.TimeScale);
        var played = rig.TakePlayed();
        Assert.Contains(SoundCues.CarCrash, played);
        Assert.Contains(SoundCues.LevelFailed, played);
        Assert.False(rig.Audio.musicSource.IsPlaying);
    }

    /// <summary>
    /// The car takes the last 20 health, so the level has already failed when the ground is
    /// touched. The ground stays and the off-road bar does not replace the first reason.
    /// </summary>
    [Fact]
    public void TerrainAfterAHealthOut_DoesNothingMore()
    {
        using var rig = new LevelRig(busHealth: 20f);
        rig.RunUntilRacing();
        rig.Touch("TrafficCar");
        rig.Touch("TerrainGround");
        Assert.False(rig.Find("TerrainGround").IsDestroyed);
        Assert.False(rig.Shown("offRoadFailBar"));
    }

    [Fact]
    public void OtherZones_AreIgnored()
    {
        using var rig = new LevelRig();
        rig.RunUntilRacing();
        rig.EnterZone("CheckpointZone");
        Assert.False(rig.Run.levelComplete);
        Assert.False(rig.Prefs.HasKey(SavedKeys.CurrentLevelCleared));
    }

    /// <summary>
    /// Clearing a level offers the next one: the highest key becomes level + 1 unless a larger
    /// number is saved. Level 1 gives 2, level 5 would give 6 and so keeps 9, and level 18 gives
    /// 19, one past the last level. The current key takes the level just played.
    /// </summary>
    public static TheoryData<int, int?, int, int, bool> FinishCases => new()
    {
        // level, highest saved, highest after, current after, next button still shown
        { 1, null, 2, 1, true },
        { 5, 9, 9, 5, true },
        { 3, 7, 7, 3, true },
        { 17, 17, 18, 17, true },
        { 18, 18, 19, 18, false },
    };

    [Theory]
    [MemberData(nameof(FinishCases))]
    public void Finish_WritesTheProgressKeysAndHidesNextOnlyAfterTheLastLevel(int level, int? highest, int highestAfter, int currentAfter, bool nextShown)
    {
        // A null row writes no key at all, which tests a first run and not a saved zero.
        using var rig = new LevelRig(level: level, seed: p => { if (highest is { } h) p.SetInt(SavedKeys.HighestLevelCleared, h); });
        rig.RunUntilRacing();
        rig.EnterZone("FinishZone");

        Assert.Equal(highestAfter, rig.Prefs.GetInt(SavedKeys.HighestLevelCleared));
        Assert.Equal(currentAfter, rig.Prefs.GetInt(SavedKeys.CurrentLevelCleared));
        Assert.Equal(nextShown, rig.Find("nextButton").ActiveSelf);
    }

    [Fact]
    public void Finish_PaysStopsTheBusCelebratesAndShowsTheResultsSixSecondsLater()
    {
        using var rig = new LevelRig(level: 1);
        rig.RunUntilRacing();
        rig.BusBody.Velocity = new Vector3(0, 0, 10);
        rig.Host.RunFrames(3);
        rig.TakePlayed();
        rig.EnterZone("FinishZone");
        // The second entry must be ignored: level 1 pays 100 + 450 = 550, and paying twice would
        // save 1100.
        rig.EnterZone("FinishZone");

        Assert.False(rig.Find("FinishZone").ActiveSelf);
        Assert.True(rig.Run.levelComplete);
        Assert.False(rig.Run.raceStarted);
        Assert.True(rig.BusBody.IsKinematic);
        Assert.Equal(Vector3.Zero, rig.BusBody.Velocity);
        Assert.False(rig.Bus.player!.EngineRunning);
        Assert.False(rig.Shown(Busway.Vehicle.VehicleCamera.ObjectName));
        Assert.True(rig.Shown("animCamera"));
        Assert.True(rig.Shown("stageClearConfetti"));
        Assert.False(rig.Shown("HUDPanel"));
        Assert.Equal(550, ScoreSystem.cashEarned);
        Assert.Equal(550, rig.Prefs.GetInt(SavedKeys.Cash));
        // Earlier sounds were cleared just before the zone, so this exact match also rules out a
        // second fanfare from the second entry.
        Assert.Equal(new[] { SoundCues.LevelClear }, rig.TakePlayed());
        Assert.True(rig.Audio.sfXSource.Loop);
        Assert.False(rig.Audio.musicSource.IsPlaying);

        // These 111 frames are 6.9375 s. The single frame after them completes 7 s, which is when
        // the panel is due.
        rig.Host.RunFrames(6 * 16 + 15); // 6 s of celebration, then 1 s to the panel
        Assert.False(rig.Shown("clearPanel"));
        rig.Host.Frame();
        Assert.True(rig.Shown("clearPanel"));
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    /// <summary>
    /// Here physics reports the zone, not the rig: the zone gets a real collider and the bus is
    /// sent towards it.
    /// </summary>
    [Fact]
    public void DrivingIntoTheFinishZone_FinishesTheLevelOnce()
    {
        using var rig = new LevelRig(level: 4);
        var finish = rig.Find("FinishZone");
        finish.Transform.Position = new Vector3(0, 0.5f, 30f);
        finish.AddBehaviour(new Busway.Engine.Physics.BoxCollider { IsZone = true, Size = new Vector3(20, 10, 4) });
        rig.RunUntilRacing();

        // Set after the countdown, because until then the bus is held as a kinematic body. At 20
        // m/s the zone is well within the 5 s allowed.
        rig.BusBody.Velocity = new Vector3(0, 0, 20);
        Assert.True(rig.Host.RunUntil(() => rig.Run.levelComplete, 5f));
        Assert.False(finish.ActiveSelf);
        Assert.Equal(ScoreSystem.RewardOf(4), rig.Prefs.GetInt(SavedKeys.Cash));
        Assert.True(rig.BusBody.IsKinematic);
    }

    /// <summary>
    /// The reward is 450 + 100 × level, so level 5 pays 950 and 1000 becomes 1950. Null stands for
    /// a missing key and 0 for a saved zero.
    /// </summary>
    public static TheoryData<int?, int, int, int> RewardCases => new()
    {
        // cash saved, level, cash written, reward
        { null, 1, 550, 550 },
        { 1000, 5, 1950, 950 },
        { 0, 18, 2250, 2250 },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void Reward_IsOneHundredPerLevelPlus450OnTopOfTheSavedCash(int? saved, int level, int written, int reward)
    {
        using var rig = new LevelRig(level: level, seed: p => { if (saved is { } c) p.SetInt(SavedKeys.Cash, c); });
        rig.RunUntilRacing();
        rig.EnterZone("FinishZone");
        Assert.Equal(reward, ScoreSystem.cashEarned);
        Assert.Equal(written, rig.Prefs.GetInt(SavedKeys.Cash));
    }

    [Fact]
    public void Reward_WithoutASavedCashKeyAddsToWhatThisRunAlreadyHeld()
    {
        using var rig = new LevelRig(level: 2, bootNow: false);
        // This is the static amount held in memory. With no saved key it is the base that the
        // first reward is added to.
        ScoreSystem.cash = 300;
        rig.Boot();
        rig.Find(ScoreSystem.ObjectName).GetBehaviour<ScoreSystem>()!.OnLevelComplete();
        rig.Find(ScoreSystem.ObjectName).GetBehaviour<ScoreSystem>()!.OnLevelComplete();
        // The first call writes 300 + 650 = 950 and so creates the key, and the second adds
        // another 650 to reach 1600. The earnings field holds only the latest reward.
        Assert.Equal(300 + 650 + 650, rig.Prefs.GetInt(SavedKeys.Cash));
        Assert.Equal(650, ScoreSystem.cashEarned);
    }
}
