/*
 * Boots the level scene in a headless-style host and checks what a player would meet there: the
 * wiring of the run and its interface, the countdown and start position, the buttons, the horn,
 * the guidance arrow and the end of the level off the road. Most tests start through Boot, which
 * stores the selection and starts the scene, then wait for raceStarted before they touch the
 * controls. The guidance test instead lets the autoplay drive a whole level and samples each
 * frame. The off-road test puts its own driver on the bus and a witness beside it that records how
 * far out the body reached.
 */
using System.Numerics;
using System.Reflection;
using Busway.Content.Autoplay;
using Busway.Content.Gameplay;
using Busway.Content.Levels;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Widgets;
using Busway.Game.Hud;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Tests.Content.Gameplay;

public class StageSetterTests
{
    /// <summary>
    /// Starts the scene for one level and bus and hands the host to the caller, who disposes it.
    /// Both choices go into the preferences before the scene boots, so that the level is built from
    /// them.
    /// </summary>
    private static GameHost Boot(int level, int bus = 0)
    {
        var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta);
        host.Prefs.SetInt(SavedKeys.SelectedLevel, level);
        host.Prefs.SetInt(SavedKeys.SelectedBus, bus);
        host.Boot(SceneNames.StageSetter);
        // The level's own scene is added in the frame after the host starts.
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// Reads the static instance at each use, so it follows the scene that is running now. It may
    /// be used only after Boot.
    /// </summary>
    private static GameplaySystem Run => GameplaySystem.Instance!;

