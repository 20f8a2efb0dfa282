using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Game.Level;
using Busway.Game.Menu;

namespace Busway.Content.Menu;

public static partial class MainMenuScene
{
    public const string MenuMusicName = "MenuMusic";
    public const string TurntableName = "turntable";
    public const string MirrorFloorName = "MirrorFloor";
    public const string CameraPivotName = "MenuCameraPivot";

    public const float TurntableDegreesPerSecond = 16f;
    public const float CameraDegreesPerSecond = 3f;

    /// <summary>The menu's background music: the radio's laid-back track.</summary>
    public static Func<AudioClip?> MenuMusicClip { get; set; } = static () => MusicLibrary.Get(MusicLibrary.LazyAfternoon);

    /// <summary>
    /// The showroom behind the screens: a slowly orbiting camera, the turntable with one model per
    /// bus (all hidden; the shop shows the chosen one), a mirror floor under it, the light, and
    /// the background music source. Yields its progress once per bus model.
    /// </summary>
    private static IEnumerable<float> Showroom(Scene scene, UIManager ui, BusShopSystem shop, GameObject bgm)
    {
        var light = scene.Create("SceneLighting");
        light.AddBehaviour(new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f)),
            SkyTop = new Color32(24, 34, 70),
            SkyHorizon = new Color32(236, 120, 70),
            FogColor = new Color32(60, 52, 70),
            FogDensity = 0.006f,
        });

        var pivot = scene.Create(CameraPivotName);
        pivot.AddBehaviour(new RotateCamera { rotateSpeed = CameraDegreesPerSecond });
        // Holding the pointer on the left or right half of the window swings the view round the showroom.
        pivot.AddBehaviour<CameraMove>();
        var eye = pivot.AddChild("MenuCamera");
        eye.Transform.LocalPosition = new Vector3(0f, 4.2f, -17f);
        eye.Transform.LookAt(new Vector3(0f, 1.6f, 0f));
        eye.AddBehaviour(new Camera { FieldOfView = 50f, ClearColor = new Color32(30, 30, 44) });

        var container = scene.Create(nameof(UIManager.busContainer), active: false);
        ui.busContainer = container;

        // The mirror lies just over the turntable's top, so the bus stands on it and its
        // reflection meets its wheels; the turning shows in the bus itself.
        var floor = container.AddChild(MirrorFloorName);
        floor.Transform.LocalPosition = new Vector3(0f, 0.255f, 0f);
        floor.AddBehaviour(new MeshRenderer { Mesh = Disc("MirrorFloor", 40f, 0.05f, new Color32(150, 156, 176)), Material = new Material("mirror floor", Color32.White) { Unlit = true }, IsStatic = true });
        floor.AddBehaviour(new MirrorScript { NormalIsForward = false, TextureSize = 768 });
        floor.AddBehaviour<MirrorReflection>();
        floor.AddBehaviour<MirrorSurface>();

        var turntable = container.AddChild(TurntableName);
        turntable.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        turntable.AddBehaviour(new RotatePlatform { rotateSpeed = TurntableDegreesPerSecond });
        turntable.AddBehaviour(new MeshRenderer { Mesh = Disc("Turntable", 10.5f, 0.25f, new Color32(78, 82, 96)), Material = new Material("turntable", Color32.White) });

        var count = shop.busData.Count;
        for (var i = 0; i < count; i++)
        {
            var listing = BusCatalog.ListingOf(shop.busData[i]);
            var model = turntable.AddChild(shop.busData[i].RecordName, active: false);
            model.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
            if (listing is not null && BusModels.Catalogue.TryGet(listing.ModelId, out var vehicle)) Dress(model, vehicle);
            shop.busModels.Add(model);
            yield return (i + 1f) / Math.Max(1, count);
        }

        bgm.AddBehaviour(new AudioSource { Loop = true, PlayOnAwake = true, Clip = MenuMusicClip() });
        bgm.AddBehaviour<MainMenuBGController>();
        if (count == 0) yield return 1f;
    }

    /// <summary>Puts a bus model's body and wheels on a showroom object.</summary>
    private static void Dress(GameObject model, VehicleModel vehicle)
    {
        var paint = new Material(vehicle.Id, Color32.White);
        model.AddBehaviour(new MeshRenderer { Mesh = vehicle.Body, Material = paint });
        for (var w = 0; w < vehicle.Wheels.Count; w++)
        {
            var wheel = model.AddChild($"wheel{w}");
            wheel.Transform.LocalPosition = vehicle.Wheels[w].Position;
            wheel.AddBehaviour(new MeshRenderer { Mesh = vehicle.Wheel, Material = paint });
        }
    }

    private static MeshData Disc(string name, float radius, float height, Color32 color)
    {
        var mesh = new MeshBuilder();
        mesh.AddCylinder(Vector3.Zero, new Vector3(0f, height, 0f), radius, 64, color);
        return mesh.Build(name);
    }
}
