using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// Things along the pavement: lamp posts, benches, a bus stop shelter and traffic lights.
/// Each stands on the origin; the side meant to face the road looks along +X.
/// </summary>
public static class StreetFurniture
{
    private static readonly Color32 Pole = new(70, 76, 82);

    /// <summary>A lamp post with its arm reaching over the road (+X) and a glowing lamp head.</summary>
    public static MeshData LampPost(string name, float height = 7f)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, new Vector3(0, 0.5f, 0), 0.16f, 0.14f, 8, Pole);
        b.AddCylinder(new Vector3(0, 0.5f, 0), new Vector3(0, height, 0), 0.09f, 0.065f, 8, Pole);
        b.AddCylinder(new Vector3(0, height - 0.1f, 0), new Vector3(1.6f, height + 0.15f, 0), 0.05f, 6, Pole);
        b.AddBevelledBox(new Vector3(1.75f, height + 0.08f, 0), new Vector3(0.7f, 0.16f, 0.32f), 0.05f, Pole);
        b.AddBoxBetween(new Vector3(1.45f, height - 0.02f, -0.12f), new Vector3(2.05f, height + 0.02f, 0.12f), Palette.Headlight);
        return b.Build(name);
    }

    /// <summary>A park bench, its seat facing +X.</summary>
    public static MeshData Bench(string name)
    {
        var b = new MeshBuilder();
        foreach (var z in new[] { -0.8f, 0.8f })
        {
            b.AddBoxBetween(new Vector3(-0.25f, 0, z - 0.04f), new Vector3(-0.18f, 0.45f, z + 0.04f), Palette.DarkMetal);
            b.AddBoxBetween(new Vector3(0.18f, 0, z - 0.04f), new Vector3(0.25f, 0.45f, z + 0.04f), Palette.DarkMetal);
            b.AddBoxBetween(new Vector3(-0.3f, 0.4f, z - 0.04f), new Vector3(-0.24f, 0.9f, z + 0.04f), Palette.DarkMetal);
        }
        for (var i = 0; i < 3; i++)
            b.AddBoxBetween(new Vector3(-0.25f + i * 0.17f, 0.45f, -1f), new Vector3(-0.11f + i * 0.17f, 0.5f, 1f), Palette.Wood);
        for (var i = 0; i < 2; i++)
            b.AddBoxBetween(new Vector3(-0.3f, 0.6f + i * 0.17f, -1f), new Vector3(-0.25f, 0.72f + i * 0.17f, 1f), Palette.Wood);
        return b.Build(name);
    }

    /// <summary>A bus stop shelter: glass back and sides, a flat roof, a bench and the stop's sign on a pole.</summary>
    public static MeshData BusStopShelter(string name)
    {
        var b = new MeshBuilder();
        const float length = 4f, depth = 1.6f, height = 2.5f;
        var frame = new Color32(60, 66, 72);
        var glass = new Color32(150, 190, 210);
        foreach (var z in new[] { -length / 2, length / 2 })
        foreach (var x in new[] { -depth / 2, depth / 2 })
            b.AddBoxBetween(new Vector3(x - 0.05f, 0, z - 0.05f), new Vector3(x + 0.05f, height, z + 0.05f), frame);
        b.AddBoxBetween(new Vector3(-depth / 2 - 0.15f, height, -length / 2 - 0.2f), new Vector3(depth / 2 + 0.25f, height + 0.12f, length / 2 + 0.2f), frame);
        b.AddBoxBetween(new Vector3(-depth / 2 - 0.02f, 0.15f, -length / 2 + 0.05f), new Vector3(-depth / 2 + 0.02f, height - 0.1f, length / 2 - 0.05f), glass);
        foreach (var z in new[] { -length / 2, length / 2 })
            b.AddBoxBetween(new Vector3(-depth / 2 + 0.05f, 0.15f, z - 0.02f), new Vector3(depth / 2 - 0.25f, height - 0.1f, z + 0.02f), glass);
        b.AddBoxBetween(new Vector3(-depth / 2 + 0.05f, 0.45f, -1.4f), new Vector3(-depth / 2 + 0.45f, 0.52f, 1.4f), Palette.Wood);
        // Advert panel at one end and the stop sign outside the other.
        b.AddBoxBetween(new Vector3(-depth / 2 + 0.1f, 0.5f, length / 2 + 0.03f), new Vector3(depth / 2 - 0.3f, 2.1f, length / 2 + 0.08f), new Color32(240, 200, 60));
        b.AddCylinder(new Vector3(depth / 2 + 0.4f, 0, -length / 2 - 0.5f), new Vector3(depth / 2 + 0.4f, 2.8f, -length / 2 - 0.5f), 0.04f, 6, Pole);
        b.AddCylinder(new Vector3(depth / 2 + 0.4f, 2.5f, -length / 2 - 0.53f), new Vector3(depth / 2 + 0.4f, 2.5f, -length / 2 - 0.47f), 0.3f, 16, new Color32(30, 140, 60), Palette.White);
        return b.Build(name);
    }

    /// <summary>A traffic light on a pole, the signal head facing +X with red, amber and green lamps.</summary>
    public static MeshData TrafficLight(string name)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, new Vector3(0, 3.2f, 0), 0.08f, 8, Pole);
        b.AddBevelledBox(new Vector3(0.05f, 3.7f, 0), new Vector3(0.3f, 1.0f, 0.36f), 0.05f, Palette.Black);
        b.AddBoxBetween(new Vector3(-0.1f, 3.18f, -0.22f), new Vector3(0.2f, 4.22f, 0.22f), new Color32(40, 40, 40));
        Color32[] lamps = [new(230, 30, 30), new(250, 170, 20), new(40, 200, 70)];
        for (var i = 0; i < 3; i++)
        {
            var y = 4.0f - i * 0.3f;
            b.AddCylinder(new Vector3(0.2f, y, 0), new Vector3(0.23f, y, 0), 0.11f, 12, lamps[i]);
            b.AddBoxBetween(new Vector3(0.2f, y + 0.1f, -0.13f), new Vector3(0.34f, y + 0.13f, 0.13f), Palette.Black);
        }
        return b.Build(name);
    }
}
