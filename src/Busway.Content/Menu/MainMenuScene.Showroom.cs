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

    public const string ShowroomHallName = "ShowroomHall";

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
            SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.5f)),
            SkyAmbient = new Color32(176, 180, 196),
            GroundAmbient = new Color32(120, 118, 114),
            SkyTop = new Color32(70, 76, 96),
            SkyHorizon = new Color32(150, 156, 172),
            FogColor = new Color32(120, 126, 142),
            FogDensity = 0.004f,
        });

        // A fixed camera a little right of the turntable: the bus rests in the left of the
        // picture and the ratings stand beside it on the right.
        var pivot = scene.Create(CameraPivotName);
        // Holding the pointer on the left or right half of the window swings the view round the
        // showroom; browsing to another bus brings it back to face that bus.
        pivot.AddBehaviour<CameraMove>();
        var eye = pivot.AddChild("MenuCamera");
        eye.Transform.LocalPosition = new Vector3(5.2f, 5f, -25f);
        eye.Transform.LookAt(new Vector3(4.8f, 1.2f, 0f));
        eye.AddBehaviour(new Camera { FieldOfView = 44f, ClearColor = new Color32(70, 76, 96) });

        var container = scene.Create(nameof(UIManager.busContainer), active: false);
        ui.busContainer = container;

        // The showroom: a tiled floor, a curved wall behind with light strips, and the turntable
        // in the middle with a polished mirror top that the bus stands on.
        var hall = container.AddChild(ShowroomHallName);
        hall.AddBehaviour(new MeshRenderer { Mesh = ShowroomHall(), Material = new Material("showroom hall", Color32.White), IsStatic = true });
        var strips = container.AddChild("ShowroomLights");
        strips.AddBehaviour(new MeshRenderer { Mesh = ShowroomLights(), Material = new Material("showroom lights", Color32.White) { Unlit = true, Emission = 0.6f }, IsStatic = true, CastShadows = false });

        // The mirror lies just over the turntable's top, so the bus stands on it and its
        // reflection meets its wheels.
        var floor = container.AddChild(MirrorFloorName);
        floor.Transform.LocalPosition = new Vector3(0f, 0.255f, 0f);
        floor.AddBehaviour(new MeshRenderer { Mesh = Disc("MirrorFloor", 10.3f, 0.05f, new Color32(196, 200, 212)), Material = new Material("mirror floor", Color32.White) { Unlit = true }, IsStatic = true });
        floor.AddBehaviour(new MirrorScript { NormalIsForward = false, TextureSize = 768 });
        floor.AddBehaviour<MirrorReflection>();
        floor.AddBehaviour<MirrorSurface>();

        var turntable = container.AddChild(TurntableName);
        turntable.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var platform = turntable.AddBehaviour(new RotatePlatform { rotateSpeed = 0f });
        turntable.AddBehaviour(new MeshRenderer { Mesh = Disc("Turntable", 10.5f, 0.25f, new Color32(78, 82, 96)), Material = new Material("turntable", Color32.White) });
        container.AddBehaviour(new ShowroomPresenter { shop = shop, turntable = platform, cameraPivot = pivot });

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

    private static readonly Color32 TileLight = new(128, 132, 142);
    private static readonly Color32 TileDark = new(108, 112, 122);
    private static readonly Color32 WallLow = new(176, 180, 190);
    private static readonly Color32 WallHigh = new(140, 146, 160);

    /// <summary>Where the showroom's curved back wall stands: its centre and radius.</summary>
    private static readonly Vector3 WallCentre = new(2f, 0f, 4f);
    private const float WallRadius = 30f;

    /// <summary>The hall: a floor of 3 m tiles in two greys, and a curved wall behind the turntable.</summary>
    private static MeshData ShowroomHall()
    {
        var b = new MeshBuilder();
        const float tile = 3f;
        for (var i = -14; i < 14; i++)
            for (var j = -8; j < 14; j++)
            {
                var x0 = i * tile;
                var z0 = j * tile;
                b.AddQuad(new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z0 + tile), new Vector3(x0 + tile, 0f, z0 + tile), new Vector3(x0 + tile, 0f, z0),
                    Vector3.UnitY, ((i + j) & 1) == 0 ? TileLight : TileDark);
            }
        const int segments = 36;
        for (var k = 0; k < segments; k++)
        {
            var a0 = WallAngle(k, segments);
            var a1 = WallAngle(k + 1, segments);
            var p0 = WallCentre + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * WallRadius;
            var p1 = WallCentre + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * WallRadius;
            var inward = -Vector3.Normalize(new Vector3(MathF.Sin((a0 + a1) / 2f), 0f, MathF.Cos((a0 + a1) / 2f)));
            b.AddQuad(p0, p1, p1 + Vector3.UnitY * 6f, p0 + Vector3.UnitY * 6f, inward, WallLow);
            b.AddQuad(p0 + Vector3.UnitY * 6f, p1 + Vector3.UnitY * 6f, p1 + Vector3.UnitY * 18f, p0 + Vector3.UnitY * 18f, inward, WallHigh);
        }
        return b.Build("ShowroomHall");
    }

    /// <summary>Light strips up the wall and a band of light along its foot.</summary>
    private static MeshData ShowroomLights()
    {
        var b = new MeshBuilder();
        const int segments = 36;
        var glow = new Color32(200, 206, 220);
        for (var k = 0; k <= segments; k += 3)
        {
            var a = WallAngle(k, segments);
            var outward = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var p = WallCentre + outward * (WallRadius - 0.1f);
            var side = Vector3.Cross(Vector3.UnitY, outward) * 0.35f;
            b.AddQuad(p - side + Vector3.UnitY * 1.5f, p + side + Vector3.UnitY * 1.5f, p + side + Vector3.UnitY * 14f, p - side + Vector3.UnitY * 14f, -outward, glow);
        }
        for (var k = 0; k < segments; k++)
        {
            var a0 = WallAngle(k, segments);
            var a1 = WallAngle(k + 1, segments);
            var p0 = WallCentre + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * (WallRadius - 0.1f);
            var p1 = WallCentre + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * (WallRadius - 0.1f);
            var inward = -Vector3.Normalize(new Vector3(MathF.Sin((a0 + a1) / 2f), 0f, MathF.Cos((a0 + a1) / 2f)));
            b.AddQuad(p0 + Vector3.UnitY * 0.3f, p1 + Vector3.UnitY * 0.3f, p1 + Vector3.UnitY * 0.7f, p0 + Vector3.UnitY * 0.7f, inward, glow);
        }
        return b.Build("ShowroomLights");
    }

    /// <summary>The wall wraps 260 degrees round the back of the turntable, open towards the camera.</summary>
    private static float WallAngle(int k, int segments) => (-130f + 260f * k / segments) * MathF.PI / 180f;

    private static MeshData Disc(string name, float radius, float height, Color32 color)
    {
        var mesh = new MeshBuilder();
        mesh.AddCylinder(Vector3.Zero, new Vector3(0f, height, 0f), radius, 64, color);
        return mesh.Build(name);
    }
}
