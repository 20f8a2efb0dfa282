using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Scenes;
using Busway.Game.Tutorial;
using Busway.Vehicle;

namespace Busway.Tests.Game.Tutorial;

/// <summary>
/// A tutorial scene reduced to what the guide and the practice bus refer to: every field of
/// both behaviours wired to an object of its own name, the guide's loader, a bus with a rigid
/// body floating in place, the five step zones, the finish and two zones of other names far
/// out of the bus's way (entries are handed to the bus directly). The build list also holds an
/// empty "MainMenu".
/// </summary>
internal sealed class TutorialRig : IDisposable
{
    /// <summary>1/16 s: exact in binary, so waits end on known frames.</summary>
    public const float Frame = 0.0625f;

    public static readonly string[] GuideObjects =
    {
        "MainMenuSample", "BusSelectionSample", "ModeSelectSample", "LevelSelectSample", "BGCanvas", "SelectionCamera",
        "driveCamera", "textPanel", "driveControlsPanel", "ArrowButton", "WheelButton",
        "Waypoint1", "Waypoint2", "Waypoint3", "Waypoint4", "Waypoint5", "hand1", "hand2", "hand3", "hand4",
        "StartingAreaWall", "acceleratorButton", "tutorialMenuAudio", "inGameTutorialAudio",
    };

    /// <summary>What the scene shows before the guide's start hook, as the real scene has it.</summary>
    private static readonly HashSet<string> ShownAtFirst = new()
    {
        "MainMenuSample", "BGCanvas", "SelectionCamera", "textPanel", "driveControlsPanel",
        "ArrowButton", "WheelButton", "hand3", "hand4", "StartingAreaWall", "acceleratorButton",
    };

    public TutorialRig()
    {
        VehicleController.InputMode = MobileInputMode.TouchButtons;
        var list = new BuildList(new[]
        {
            new SceneDefinition(SceneNames.Tutorial, Build),
            new SceneDefinition(SceneNames.MainMenu, (_, s) =>
            {
                MainMenuBuilds++;
                s.Create("MainMenuMarker");
            }),
        });
        Host = new GameHost(list) { FrameDelta = Frame };
        Host.Boot(SceneNames.Tutorial);
    }

    public GameHost Host { get; }
    public World World => Host.World;
    public TutorialManager Guide { get; private set; } = null!;
    public TutorialController Controller { get; private set; } = null!;
    public Rigidbody BusBody { get; private set; } = null!;

    public string Hint => Find("welcomeText").GetRequiredBehaviour<Label>().Text;
    public float TimeScale => World.Time.TimeScale;

    public GameObject Find(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");
    public bool Shown(string name) => Find(name).ActiveInHierarchy;
    public bool Gone(string name) => Host.Find(name) is null;

    /// <summary>The bus enters the named zone (as the physics reports it).</summary>
    public void Enter(string zone) => World.DispatchZoneEntry(Controller.GameObject, Find(zone));

    /// <summary>The bus enters a zone already used up, as a second part of the bus would report it in the same step.</summary>
    public void EnterAgain(GameObject zone) => World.DispatchZoneEntry(Controller.GameObject, zone);

    /// <summary>How many times the main menu was built: once per load.</summary>
    public int MainMenuBuilds { get; private set; }

    public bool MainMenuLoaded => World.Scenes.GetSceneByName(SceneNames.MainMenu) is { IsLoaded: true };

    /// <summary>Plays the menu half through to the start of the drive and lets the controls appear.</summary>
    public void StartDrive()
    {
        Guide.OnMainMenuPlay();
        Guide.OnBusSelectPlay();
        Guide.OnModeSelect();
        Guide.OnLevelSelectButton();
        Host.RunSeconds(TutorialManager.DriveIntroGameSeconds + TutorialManager.AcceleratorHintGameSeconds);
    }

    public void Dispose() => Host.Dispose();

    private void Build(World world, Scene s)
    {
        var canvas = s.Create("Canvas");
        canvas.AddBehaviour<Canvas>();
        var guideObject = s.Create("TutorialManager");
        var loader = guideObject.AddBehaviour(new LoadingScreenManager());
        loader.loadingScreen = canvas.AddChild("LoadingScreen", active: false);
        Guide = new TutorialManager();
        var objects = new Dictionary<string, GameObject>();
        foreach (var name in GuideObjects)
            objects[name] = canvas.AddChild(name, active: ShownAtFirst.Contains(name));
        Guide.MainMenuSample = objects["MainMenuSample"];
        Guide.BusSelectionSample = objects["BusSelectionSample"];
        Guide.ModeSelectSample = objects["ModeSelectSample"];
        Guide.LevelSelectSample = objects["LevelSelectSample"];
        Guide.BGCanvas = objects["BGCanvas"];
        Guide.SelectionCamera = objects["SelectionCamera"];
        Guide.driveCamera = objects["driveCamera"];
        Guide.textPanel = objects["textPanel"];
        Guide.welcomeText = objects["textPanel"].AddChild("welcomeText").AddBehaviour<Label>();
        Guide.driveControlsPanel = objects["driveControlsPanel"];
        Guide.ArrowButton = objects["ArrowButton"];
        Guide.WheelButton = objects["WheelButton"];
        Guide.Waypoint1 = objects["Waypoint1"];
        Guide.Waypoint2 = objects["Waypoint2"];
        Guide.Waypoint3 = objects["Waypoint3"];
        Guide.Waypoint4 = objects["Waypoint4"];
        Guide.Waypoint5 = objects["Waypoint5"];
        Guide.hand1 = objects["hand1"];
        Guide.hand2 = objects["hand2"];
        Guide.hand3 = objects["hand3"];
        Guide.hand4 = objects["hand4"];
        Guide.StartingAreaWall = objects["StartingAreaWall"];
        Guide.acceleratorButton = objects["acceleratorButton"];
        Guide.tutorialMenuAudio = objects["tutorialMenuAudio"];
        Guide.inGameTutorialAudio = objects["inGameTutorialAudio"];
        guideObject.AddBehaviour(Guide);

        var bus = s.Create("Bus");
        BusBody = bus.AddBehaviour(new Rigidbody { UseGravity = false, Mass = 12000f });
        bus.AddBehaviour(new BoxCollider { Size = new Vector3(2.5f, 3f, 11f) });
        bus.AddBehaviour(new VehicleController { Body = new RigidbodyVehicleBody(BusBody) });
        Controller = bus.AddBehaviour(new TutorialController
        {
            tm = Guide,
            animCamera = s.Create("animCamera", active: false),
            stageClearConfetti = s.Create("stageClearConfetti", active: false),
            driveControlsPanel = objects["driveControlsPanel"],
        });

        var x = 0f;
        foreach (var name in new[] { "Sequence2", "Sequence3", "Sequence4", "Sequence5", "Sequence6", "Sequence1", "Sequence7", "Finish" })
        {
            var zone = s.Create(name);
            zone.Transform.Position = new Vector3(x += 50f, 0f, 1000f);
            zone.AddBehaviour(new BoxCollider { Size = new Vector3(10, 4, 2), IsZone = true });
            if (name == "Finish") zone.Tag = "LevelComplete";
        }
        _ = world;
    }
}
