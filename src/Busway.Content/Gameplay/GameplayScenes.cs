using Busway.Content.Replays;
using System.Numerics;
using Busway.Content.Levels;
using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Game.Hud;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;
using GameLevels = Busway.Game.State.Levels;

namespace Busway.Content.Gameplay;

/// <summary>
/// The gameplay host "StageSetter": the level run with the chosen bus, the in-game interface
/// with its HUD, panels and loading screen, the driving and countdown cameras, the warning beep,
/// the guidance arrow, the reward keeper "ScoreManager", and the loader that adds the selected
/// level's scene.
/// </summary>
/// <remarks>
/// Start order matters and is the order of the objects here: the level loader first (the level
/// label reads its number), the in-game interface before the level run (the interface starts the
/// radio, the run pauses it until "GO"). The level run's object sits at the world origin, where
/// every level puts its start, and the bus is created as its child.
/// </remarks>
public static partial class GameplayScenes
{
    public const string GameplaySystemName = "GameplaySystem";
    public const string UiControllerName = "InGameUiController";
    /// <summary>Pieces of the level's build done in each frame of the gameplay host's own load.</summary>
    public const int LevelPiecesPerFrame = 8;

    public const string GuidanceArrowName = "GuidanceArrow";
    public const string LevelLoaderName = "LevelLoader";
    public const string FailureCameraName = "FailureCameraRig";

    /// <summary>For the build list: the scene named "StageSetter".</summary>
    public static SceneDefinition StageSetter { get; } = new(SceneNames.StageSetter, Build);

    public static IEnumerable<float> Build(World world, Scene scene)
    {
        var number = GameLevels.Nearest(world.Prefs.GetInt(SavedKeys.SelectedLevel));
        var level = LevelFile.Get(number);

        // First, so the run's physics and its record start before anything of the scene wakes.
        scene.Create(RunRecorder.ObjectName).AddBehaviour<RunRecorder>();
        Ads.AdsInitializer.AddTo(scene);
        var loader = scene.Create(LevelLoaderName);
        loader.AddBehaviour<LoadAdditiveLevel>();
        loader.AddBehaviour<GameplayLevelManager>();
        scene.Create(ScoreSystem.ObjectName).AddBehaviour<ScoreSystem>();

        var ui = new InGameUIManager { oldSprite = HudArt.NotChosen, newSprite = HudArt.Chosen };
        var run = new GameplaySystem
        {
            buses = PlayerBus.DrivableRecords().ToArray(),
            startingCountdown = level.Countdown,
        };
        var hud = BuildInterface(scene, ui, run, level.Name);
        GhostBus.AddTo(scene, hud.Canvas);

        var uiObject = scene.Create(UiControllerName);
        var loading = uiObject.AddBehaviour<LoadingScreenManager>();
        Menu.MenuKit.LoadingScreen(scene, loading);
        uiObject.AddBehaviour(ui);
        run.InGameUiController = uiObject;

        run.driveCamera = VehicleCamera.Create(scene);
        run.startingCam = CountdownCameras(scene, level.Countdown);

        var beep = scene.Create("beepSource", active: false);
        beep.AddBehaviour(new AudioSource { Clip = HudArt.Beep, Loop = true, PlayOnAwake = true, Volume = 0.6f });
        run.beepSource = beep;

        var arrow = scene.Create(GuidanceArrowName);
        arrow.Transform.LocalScale = new Vector3(1.4f);
        var arrowLook = arrow.AddBehaviour<MeshRenderer>();
        arrowLook.Mesh = HudArt.GuideArrow;
        arrowLook.Material = new Material("GuideArrow") { Emission = 0.6f };
        arrowLook.CastShadows = false;
        arrowLook.Visible = false;
        arrow.AddBehaviour(new GuidanceArrow { distanceText = hud.GuideText, progressFill = hud.GuideFill });

        // When the run fails, a camera frames the bus where it ended, beside the failure panel.
        var failRig = scene.Create(FailureCameraName);
        var failCamera = failRig.AddChild("failCamera", active: false);
        failCamera.AddBehaviour(new Camera { Depth = 15f, FieldOfView = 50f, FarClip = 1500f });
        failRig.AddBehaviour(new FailureCamera { failCamera = failCamera, driveCamera = run.driveCamera });

        var runObject = scene.Create(GameplaySystemName);
        runObject.AddBehaviour(run);
        yield return 0.2f;

        // The level is built here, piece by piece behind the loading bar, so the plain additive
        // load of LoadAdditiveLevel finds it ready and no frame of play stalls on it. A few
        // pieces go into each frame: every frame behind the bar also draws the scene being left,
        // so one piece a frame spent more time drawing than building.
        if (world.Scenes.Prepare(SceneNames.BuildIndexOfLevel(number)) is { } ahead)
        {
            var done = false;
            while (!done)
            {
                for (var i = 0; i < LevelPiecesPerFrame && !done; i++) done = world.Scenes.Advance(ahead);
                if (!done) yield return 0.2f + 0.8f * Math.Clamp(ahead.Progress / 0.9f, 0f, 1f);
            }
        }
        yield return 1f;
    }

    /// <summary>One camera per countdown step, each showing the bus at the start from another side (<see cref="CountdownViews"/>).</summary>
    internal static GameObject[] CountdownCameras(Scene scene, int steps)
    {
        var cams = new GameObject[steps];
        for (var i = 0; i < steps; i++)
        {
            var (at, look) = CountdownViews.For(i);
            var cam = scene.Create("startingCam" + (i + 1), active: false);
            cam.Transform.Position = at;
            cam.Transform.Rotation = EulerMath.LookRotation(look - at, Vector3.UnitY);
            cam.AddBehaviour(new Camera { Depth = 5f, FieldOfView = 55f });
            cams[i] = cam;
        }
        return cams;
    }
}
