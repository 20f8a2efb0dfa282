using Busway.Content.Menu;
using Busway.Engine.Assets;
using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Platform.Links;
using Busway.Engine.Scenes;
using Busway.Engine.Storage;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.Menu;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Platform;

namespace Busway.Tests.Game.Menu;

/// <summary>An ad service that answers as told and remembers what it was asked.</summary>
internal sealed class FakeMenuAds : IMenuAds
{
    public bool Online { get; set; } = true;
    public List<(string call, double realTime)> Calls { get; } = new();
    public GameObject? LoadingScreen { get; set; }
    public World? World { get; set; }

    public bool IsInternetAvailable()
    {
        Calls.Add((nameof(IsInternetAvailable), World?.Time.RealTime ?? 0));
        return Online;
    }

    public void ShowInterstitial1() => Calls.Add((nameof(ShowInterstitial1), World?.Time.RealTime ?? 0));
}

/// <summary>A link opener that opens nothing and remembers what it was handed.</summary>
internal sealed class RecordingLinks : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string link)
    {
        Opened.Add(link);
        return true;
    }
}

/// <summary>
/// The game's menu scenes as shipped (the launch scene and "MainMenu"), with an audio manager in
/// the persistent scene whose cues are clips named after them, and empty "Tutorial" and
/// "StageSetter" scenes so loads can be seen.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    /// <summary>1/16 s: exact in binary, so real-time waits land on whole frames.</summary>
    public const float Frame = 0.0625f;

    public MenuRig(Action<PreferenceStore>? seed = null, string? dataDir = null, IMenuAds? ads = null)
    {
        foreach (var bus in BusCatalog.Records) bus.isUnlocked = false;
        Host = new GameHost(new BuildList(new[]
        {
            MenuScenes.Launch,
            MenuScenes.MainMenu,
            new SceneDefinition(SceneNames.Tutorial, (_, s) => s.Create("TutorialMarker")),
            new SceneDefinition(SceneNames.StageSetter, (_, s) =>
            {
                StageSetterBuilds++;
                s.Create("StageSetterMarker");
            }),
        }), dataDir) { FrameDelta = Frame };
        seed?.Invoke(Prefs);
        World.SetService<ILinkOpener>(Links);
        World.SetService<TimeProvider>(Clock);
        if (ads is FakeMenuAds fake)
        {
            fake.World = World;
            var overlay = World.Scenes.Persistent.Create("_LoadingScreen", active: false);
            overlay.AddBehaviour<Panel>();
            fake.LoadingScreen = overlay;
        }
        if (ads is not null) World.SetService(ads);
        Audio = AddAudioManager(World);
    }

    public GameHost Host { get; }
    public World World => Host.World;
    public PreferenceStore Prefs => Host.Prefs;
    public AudioManager Audio { get; }
    public RecordingLinks Links { get; } = new();

    /// <summary>The local clock daily rewards read: noon on a fixed day unless moved.</summary>
    public Busway.Tests.Engine.Platform.ManualClock Clock { get; } = new(new DateTimeOffset(2031, 5, 10, 12, 0, 0, TimeSpan.Zero));

    /// <summary>How often the gameplay host scene was built (one per level started).</summary>
    public int StageSetterBuilds { get; private set; }
    public SilentAudioDevice Device => (SilentAudioDevice)World.Audio;

    public UIManager Ui => UIManager.Current(World) ?? throw new InvalidOperationException("no menu");
    public BusShopSystem Shop => World.FindBehaviour<BusShopSystem>()!;

    public MenuRig Boot(string scene = SceneNames.MainMenu)
    {
        Host.Boot(scene);
        return this;
    }

    public GameObject Find(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");
    public T Widget<T>(string name) where T : class => Find(name).GetBehaviour<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");
    public bool Shown(string name) => Find(name).ActiveInHierarchy;
    public void Click(string name) => Host.Click(name);
    public bool Loaded(string scene) => World.Scenes.GetSceneByName(scene) is { IsLoaded: true };

    /// <summary>Effect cues started since the last call.</summary>
    public List<string> TakeCues()
    {
        var cues = Device.Played.Where(p => p.Source == "sfXSource").Select(p => p.Clip).ToList();
        Device.Played.Clear();
        return cues;
    }

    private static AudioManager AddAudioManager(World world)
    {
        var root = new GameObject("AudioManager");
        var music = root.AddChild("musicSource").AddBehaviour(new AudioSource { Loop = true });
        var sfx = root.AddChild("sfXSource").AddBehaviour<AudioSource>();
        var manager = root.AddBehaviour(new AudioManager
        {
            musicSource = music,
            sfXSource = sfx,
            musicSounds = new[] { new Sound("Track1", Clip("Track1", 30)) },
            sfXSounds = SoundCues.All.Select(static c => new Sound(c, Clip(c, 0.2f))).ToArray(),
        });
        world.Scenes.Persistent.Add(root);
        return manager;
    }

    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    public void Dispose() => Host.Dispose();
}
