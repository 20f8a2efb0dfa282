using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Content.Levels;

/// <summary>
/// The pieces levels are dressed with, each appended to a mesh builder in its own frame: origin
/// on the ground, +Z along the road (obstacles) or towards the road (buildings), metres. Lit
/// parts that glow at night (windows, lamp heads) go to a second builder when one is given.
/// </summary>
public static class LevelProps
{
    // ---- obstacles ------------------------------------------------------------------------

    /// <summary>Road works: a fenced pit with a sign, <paramref name="width"/> across and <paramref name="length"/> along.</summary>
    public static void Roadworks(MeshBuilder mb, float width, float length)
    {
        var hw = width * 0.5f;
        var hl = length * 0.5f;
        mb.AddBox(new Vector3(0, 0.01f, 0), new Vector3(width - 0.6f, 0.02f, length - 0.6f), new Color32(120, 92, 60));
        mb.AddBlob(new Vector3(0.4f, 0.1f, hl * 0.3f), new Vector3(1.2f, 0.5f, 1.4f), 1, 0.25f, 77, new Color32(132, 100, 66), new Color32(110, 84, 56));
        // Fence panels round the edge, yellow with a red band.
        void Fence(Vector3 a, Vector3 b)
        {
            var len = Vector3.Distance(a, b);
            var n = Math.Max(1, (int)MathF.Round(len / 2f));
            for (var i = 0; i < n; i++)
            {
                var p = Vector3.Lerp(a, b, (i + 0.5f) / n);
                var along = Vector3.Normalize(b - a);
                var size = MathF.Abs(along.X) > 0.5f ? new Vector3(len / n - 0.1f, 0.9f, 0.06f) : new Vector3(0.06f, 0.9f, len / n - 0.1f);
                mb.AddBox(p + new Vector3(0, 0.65f, 0), size, Palette.SignAmber);
                mb.AddBox(p + new Vector3(0, 0.85f, 0), size * new Vector3(1, 0.25f, 1) + new Vector3(0.01f, 0, 0.01f), Palette.SafetyRed);
                mb.AddBox(p + new Vector3(0, 0.1f, 0), new Vector3(0.3f, 0.2f, 0.3f), Palette.DarkMetal);
            }
        }
        Fence(new Vector3(-hw, 0, -hl), new Vector3(hw, 0, -hl));
        Fence(new Vector3(hw, 0, -hl), new Vector3(hw, 0, hl));
        Fence(new Vector3(hw, 0, hl), new Vector3(-hw, 0, hl));
        Fence(new Vector3(-hw, 0, hl), new Vector3(-hw, 0, -hl));
        // The warning sign facing the traffic.
        mb.AddBox(new Vector3(0, 0.7f, -hl - 0.5f), new Vector3(0.08f, 1.4f, 0.08f), Palette.Metal);
        mb.AddCylinder(new Vector3(0, 1.75f, -hl - 0.54f), new Vector3(0, 1.75f, -hl - 0.5f), 0.45f, 0.45f, 3, Palette.White, Palette.White);
        mb.AddCylinder(new Vector3(0, 1.75f, -hl - 0.56f), new Vector3(0, 1.75f, -hl - 0.54f), 0.34f, 3, Palette.SafetyRed);
        for (var i = -1; i <= 1; i += 2)
            using (mb.PushTranslation(new Vector3(i * (hw - 0.5f), 0, -hl - 1.4f))) mb.Append(SceneryModels.Get("TrafficCone"));
    }

    // ---- roadside -------------------------------------------------------------------------

    /// <summary>A street lamp whose arm reaches over the verge towards the road (+Z).</summary>
    public static void Lamp(MeshBuilder mb, MeshBuilder? glow, float height = 7.5f)
    {
        mb.AddBox(new Vector3(0, 0.15f, 0), new Vector3(0.4f, 0.3f, 0.4f), Palette.Concrete);
        mb.AddCylinder(new Vector3(0, 0.3f, 0), new Vector3(0, height, 0), 0.11f, 0.08f, 8, Palette.DarkMetal);
        mb.AddBox(new Vector3(0, height, 0.9f), new Vector3(0.1f, 0.1f, 1.9f), Palette.DarkMetal);
        mb.AddBox(new Vector3(0, height - 0.08f, 1.8f), new Vector3(0.42f, 0.16f, 0.7f), Palette.DarkMetal);
        (glow ?? mb).AddBox(new Vector3(0, height - 0.18f, 1.8f), new Vector3(0.34f, 0.05f, 0.6f), new Color32(255, 236, 180));
    }

    public static void Rock(MeshBuilder mb, ulong seed, float size) =>
        mb.AddBlob(new Vector3(0, size * 0.35f, 0), new Vector3(size, size * 0.7f, size * 0.9f), 1, 0.3f, seed, new Color32(128, 124, 118), new Color32(102, 100, 96));

