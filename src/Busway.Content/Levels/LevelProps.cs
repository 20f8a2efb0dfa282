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
        for (var f = 0; f < floors; f++)
        {
            var y = 1.8f + f * 3.4f;
            if (y + 1f > size.Y) break;
            // Each floor has its own share of lit rooms; each window is its own, lit in one of a
            // few warm and cool shades or dark, so no two blocks light up alike.
            var litShare = 0.1f + 0.65f * rng.NextFloat();
            Windows(mb, glow, ref rng, litShare, new Vector3(0, y, size.Z * 0.5f + 0.03f), Vector3.UnitX, Vector3.UnitZ, size.X);
            Windows(mb, glow, ref rng, litShare, new Vector3(size.X * 0.5f + 0.03f, y, 0), -Vector3.UnitZ, Vector3.UnitX, size.Z);
            Windows(mb, glow, ref rng, litShare, new Vector3(-size.X * 0.5f - 0.03f, y, 0), Vector3.UnitZ, -Vector3.UnitX, size.Z);
        }
        mb.AddBox(new Vector3(rng.Range(-1f, 1f), size.Y + 0.8f, rng.Range(-1f, 1f)), new Vector3(size.X * 0.35f, 1.6f, size.Z * 0.35f), Palette.Shade(wall, 0.8f));
        mb.AddBox(new Vector3(0, 0.15f, size.Z * 0.5f + 1.5f), new Vector3(size.X, 0.3f, 3f), Palette.Concrete);
    }

    /// <summary>What a lit window shows, before the glow's own light doubles it: lamps, daylight bulbs, a television.</summary>
    private static readonly Color32[] RoomLights =
    [
        new(132, 100, 52), new(126, 118, 98), new(138, 84, 38), new(70, 92, 132), new(96, 74, 44), new(120, 108, 70),
    ];

    /// <summary>One floor's row of windows across a face: a pane per room, each lit (into the glow) or dark glass.</summary>
    private static void Windows(MeshBuilder mb, MeshBuilder? glow, ref Rng rng, float litShare, Vector3 centre, Vector3 along, Vector3 outward, float faceWidth)
    {
        var rooms = Math.Max(1, (int)((faceWidth - 1.2f) / 2.4f));
        var pitch = (faceWidth - 1.2f) / rooms;
        for (var k = 0; k < rooms; k++)
        {
            var c = centre + along * (-(faceWidth - 1.2f) * 0.5f + pitch * (k + 0.5f));
            var lit = glow is not null && rng.NextFloat() < litShare;
            var colour = lit ? Palette.Shade(RoomLights[(int)(rng.NextFloat() * RoomLights.Length) % RoomLights.Length], rng.Range(0.7f, 1f)) : Palette.Glass;
            // Some rooms have the blind half down: a shorter pane.
            var height = lit && rng.NextFloat() < 0.3f ? 0.8f : 1.5f;
            var w = pitch * 0.62f * 0.5f;
            var bottom = c - Vector3.UnitY * 0.75f;
            var a = bottom - along * w;
            var b = bottom + along * w;
            var target = lit ? glow! : mb;
            target.AddQuad(a, b, b + Vector3.UnitY * height, a + Vector3.UnitY * height, outward, colour);
        }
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
