using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Engine.Storage;
using Busway.Engine.Templates;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;
using Busway.Game.Platform;

namespace Busway.Tests.Game.Level;

/// <summary>An ad service that answers as told and remembers what it was asked.</summary>
internal sealed class FakeAds : ILevelAds
{
    /// <summary>
    /// False unless a test sets it, so a plain FakeAds acts as a service without a connection.
    /// </summary>
    public bool Online { get; set; }
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Filled in by the rig while it builds the level, with an overlay object that starts inactive.
    /// </summary>
    public GameObject? LoadingScreen { get; set; }

    public bool IsInternetAvailable()
    {
        // The question is recorded too, so an empty Calls list proves that the service was not
        // consulted at all.
        Calls.Add(nameof(IsInternetAvailable));
        return Online;
    }

    public void ShowInterstitial2() => Calls.Add(nameof(ShowInterstitial2));
    public void HideBannerNative() => Calls.Add(nameof(HideBannerNative));
}

/// <summary>The vehicle controller's view of the bus's rigid body, enough for its speed and hold; its wheels never find ground.</summary>
internal sealed class GroundlessBusBody(Rigidbody body) : IVehicleBody
{
    public Vector3 Position => body.Transform.Position;
    public Quaternion Rotation => body.Transform.Rotation;
    /// <summary>
    /// Reads and writes go straight to the rigid body, with no copy kept here, so a speed set by a
    /// test is what the controller sees, and the other way round.
    /// </summary>
    public Vector3 Velocity { get => body.Velocity; set => body.Velocity = value; }
    public Vector3 AngularVelocity { get => body.AngularVelocity; set => body.AngularVelocity = value; }
    public float Mass => body.Mass;
    /// <summary>
    /// The interface member takes the world-space centre of mass, in the same space as Position and
    /// the force points below.
    /// </summary>
    public Vector3 CenterOfMass => body.WorldCenterOfMass;
    public bool IsKinematic => body.IsKinematic;
    public Vector3 VelocityAtPoint(Vector3 worldPoint) => body.GetPointVelocity(worldPoint);
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => body.AddForceAtPosition(force, worldPoint);
    public void AddForce(Vector3 force) => body.AddForce(force);
    public void AddTorque(Vector3 torque) => body.AddTorque(torque);

    /// <summary>
    /// Reports no hit for every ray, so no wheel gets ground data and the bus's speed does not
    /// depend on any road in the test scene.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out WheelGround hit)
    {
        hit = default;
        return false;
    }
}