    /// <summary>
    /// Lists the public instance fields that could be left null, with their values, through
    /// reflection. Value types cannot show a missing reference and strings are left out; properties
    /// and private fields are not looked at.
    /// </summary>
    private static IEnumerable<(string name, object? value)> References(object behaviour) =>
        behaviour.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string))
            .Select(f => (f.Name, f.GetValue(behaviour)));

    [Fact]
    public void TheHostAddsTheSelectedLevelAndWiresTheRunAndTheInterface()
    {
        using var host = Boot(7);
        var stage = host.World.FindBehaviour<LevelStage>()!;
        Assert.Equal(7, stage.Layout.Level.Number);
        Assert.Equal("Level: 7", host.Find("levelNameinCountdownPanel")!.GetBehaviour<Label>()!.Text);

        // A public reference field added to either class is covered without a change here, and
        // fails by name if nothing fills it.
        foreach (var (name, value) in References(Run).Concat(References(InGameUIManager.Instance!)))
            Assert.True(value is not null, $"{name} is not wired");
        // There is one starting camera for each count of the level's countdown.
        Assert.Equal(LevelFile.Get(7).Countdown, Run.startingCam.Length);
        Assert.All(Run.startingCam, c => Assert.NotNull(c.GetBehaviour<Busway.Engine.Rendering.Camera>()));
        var ui = InGameUIManager.Instance!;
        Assert.Contains(ui.pausePanel!, ui.allPanels);
        // A panel listed twice would make the distinct count smaller than the full one.
        Assert.Equal(ui.allPanels.Count, ui.allPanels.Distinct().Count());
        Assert.Equal(PlayerBus.DrivableRecords().Count, Run.buses.Length);
        Assert.All(Run.buses, b => Assert.NotNull(b.BusObject));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(12, 4)]
    [InlineData(18, 2)]
    public void AfterTheCountdownTheBusStandsOnItsWheelsAtTheStartOfTheRightmostLane(int level, int bus)
    {
        using var host = Boot(level, bus);
        var cams = Run.startingCam;
        Assert.True(cams[0].ActiveSelf, "the first countdown camera shows the start");
        // The wait is bounded: if the countdown has not ended within 10 seconds the test fails
        // instead of hanging.
        Assert.True(host.RunUntil(() => Run.raceStarted, 10f));
        Assert.All(cams, c => Assert.False(c.ActiveSelf));
        // The extra time lets the bus settle on its wheels, and lets a slow roll grow large enough
        // for the position check to catch.
        host.RunSeconds(1.5f);

        var controller = Run.SpawnedBus!.GetBehaviour<VehicleController>()!;
        Assert.Equal(4, controller.GroundedWheels);
        var pos = controller.Transform.Position;
        // The start lies at the world's origin, so X is the drift across the lane and Z the roll
        // along it.
        Assert.True(MathF.Abs(pos.X) < 0.1f && MathF.Abs(pos.Z) < 0.5f, $"the bus rolled to {pos}");
        Assert.InRange(pos.Y, 0.3f, 2.5f);
        Assert.Equal(Run.SpawnedBus.Transform.Parent, Run.Transform);
    }

    [Fact]
    public void ThePlayersButtonsAreThereToPress()
    {
        using var host = Boot(3);
        Assert.True(host.RunUntil(() => Run.raceStarted, 10f));
        host.RunFrames(2);
        foreach (var name in new[] { "OnPauseButton", "OnCameraButton", "OnRadioButton", "OnHornButton", "Accelerator" })
            Assert.True(host.CanClick(name), $"{name} cannot be pressed");
        // The radio starts folded; its button opens it.
        Assert.False(host.IsShown("radioPanel"));
        host.Click("OnRadioButton");
        foreach (var name in new[] { "radioNext", "radioPrevious", "OnRadioPauseButton" })
            Assert.True(host.CanClick(name), $"{name} cannot be pressed");

        // The mode is read before the click, because the test asks only that the button changes
        // it, not which view comes next.
        var mode = VehicleController.ActivePlayer!.CameraMode;
        host.Click("OnCameraButton");
        Assert.NotEqual(mode, VehicleController.ActivePlayer!.CameraMode);

        host.Click("OnPauseButton");
        Assert.True(host.IsShown("pausePanel"));
        // A time scale of zero stops game time, yet the pause panel's buttons must still take
        // clicks.
        Assert.Equal(0f, host.World.Time.TimeScale);
        foreach (var name in new[] { "OnResumeButton", "OnRestartButton", "OnMainMenuButton", "WheelControl", "ArrowControl" })
            Assert.True(host.CanClick(name), $"{name} cannot be pressed on the pause panel");
        host.Click("WheelControl");
        Assert.Equal(HudArt.Chosen, InGameUIManager.Instance!.WheelControl!.Picture);
        host.Click("OnResumeButton");
        // Resuming must bring back the radio panel too, since it was open when the game was
        // paused.
        Assert.True(host.IsShown("HUDPanel") && host.IsShown("radioPanel") && !host.IsShown("pausePanel"));
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void TheHornLoopsOnTheBusWhileItsButtonOrHIsHeld_AndStopsOnReleaseOrPause()
    {
        using var host = Boot(2);
        Assert.True(host.RunUntil(() => Run.raceStarted, 10f));
        var source = Run.SpawnedBus!.GetBehaviourInChildren<Busway.Game.Audio.CarHorn>()!.audioSource!;
        Assert.Equal(Busway.Content.Procedural.SoundLibrary.HornLoop, source.Clip!.Name);
        Assert.True(source.Loop);

        // The press is made by hand at the button's screen position, so that the pointer stays
        // down while time runs. The tick lets the widgets see the press before the longer wait.
        var button = host.Find("OnHornButton")!.GetBehaviour<Button>()!;
        var at = host.World.Widgets.ToScreen(host.World.Widgets.RectOf(button).Center);
        host.World.Input.BeginFrame();
        host.World.Input.SetPointer(at, true);
        host.World.Tick(host.FrameDelta);
        host.RunSeconds(1f);
        Assert.True(source.IsPlaying, "held button");
        // The same position is used for the release, so only the button state changes and not the
        // place.
        host.World.Input.SetPointer(at, false);
        host.RunFrames(2);
        Assert.False(source.IsPlaying, "released button");

        // The key is held for 2 seconds but the pause comes after about half a second, so the
        // silence checked below is due to the pause and not to the key's release.
        host.HoldKey(Busway.Engine.Input.Key.H, 2f);
        host.RunSeconds(0.5f);
        Assert.True(source.IsPlaying, "held key");
        host.Click("OnPauseButton");
        host.RunFrames(2);
        Assert.False(source.IsPlaying, "paused");
    }

    [Fact]
    public void TheHornIsAnEffect_SilencedByTheEffectsToggle_AndAtTheEffectsVolume_AlsoWhileHeld()
    {
        using var host = Boot(1);
        Assert.True(host.RunUntil(() => Run.raceStarted, 10f));
        // The run's audio manager comes from the first menu; a level opened directly has none yet.
        var effects = Busway.Content.Menu.MenuAudio.AddAudioManager(host.World.Scenes.GetSceneByName(SceneNames.StageSetter)!);
        host.RunFrames(1);
        var source = Run.SpawnedBus!.GetBehaviourInChildren<Busway.Game.Audio.CarHorn>()!.audioSource!;

        // The effects are switched off before the horn starts, which shows that a new sound picks
        // up the muted state.
        effects.ToggleSfX();
        // A hold of 3 seconds outlasts both halves of the test, so the second toggle and the
        // volume change reach a horn that is already sounding.
        host.HoldKey(Busway.Engine.Input.Key.H, 3f);
        host.RunSeconds(0.5f);
        Assert.True(source.IsPlaying);
        Assert.True(source.Mute, "effects muted before the press");

        effects.ToggleSfX();
        effects.SfxVolume(0.25f);
        host.RunFrames(2);
        Assert.False(source.Mute, "effects unmuted with the horn held");
        Assert.Equal(0.25f, source.Volume);
    }

    [Fact]
    public void TheGuidancePointsAlongTheRoadAndCountsDownToTheFinish()
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta);
        var shown = new List<float>();
        var pointing = 0;
        var samples = 0;
        var shownArrow = 0;
        var report = LevelAutoplay.Run(host, 2, eachFrame: h =>
        {
            var arrow = h.World.FindBehaviour<GuidanceArrow>();
            var stage = h.World.FindBehaviour<LevelStage>();
            var run = h.World.FindBehaviour<GameplaySystem>();
            // Frames before the run starts, or before the arrow has a distance, are skipped; a NaN
            // in the list would make the comparisons below fail.
            if (arrow is null || stage is null || run is not { raceStarted: true } || float.IsNaN(arrow.DistanceToFinish)) return;
            shown.Add(arrow.DistanceToFinish);
            // The arrow's own place is projected onto the route, and its heading is compared with
            // the road's direction 15 m further on, so that it may lead into a bend.
            var along = stage.Route.Project(arrow.Transform.Position).Distance;
            samples++;
            if (arrow.GameObject.GetBehaviour<Busway.Engine.Rendering.MeshRenderer>()!.Visible) shownArrow++;
            var heading = arrow.Transform.Forward with { Y = 0f };
            // The heading is flattened first so that a tilt does not count. A dot product of 0.7
            // between unit vectors is an angle of about 45 degrees.
            if (Vector3.Dot(Vector3.Normalize(heading), stage.Route.Direction(along + 15f)) > 0.7f) pointing++;
        });
        Assert.True(report.IsCleared, report.ToJson());
        Assert.True(shown.Count > 100);
        Assert.True(shown[0] > 500f && shown[^1] < 15f, $"from {shown[0]:0} m to {shown[^1]:0} m");
        // It only ever counts down, give or take the bus swaying across its lane.
        for (var i = 1; i < shown.Count; i++) Assert.True(shown[i] <= shown[i - 1] + 0.5f, $"went up from {shown[i - 1]} to {shown[i]}");
        // Of 1000 sampled frames more than 950 must point along the road, which leaves room for
        // brief swings.
        Assert.True(pointing > samples * 0.95, $"pointed along the road {pointing} of {samples} frames");
        Assert.True(shownArrow > samples * 0.95, "the arrow shows while the bus drives");
        Assert.False(host.World.FindBehaviour<GuidanceArrow>()!.GameObject.GetBehaviour<Busway.Engine.Rendering.MeshRenderer>()!.Visible, "hidden after the finish");
    }

    /// <summary>Full throttle, then a steady turn of the wheel to the right: straight for the bank.</summary>
    private sealed class OffTheRoad : IVehicleDriver
    {
        public float Time;

        /// <summary>
        /// The steering stays at zero until the summed time passes 2 seconds, then holds at 0.35
        /// without returning to the middle.
        /// </summary>
        public DriveInput Drive(VehicleController vehicle, float dt)
        {
            Time += dt;
            return new DriveInput(0.7f, 0f, Time > 2f ? 0.35f : 0f, false);
        }
    }

    /// <summary>Records, at the first contact with the terrain, how far out the bus's body reached.</summary>
    private sealed class EdgeWitness : Behaviour
    {
        public LevelLayout Layout = null!;
        /// <summary>
        /// NaN means that no terrain contact has been recorded yet; the other members test for it
        /// to know whether to go on measuring.
        /// </summary>
        public float FarthestAtContact = float.NaN;
        public float HealthBefore = float.NaN;
        public float FarthestOnTheVerge;

        /// <summary>
        /// Until the first terrain contact each step updates the greatest reach and the health;
        /// afterwards both stay frozen. HealthBefore is therefore the health at the last step
        /// before that contact was recorded, without the harm the contact itself does.
        /// </summary>
        protected override void OnPhysicsStep()
        {
            if (float.IsNaN(FarthestAtContact)) FarthestOnTheVerge = MathF.Max(FarthestOnTheVerge, Farthest());
            HealthBefore = float.IsNaN(FarthestAtContact) ? GameObject.GetBehaviour<PlayerManager>()!.playerHealth : HealthBefore;
        }

        protected override void OnContact(Contact contact)
        {
            // Later contacts are ignored, so the value stays that of the first touch even if the
            // bus slides on along the bank.
            if (contact.Other.CompareTag(SceneTags.Terrain) && float.IsNaN(FarthestAtContact)) FarthestAtContact = Farthest();
        }

        /// <summary>
        /// Takes the four corners of the body's footprint, 0.7 above the bus's own origin, into
        /// world space and returns the largest route offset among them. A body 2.5 wide has corners
        /// 1.25 to either side. The maximum starts at zero, so the result is never negative.
        /// </summary>
        private float Farthest()
        {
            var size = GameObject.GetBehaviour<VehicleController>()!.Tuning.BodySize;
            var farthest = 0f;
            foreach (var sx in new[] { -0.5f, 0.5f })
                foreach (var sz in new[] { -0.5f, 0.5f })
                {
                    var corner = Transform.TransformPoint(new Vector3(sx * size.X, 0.7f, sz * size.Z));
                    farthest = MathF.Max(farthest, Layout.Route.Project(corner).Offset);
                }
            return farthest;
        }
    }

    [Fact]
    public void DrivingOffTheRoadEndsTheLevelAtTheBankAndNotBefore()
    {
        using var host = Boot(1);
        var layout = host.World.FindBehaviour<LevelStage>()!.Layout;
        var bus = Run.SpawnedBus!;
        // The bus already exists during the countdown, so driver and witness are in place before
        // it can move.
        bus.GetBehaviour<VehicleController>()!.Driver = new OffTheRoad();
        var witness = bus.AddBehaviour(new EdgeWitness { Layout = layout });
        Assert.True(host.RunUntil(() => Run.levelFailed, 40f), "the bus never left the road");

        Assert.Equal(InGameUIManager.OffRoadText, host.Find("failPanelText")!.GetBehaviour<Label>()!.Text);
        Assert.True(host.IsShown("offRoadFailBar"));
        // The kerb and the verge were driven over without harm; the end came at the bank's face.
        Assert.True(witness.FarthestOnTheVerge > layout.RoadHalfWidth + LevelLayout.KerbWidth, $"reached only {witness.FarthestOnTheVerge:0.00} m out");
        // Exact equality: any harm from the kerb or verge before the first terrain contact would
        // show here.
        Assert.Equal(PlayerManager.startingPlayerHealth, witness.HealthBefore);
        // The reach may fall slightly short of the bank's offset or go somewhat past it. If no
        // terrain contact was recorded the value is still NaN and the range check fails.
        Assert.InRange(witness.FarthestAtContact, layout.BankOffset - 0.15f, layout.BankOffset + 0.6f);
    }
}
