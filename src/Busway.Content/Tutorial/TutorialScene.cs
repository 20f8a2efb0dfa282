using System.Numerics;
using Busway.Content.Menu;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Tutorial;

namespace Busway.Content.Tutorial;

/// <summary>
/// The first-run tutorial "Tutorial": mock-ups of the four menu screens over a showroom, then a
/// practice drive from a walled yard through traffic to a finish arch (see
/// <see cref="TutorialCourse"/>), the celebration, and on to the main menu. Objects carry the
/// names of the fields that refer to them; controls that only call an operation carry the
/// operation's name.
/// </summary>
public static partial class TutorialScene
{
    public const string Name = SceneNames.Tutorial;
    public const string GuideName = nameof(TutorialManager);
    public const string BusName = "TutorialBus";

    /// <summary>For the build list: the scene named "Tutorial".</summary>
    public static SceneDefinition Definition => new(Name, Build);

    /// <summary>Builds the scene over a few frames: the screens first, then the drive.</summary>
    public static IEnumerable<float> Build(World world, Scene scene)
    {
        Ads.AdsInitializer.AddTo(scene);
        var guideObject = scene.Create(GuideName);
        var loader = guideObject.AddBehaviour<LoadingScreenManager>();
        var guide = new TutorialManager();

        var musicVolume = SavedRanges.Volume(world.Prefs, SavedKeys.MusicVolume, SavedDefaults.MusicVolumeInAudioManager);
        // The menus' own music over the mock-ups, a radio track for the drive.
        guide.tutorialMenuAudio = Music(scene, nameof(TutorialManager.tutorialMenuAudio), MainMenuScene.MenuMusicClip(), musicVolume);
        guide.inGameTutorialAudio = Music(scene, nameof(TutorialManager.inGameTutorialAudio), MusicLibrary.Get(DriveMusic), musicVolume);

        BuildMenuHalf(scene, guide);
        HintPanel(scene, guide);
        LoadingScreen(scene, loader);
        yield return 0.25f;

        var drive = BuildDrive(scene, guide);
        yield return 0.8f;
        BuildDriveHud(scene, guide, drive);

        // The guide starts last so every object it refers to is in place.
        guideObject.AddBehaviour(guide);
        yield return 1f;
    }

    public const string DriveMusic = MusicLibrary.OpenRoad;

    private static GameObject Music(Scene scene, string name, AudioClip? clip, float volume)
    {
        var obj = scene.Create(name, active: false);
        obj.AddBehaviour(new AudioSource { Clip = clip, Loop = true, PlayOnAwake = true, Volume = volume });
        return obj;
    }

    /// <summary>The hint panel, on a canvas above both halves: a dark card with large bold text.</summary>
    private static void HintPanel(Scene scene, TutorialManager guide)
    {
        var canvas = scene.Create("HintCanvas");
        canvas.AddBehaviour(new Canvas { SortOrder = 20 });
        var panel = canvas.AddChild(nameof(TutorialManager.textPanel));
        panel.AddBehaviour(new Panel
        {
            Color = new Color32(12, 16, 30, 230),
            CornerRadius = 26f,
            BorderColor = InterfaceColours.Accent,
            BorderWidth = 4f,
            BlocksPointer = false,
            Layout = HintOverMenus,
        });
        var placement = panel.AddBehaviour(new HintPlacement { OverMenus = HintOverMenus, OverDrive = HintOverDrive });
        placement.MenuScreens.AddRange(new[] { guide.MainMenuSample!, guide.BusSelectionSample!, guide.ModeSelectSample!, guide.LevelSelectSample! });
        guide.textPanel = panel;
        guide.welcomeText = panel.AddChild(nameof(TutorialManager.welcomeText)).AddBehaviour(new Label
        {
            FontSize = 46f,
            Bold = true,
            Color = Color32.White,
            Layout = RectLayout.Stretch(Vector2.Zero, Vector2.One, 30, 12, 30, 12),
        });

        // Beside a hint that names a driving control, the keys that do the same.
        var keys = MenuKit.Box(panel, HintKeysName, RectLayout.At(new Vector2(0.5f, 1f), new Vector2(0, 12), new Vector2(640, 66), new Vector2(0.5f, 0f)),
            InterfaceColours.Accent.WithAlpha(235), 20f).GameObject;
        var keysText = MenuKit.Text(keys, "hintKeysText", "", RectLayout.Fill, 36f, bold: true, color: new Color32(20, 20, 28));
        keys.SetActive(false);
        panel.AddBehaviour(new HintKeys { Hint = guide.welcomeText, Card = keys, Keys = keysText });
    }

    public const string HintKeysName = "hintKeys";

    /// <summary>Where the hint sits over the mock-ups: bottom centre, below their buttons and between Back and Play.</summary>
    public static RectLayout HintOverMenus => RectLayout.At(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(1000, 130), new Vector2(0.5f, 1f));

    /// <summary>
    /// Where it sits over the drive: top centre, under the band the banner shows in (the top 12 %
    /// of the screen, as in the levels' HUD), right of the steering choice and above the controls.
    /// </summary>
    public static RectLayout HintOverDrive => RectLayout.At(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(1180, 140), new Vector2(0.5f, 0f));

    private static void LoadingScreen(Scene scene, LoadingScreenManager loader)
    {
        // The menus' loading screen, so the way on to the main menu looks like every other scene change.
        MenuKit.LoadingScreen(scene, loader);
    }

    /// <summary>The material of every vertex-coloured mesh: plain white, so the vertex colours show as they are.</summary>
    private static readonly Material Plain = new("TutorialPlain", Color32.White);

    private static MeshRenderer Render(GameObject obj, MeshData mesh, bool isStatic = true, Material? material = null) =>
        obj.AddBehaviour(new MeshRenderer { Mesh = mesh, Material = material ?? Plain, IsStatic = isStatic });
}
