using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Levels;

/// <summary>
/// A traffic car's indicators: an amber lamp at the front and back corner of each side, lit in
/// time with the car's blink while it signals a move to that side, dark otherwise.
/// </summary>
public sealed class TrafficIndicators : Behaviour
{
    /// <summary>Lit lamps ignore the sun and the shade, so they read the same by day and by night.</summary>
    public static readonly Material Lamp = new("TrafficIndicator") { Unlit = true };

    private static readonly Dictionary<string, MeshData> Meshes = new(StringComparer.Ordinal);
    private static readonly Lock MeshLock = new();

    private TrafficCar? _car;

    public GameObject Left { get; private set; } = null!;
    public GameObject Right { get; private set; } = null!;

    /// <summary>Adds the dark lamps of both sides to a car whose object sits at the middle of its box.</summary>
    public static TrafficIndicators Fit(GameObject car, float length, float width, float height)
    {
        var lamps = car.AddBehaviour<TrafficIndicators>();
        lamps.Left = Side(car, "IndicatorLeft", -1, length, width, height);
        lamps.Right = Side(car, "IndicatorRight", 1, length, width, height);
        return lamps;
    }

    private static GameObject Side(GameObject car, string name, int side, float length, float width, float height)
    {
        var obj = car.AddChild(name);
        var look = obj.AddBehaviour<MeshRenderer>();
        look.Mesh = SideMesh(side, length, width, height);
        look.Material = Lamp;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>Two small lamps standing just proud of the body's corners on one side (+1 right), at bumper height.</summary>
    private static MeshData SideMesh(int side, float length, float width, float height)
    {
        var key = $"{side}:{length:0.00}:{width:0.00}:{height:0.00}";
        lock (MeshLock)
        {
            if (Meshes.TryGetValue(key, out var made)) return made;
        }
        var mb = new MeshBuilder();
        var x = side * (width * 0.5f - 0.12f);
        var y = 0.72f - height * 0.5f;
        var size = new Vector3(0.22f, 0.14f, 0.08f);
        mb.AddBox(new Vector3(x, y, length * 0.5f + 0.02f), size, Palette.Indicator);
        mb.AddBox(new Vector3(x, y, -length * 0.5f - 0.02f), size, Palette.Indicator);
        // Seen from the side too: a repeater over the front wheel.
        mb.AddBox(new Vector3(side * (width * 0.5f + 0.01f), y + 0.05f, length * 0.3f), new Vector3(0.04f, 0.07f, 0.16f), Palette.Indicator);
        var mesh = mb.Build($"TrafficIndicator{(side > 0 ? "R" : "L")}{key}");
        lock (MeshLock) Meshes[key] = mesh;
        return mesh;
    }

    protected override void OnStart() => _car = GameObject.GetBehaviour<TrafficCar>();

    protected override void OnLateFrame()
    {
        if (_car is null) return;
        var lit = _car.IndicatorLit;
        Show(Left, lit && _car.Indicator < 0);
        Show(Right, lit && _car.Indicator > 0);
    }

    private static void Show(GameObject lamp, bool on)
    {
        if (lamp.ActiveSelf != on) lamp.SetActive(on);
    }
}