/// <summary>
/// A gameplay scene wired the way the level scenes are: the audio manager, the in-game UI with
/// its loader and panels, the level run with one bus model, the "ScoreManager", the driving and
/// countdown cameras, and one object of each contact tag plus the finish zone. The build list also
/// holds empty "StageSetter" and "MainMenu" scenes so loads can be seen.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    /// <summary>1/16 s: exact in binary, so clock arithmetic in the tests is exact.</summary>
    public const float Frame = 0.0625f;

    /// <summary>
    /// Counts buttons over all panels, not per panel, so two panels open at once do not have
    /// buttons in the same place.
    /// </summary>
    private int _buttonSlot;

    public GameHost Host { get; }
    /// <summary>
    /// Run, Ui and Audio are set while the level is being built. With bootNow false they stay null
    /// until Boot is called.
    /// </summary>
    public GameplaySystem Run { get; private set; } = null!;
    public InGameUIManager Ui { get; private set; } = null!;
    public AudioManager Audio { get; private set; } = null!;
    public FakeAds? Ads { get; }
    /// <summary>
    /// Looked up on each use, because the bus is spawned by the run and not by the rig. It is
    /// usable only once the run has a spawned bus.
    /// </summary>
    public PlayerManager Bus => Run.SpawnedBus!.GetBehaviour<PlayerManager>()!;
    /// <summary>
    /// Set as a side effect of building a bus model, so it refers to the body of the bus built
    /// last.
    /// </summary>
    public Rigidbody BusBody { get; private set; } = null!;
    public TextureData OldSprite { get; } = Picture("old");
    public TextureData NewSprite { get; } = Picture("new");

    public PreferenceStore Prefs => Host.Prefs;
    public World World => Host.World;
    /// <summary>
    /// The cast relies on the host's world using the silent audio device, whose list of played
    /// sounds TakePlayed reads and clears.
    /// </summary>
    public SilentAudioDevice Device => (SilentAudioDevice)Host.World.Audio;

    /// <summary>
    /// The order of the steps matters: statics, saved keys and the ad service must all be in place
    /// before Boot, because the level's behaviours read them as they start. Pass bootNow as false
    /// to change the host further and then call Boot yourself.
    /// </summary>
    public LevelRig(int level = 1, int bus = 0, int countdown = 3, float busHealth = 100f, float topSpeed = 120f,
        Action<PreferenceStore>? seed = null, FakeAds? ads = null, bool bootNow = true)
    {
        // These fields are static and outlive a rig, so values left by an earlier test would
        // otherwise leak into this one. Two rigs alive at the same time would share them.
        ScoreSystem.cash = 0;
        ScoreSystem.cashEarned = 0;
        PlayerManager.startingPlayerHealth = 0;
        VehicleController.InputMode = MobileInputMode.TouchButtons;
        LoadAdditiveLevel.currentLevel = level;
        // Must be set before Boot, since BuildLevel looks at it to decide whether to create the ad
        // overlay.
        Ads = ads;

        // The second bus has twice the health and one and a half times the top speed, 200 and 180
        // with the defaults, so a test can tell from the numbers which record was used.
        var buses = new[]
        {
            Record("CityBus", busHealth, topSpeed),
            Record("Coach", busHealth * 2, topSpeed * 1.5f),
        };
        // The delegates run when a scene is loaded, not here. The level scene is therefore built
        // during Boot, after the rest of the constructor's setup.
        var list = new BuildList(new[]
        {
            new SceneDefinition("Launch", (_, _) => { }),
            new SceneDefinition("Level", (w, s) => BuildLevel(w, s, buses, countdown)),
            new SceneDefinition(SceneNames.StageSetter, (_, s) => s.Create("StageSetterMarker")),
            new SceneDefinition(SceneNames.MainMenu, (_, s) => s.Create("MainMenuMarker")),
        });
        Host = new GameHost(list) { FrameDelta = Frame };
        // The plain selections are written first so that the seed can overwrite them or add
        // further keys.
        Prefs.SetInt(SavedKeys.SelectedLevel, level);
        Prefs.SetInt(SavedKeys.SelectedBus, bus);
        seed?.Invoke(Prefs);
        // Without an ads argument nothing is registered, which is what lets tests cover a level
        // that has no ad service.
        if (ads is not null) Host.World.SetService<ILevelAds>(ads);
        if (bootNow) Boot();
    }

    public void Boot() => Host.Boot("Level");

    /// <summary>
    /// Throws with the name in the message, so a misspelt object fails clearly, where Shown might
    /// otherwise just report it as hidden. Inactive objects must be found as well, since Shown is
    /// asked about closed panels.
    /// </summary>
    public GameObject Find(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");
    public T Widget<T>(string name) where T : class => Find(name).GetBehaviour<T>()!;
    /// <summary>
    /// Looks at the whole parent chain: an active object on a closed panel counts as not shown.
    /// </summary>
    public bool Shown(string name) => Find(name).ActiveInHierarchy;
    public string Text(string name) => Widget<Label>(name).Text;

    /// <summary>Effect cues and tracks started since the last call.</summary>
    public List<string> TakePlayed()
    {
        // The list has to be made before the clear. Select is lazy, and without ToList it would
        // read the device's list after it had been emptied.
        var played = Device.Played.Select(static p => p.Clip).ToList();
        Device.Played.Clear();
        return played;
    }

    /// <summary>
    /// Hands the contact straight to the bus without a physics step. The tagged objects therefore
    /// need no collider and no position near the bus.
    /// </summary>
    public void Touch(string objectName) => World.DispatchContact(Bus.GameObject, new Contact(Find(objectName), Vector3.Zero, Vector3.UnitY, 5f));

    /// <summary>
    /// Like Touch, this skips physics: the bus enters the zone at once, wherever it stands.
    /// </summary>
    public void EnterZone(string objectName) => World.DispatchZoneEntry(Bus.GameObject, Find(objectName));

    /// <summary>Runs until the countdown has released the bus.</summary>
    public void RunUntilRacing()
    {
        // The limit of 30 s of frames turns a countdown that never ends into a named failure, not
        // a hang.
        Assert.True(Host.RunUntil(() => Run.raceStarted, 30f), "the race never started");
        // One more frame lets behaviours that were updated before the flag was raised run once
        // with the race on.
        Host.RunFrames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    /// <summary>
    /// One white pixel is enough, because the tests compare sprites by reference and not by
    /// content.
    /// </summary>
    private static TextureData Picture(string name) => new(name, 1, 1, new[] { Color32.White });

    /// <summary>
    /// At 100 samples a second the default 0.05 s gives 5 samples and a 60 s track 6000. The lower
    /// bound of 1 keeps a very short clip from being empty.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.05f) =>
        new(name, new float[Math.Max(1, (int)(seconds * 100))], sampleRate: 100);

    /// <summary>
    /// The template holds a delegate, so the bus objects and BusBody come into being when the
    /// template is instantiated, not when the record is made.
    /// </summary>
    private BusMetaData Record(string name, float health, float topSpeed) => new(name)
    {
        BusHealth = health,
        topSpeed = topSpeed,
        BusObject = new Template(name + "Model", _ => BuildBus(name)),
    };

    private GameObject BuildBus(string name)
    {
        var bus = new GameObject(name) { Tag = "Player" };
        bus.Transform.LocalPosition = new Vector3(0, 0.5f, 2f);
        // The camera and the confetti start inactive, so nothing shows from them until the game
        // switches them on.
        var anim = bus.AddChild("animCamera", active: false);
        anim.AddBehaviour<Camera>();
        var confetti = bus.AddChild("stageClearConfetti", active: false);
        // No gravity or drag, so a speed given to the bus stays exactly as given.
        BusBody = bus.AddBehaviour(new Rigidbody { UseGravity = false, LinearDamping = 0f, AngularDamping = 0f });
        bus.AddBehaviour(new BoxCollider { Size = new Vector3(2.5f, 3f, 11f) });
        // The wrapper takes BusBody, so the rigid body has to be added before the controller.
        bus.AddBehaviour(new VehicleController { Body = new GroundlessBusBody(BusBody) });
        bus.AddBehaviour(new PlayerManager { animCamera = anim, stageClearConfetti = confetti });
        return bus;
    }

    /// <summary>
    /// Builds all panels and fields first and attaches the UI and the run near the end, so that
    /// both find their references filled in when they start. The object names double as the handles
    /// by which the tests find and click things.
    /// </summary>
    private void BuildLevel(World world, Scene s, BusMetaData[] buses, int countdown)
    {
        // The audio manager as the menu builds it: two sources and a cue for every name.
        var audioObject = s.Create("AudioManager");
        var music = audioObject.AddChild("Music").AddBehaviour(new AudioSource { Loop = true });
        var sfx = audioObject.AddChild("Sfx").AddBehaviour<AudioSource>();
        Audio = audioObject.AddBehaviour(new AudioManager
        {
            musicSource = music,
            sfXSource = sfx,
            musicSounds = new[] { new Sound("Track1", Clip("Track1", 60)), new Sound("Track2", Clip("Track2", 60)) },
            sfXSounds = SoundCues.All.Select(static c => new Sound(c, Clip(c))).ToArray(),
        });

        var canvas = s.Create("Canvas");
        canvas.AddBehaviour<Canvas>();
        // Created here but attached to objects only further down: the button handlers below
        // capture these two variables and need them to exist already.
        var ui = new InGameUIManager { oldSprite = OldSprite, newSprite = NewSprite };
        var run = new GameplaySystem { buses = buses, startingCountdown = countdown };

        var startTimerPanel = canvas.AddChild("startTimerPanel");
        run.startingText = Text(startTimerPanel, "startingText");
        ui.levelNameinCountdownPanel = Text(startTimerPanel, "levelNameinCountdownPanel");

        var hud = canvas.AddChild("HUDPanel");
        // Buttons named after their handler let a test click by nameof, so renaming a handler
        // renames the button with it.
        Button(hud, nameof(InGameUIManager.OnPauseButton), () => ui.OnPauseButton());
        Button(hud, nameof(InGameUIManager.OnCameraButton), () => ui.OnCameraButton());
        Button(hud, nameof(InGameUIManager.OnHornButton), () => ui.OnHornButton());
        Button(hud, nameof(InGameUIManager.OnRadioButton), () => ui.OnRadioButton());
        run.timeRemainingSlider = Gauge<Slider>(hud, "timeRemainingSlider");
        run.timeSliderFillImage = Gauge<Image>(hud, "timeSliderFillImage");
        run.timeSliderFillImage.GameObject.AddBehaviour<TransitionEffect>();
        run.timeSliderBGImage = Gauge<Image>(hud, "timeSliderBGImage");
        run.timeSliderBGImage.GameObject.AddBehaviour<TransitionEffect>();
        run.speedFiller = Gauge<Image>(hud, "speedFiller").GameObject;
        ui.PlayerHealthSlider = Gauge<Slider>(hud, "PlayerHealthSlider");

        // The run and the UI are both given this same object, so either can open or close it.
        var drive = canvas.AddChild("driveControlsPanel", active: false);
        run.driveControlsPanel = drive;

        var radio = canvas.AddChild("radioPanel");
        // The radio starts in its playing look, with the paused picture off.
        ui.radioPlay = radio.AddChild("radioPlay");
        ui.radioPaused = radio.AddChild("radioPaused", active: false);
        ui.radioNext = Button(radio, "radioNext", () => ui.OnRadioNextButton()).GameObject;
        ui.radioPrevious = Button(radio, "radioPrevious", () => ui.OnRadioPreviousButton()).GameObject;
        Button(radio, nameof(InGameUIManager.OnRadioPlayButton), () => ui.OnRadioPlayButton());
        Button(radio, nameof(InGameUIManager.OnRadioPauseButton), () => ui.OnRadioPauseButton());

        var pause = canvas.AddChild("pausePanel", active: false);
        Button(pause, nameof(InGameUIManager.OnResumeButton), () => ui.OnResumeButton());
        Button(pause, nameof(InGameUIManager.OnRestartButton), () => ui.OnRestartButton());
        Button(pause, nameof(InGameUIManager.OnMainMenuButton), () => ui.OnMainMenuButton());
        ui.WheelControl = Button(pause, "WheelControl", () => ui.OnWheelControllerButton());
        ui.ArrowControl = Button(pause, "ArrowControl", () => ui.OnArrowsButton());

        var fail = canvas.AddChild("failPanel", active: false);
        ui.failPanelText = Text(fail, "failPanelText");
        ui.healthFailBar = fail.AddChild("healthFailBar", active: false);
        ui.timeFailBar = fail.AddChild("timeFailBar", active: false);
        ui.offRoadFailBar = fail.AddChild("offRoadFailBar", active: false);
        Button(fail, nameof(InGameUIManager.OnSkipButton), () => ui.OnSkipButton());

        var clear = canvas.AddChild("clearPanel", active: false);
        ui.clearPanelText = Text(clear, "clearPanelText");
        ui.clearPanelHPText = Text(clear, "clearPanelHPText");
        ui.clearPanelTimeTakenText = Text(clear, "clearPanelTimeTakenText");
        ui.clearPanelTimeRemainingText = Text(clear, "clearPanelTimeRemainingText");
        ui.nextButton = Button(clear, "nextButton", () => ui.OnNextButton()).GameObject;

        var loading = canvas.AddChild("loadingScreen", active: false);

        ui.pausePanel = pause;
        ui.failPanel = fail;
        ui.clearPanel = clear;
        ui.HUDPanel = hud;
        ui.driveControlsPanel = drive;
        ui.radioPanel = radio;
        // The loading screen and the ad overlay are left out, so an operation over this list does
        // not touch them.
        ui.allPanels = new List<GameObject> { startTimerPanel, hud, drive, radio, pause, fail, clear };
        run.startTimerPanel = startTimerPanel;

        if (Ads is not null) Ads.LoadingScreen = canvas.AddChild("AdLoadingScreen", active: false);

        // The UI comes before the level run, so the run's start pauses the radio the UI started.
        var uiObject = s.Create("InGameUiController");
        uiObject.AddBehaviour(new LoadingScreenManager { loadingScreen = loading });
        Ui = uiObject.AddBehaviour(ui);

        run.InGameUiController = uiObject;
        run.driveCamera = s.Create(VehicleCamera.ObjectName);
        run.driveCamera.AddBehaviour(new Camera { Depth = 10 });
        // One camera per countdown second, StartCam1 to StartCam3 by default. Range throws on a
        // negative count, hence the lower bound of 0, and ToArray makes the objects once and not
        // on each enumeration.
        run.startingCam = Enumerable.Range(1, Math.Max(countdown, 0))
            .Select(i =>
            {
                var cam = s.Create($"StartCam{i}", active: false);
                cam.AddBehaviour<Camera>();
                return cam;
            }).ToArray();
        // The object is inactive and set to play on awake, so activating it is what starts the
        // looping beep.
        var beep = s.Create("beepSource", active: false);
        beep.AddBehaviour(new AudioSource { Clip = Clip("Beep"), Loop = true, PlayOnAwake = true });
        run.beepSource = beep;
        Run = s.Create("GameplaySystem").AddBehaviour(run);

        s.Create(ScoreSystem.ObjectName).AddBehaviour<ScoreSystem>();

        // These objects carry only a name and a tag, which is enough because Touch and EnterZone
        // deliver them to the bus by name.
        s.Create("TrafficCar").Tag = SceneTags.Traffic;
        s.Create("StageWall").Tag = SceneTags.Stage;
        s.Create("TerrainGround").Tag = SceneTags.Terrain;
        s.Create("FinishZone").Tag = SceneTags.LevelComplete;
        s.Create("CheckpointZone").Tag = "Checkpoint";
        _ = world;
    }

    /// <summary>Bars and gauges sit along the bottom, clear of the buttons.</summary>
    private T Gauge<T>(GameObject parent, string name) where T : Widget, new()
    {
        var w = parent.AddChild(name).AddBehaviour(new T());
        // Gauges are 280 wide and placed 300 apart, at x = 20, 320, 620 and so on, which leaves a
        // gap of 20 between neighbours.
        w.Layout = RectLayout.At(Vector2.Zero, new Vector2(20 + _gaugeSlot++ * 300, 950), new Vector2(280, 40));
        return w;
    }

    private int _gaugeSlot;

    private static Label Text(GameObject parent, string name) => parent.AddChild(name).AddBehaviour<Label>();

    private Button Button(GameObject parent, string name, Action click)
    {
        var slot = _buttonSlot++;
        var b = parent.AddChild(name).AddBehaviour<Button>();
        // Twelve buttons fill a row, then the next row starts 100 lower. Slot 13 has column 1 and
        // row 1, so it lands at x = 170, y = 120; the division is on integers and drops the
        // remainder.
        b.Layout = RectLayout.At(Vector2.Zero, new Vector2(20 + slot % 12 * 150, 20 + slot / 12 * 100), new Vector2(120, 70));
        b.AddListener(click);
        return b;
    }
}
