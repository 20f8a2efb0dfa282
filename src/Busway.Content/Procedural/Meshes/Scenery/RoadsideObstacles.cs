using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// What a level puts on or beside the road for the bus to avoid: concrete and striped
/// barriers, guard rails, cones and barrels. Each stands on the origin and runs along Z
/// (the road's direction) where it has a length.
/// </summary>
public static class RoadsideObstacles
{
    /// <summary>A concrete safety barrier with the sloped foot, <paramref name="length"/> long.</summary>
    public static MeshData ConcreteBarrier(string name, float length = 3f)
    {
        var b = new MeshBuilder();
        Vector2[] profile = [new(-0.3f, 0), new(0.3f, 0), new(0.3f, 0.08f), new(0.16f, 0.3f), new(0.08f, 0.82f), new(-0.08f, 0.82f), new(-0.16f, 0.3f), new(-0.3f, 0.08f)];
        // The profile is across the barrier (x), extruded along it (z): turn the prism's X onto Z.
        using (b.Push(new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1)))
            b.AddPrism(profile, -length / 2, length / 2, Palette.Concrete);
        b.AddBoxBetween(new Vector3(-0.085f, 0.6f, -length / 2 + 0.2f), new Vector3(0.085f, 0.7f, -length / 2 + 0.5f), Palette.SafetyOrange);
        return b.Build(name);
    }

    /// <summary>A red-and-white striped board on two legs, <paramref name="length"/> wide across the road (X).</summary>
    public static MeshData StripedBarrier(string name, float length = 3f)
    {
        var b = new MeshBuilder();
        foreach (var x in new[] { -length / 2 + 0.2f, length / 2 - 0.2f })
        {
            b.AddBoxBetween(new Vector3(x - 0.04f, 0, -0.3f), new Vector3(x + 0.04f, 0.06f, 0.3f), Palette.DarkMetal);
            b.AddBoxBetween(new Vector3(x - 0.03f, 0, -0.03f), new Vector3(x + 0.03f, 1.1f, 0.03f), Palette.DarkMetal);
        }
        var stripes = Math.Max(2, (int)(length / 0.5f));
        var w = length / stripes;
        foreach (var y in new[] { 0.55f, 0.95f })
            for (var i = 0; i < stripes; i++)
            {
                var x0 = -length / 2 + i * w;
                b.AddBoxBetween(new Vector3(x0, y, -0.04f), new Vector3(x0 + w, y + 0.22f, 0.04f), i % 2 == 0 ? Palette.SafetyRed : Palette.White);
            }
        b.AddBox(new Vector3(-length / 2 + 0.2f, 1.2f, 0), new Vector3(0.14f, 0.14f, 0.14f), Palette.Indicator);
        b.AddBox(new Vector3(length / 2 - 0.2f, 1.2f, 0), new Vector3(0.14f, 0.14f, 0.14f), Palette.Indicator);
        return b.Build(name);
    }

    /// <summary>A steel guard rail on posts every two metres, <paramref name="length"/> long, the rail on the +X side.</summary>
    public static MeshData GuardRail(string name, float length = 8f)
    {
        var b = new MeshBuilder();
        var posts = Math.Max(2, (int)MathF.Round(length / 2f) + 1);
        for (var i = 0; i < posts; i++)
        {
            var z = -length / 2 + length * i / (posts - 1);
            b.AddBoxBetween(new Vector3(-0.06f, 0, z - 0.06f), new Vector3(0.06f, 0.75f, z + 0.06f), Palette.DarkMetal);
        }
        b.AddBoxBetween(new Vector3(0.06f, 0.45f, -length / 2 - 0.1f), new Vector3(0.12f, 0.7f, length / 2 + 0.1f), Palette.Chrome);
        b.AddBoxBetween(new Vector3(0.12f, 0.53f, -length / 2 - 0.1f), new Vector3(0.15f, 0.62f, length / 2 + 0.1f), Palette.Metal);
        return b.Build(name);
    }

    /// <summary>An orange cone with a white band on a square foot, 0.7 m high.</summary>
    public static MeshData TrafficCone(string name)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f), Palette.Black);
        b.AddCylinder(new Vector3(0, 0.04f, 0), new Vector3(0, 0.3f, 0), 0.16f, 0.11f, 12, Palette.SafetyOrange, Palette.SafetyOrange);
        b.AddCylinder(new Vector3(0, 0.3f, 0), new Vector3(0, 0.42f, 0), 0.11f, 0.085f, 12, Palette.White, Palette.White);
        b.AddCylinder(new Vector3(0, 0.42f, 0), new Vector3(0, 0.7f, 0), 0.085f, 0.02f, 12, Palette.SafetyOrange, Palette.SafetyOrange);
        return b.Build(name);
    }

    /// <summary>An orange-and-white traffic barrel.</summary>
    public static MeshData Barrel(string name)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 5; i++)
        {
            var y0 = i * 0.2f;
            b.AddCylinder(new Vector3(0, y0, 0), new Vector3(0, y0 + 0.2f, 0), 0.3f - i * 0.01f, 0.29f - i * 0.01f, 12, i % 2 == 0 ? Palette.SafetyOrange : Palette.White);
        }
        b.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 0.08f, 0), 0.38f, 0.36f, 12, Palette.Black);
        return b.Build(name);
    }
}