    public static void Hedge(MeshBuilder mb, float length) =>
        mb.AddBevelledBox(new Vector3(0, 0.6f, 0), new Vector3(length, 1.2f, 1f), 0.25f, Palette.LeafDark);

    /// <summary>An office or apartment block facing +Z: window bands on every floor, a roof box.</summary>
    public static void Building(MeshBuilder mb, MeshBuilder? glow, ulong seed, Vector3 size)
    {
        var rng = new Rng(seed);
        Color32[] walls = [new(186, 176, 160), new(150, 160, 172), new(200, 190, 170), new(132, 120, 112), new(170, 178, 184), new(210, 200, 188)];
        var wall = walls[(int)(rng.NextFloat() * walls.Length) % walls.Length];
        mb.AddBox(new Vector3(0, size.Y * 0.5f, 0), size, wall);
        var floors = Math.Max(1, (int)(size.Y / 3.4f));
        var glass = Palette.Glass;
        var litColour = new Color32(255, 214, 140);
        for (var f = 0; f < floors; f++)
        {
            var y = 1.8f + f * 3.4f;
            if (y + 1f > size.Y) break;
            // Front and the two sides carry windows; some are lit at night.
            var lit = glow is not null && rng.NextFloat() < 0.55f;
            var target = lit ? glow! : mb;
            var colour = lit ? litColour : glass;
            target.AddBox(new Vector3(0, y, size.Z * 0.5f + 0.02f), new Vector3(size.X - 1.2f, 1.5f, 0.06f), colour);
            var litSide = glow is not null && rng.NextFloat() < 0.4f;
            var sideTarget = litSide ? glow! : mb;
            var sideColour = litSide ? litColour : glass;
            sideTarget.AddBox(new Vector3(size.X * 0.5f + 0.02f, y, 0), new Vector3(0.06f, 1.5f, size.Z - 1.2f), sideColour);
            sideTarget.AddBox(new Vector3(-size.X * 0.5f - 0.02f, y, 0), new Vector3(0.06f, 1.5f, size.Z - 1.2f), sideColour);
        }
        mb.AddBox(new Vector3(rng.Range(-1f, 1f), size.Y + 0.8f, rng.Range(-1f, 1f)), new Vector3(size.X * 0.35f, 1.6f, size.Z * 0.35f), Palette.Shade(wall, 0.8f));
        mb.AddBox(new Vector3(0, 0.15f, size.Z * 0.5f + 1.5f), new Vector3(size.X, 0.3f, 3f), Palette.Concrete);
    }

    /// <summary>A rock wall with the water falling down its face (towards +Z); the water itself is built by <see cref="WaterSheet"/>.</summary>
    public static void Cliff(MeshBuilder mb, ulong seed, float width, float height)
    {
        var rng = new Rng(seed);
        var n = 7;
        for (var i = 0; i < n; i++)
        {
            var x = -width * 0.5f + width * (i + 0.5f) / n;
            var top = height * (0.75f + 0.35f * rng.NextFloat()) * (1f - MathF.Abs(x) / width * 0.8f);
            mb.AddBlob(new Vector3(x, top * 0.5f, -2.5f - rng.Range(0f, 2f)), new Vector3(width / n * 0.9f, top * 0.55f, 4f), 1, 0.22f, seed + (ulong)i,
                new Color32(112, 108, 100), new Color32(88, 86, 80));
        }
        // Moss and bushes at the foot, the pool's rim stones.
        for (var i = 0; i < 6; i++)
            mb.AddBlob(new Vector3(rng.Range(-width * 0.45f, width * 0.45f), 0.4f, rng.Range(1.5f, 5f)), new Vector3(1.2f, 0.7f, 1f), 0, 0.3f, seed * 31 + (ulong)i,
                Palette.LeafDark, new Color32(110, 104, 96));
    }

    // ---- finish ---------------------------------------------------------------------------

    /// <summary>A chequered band across the road at the finish, <paramref name="roadHalfWidth"/> each way.</summary>
    public static void FinishLine(MeshBuilder mb, float roadHalfWidth)
    {
        var squares = Math.Max(8, (int)MathF.Round(roadHalfWidth * 2f / 0.5f));
        var size = roadHalfWidth * 2f / squares;
        for (var row = 0; row < 2; row++)
            for (var i = 0; i < squares; i++)
            {
                var colour = ((i + row) & 1) == 0 ? Palette.Black : Palette.White;
                mb.AddBox(new Vector3(-roadHalfWidth + size * (i + 0.5f), 0.02f, (row - 0.5f) * size), new Vector3(size, 0.02f, size), colour);
            }
    }
}
