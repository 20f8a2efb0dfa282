/*
 * Builds a whole building as a single mesh from a style, a size and a seed. Create seeds one
 * random generator, draws the wall colour, then hands the generator by ref and a shared
 * MeshBuilder to the helpers its style needs, which append boxes, prisms and flat panels in
 * building space. Since they continue one random sequence, the order of calls and the number of
 * draws decide the result: an extra draw early on changes the lit windows, awning or roof boxes
 * that follow. The light version must therefore skip geometry only, never a draw.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The kinds of building the town is made of.</summary>
public enum BuildingStyle
{
    /// <summary>Two floors under a pitched roof, a front door.</summary>
    House,

    /// <summary>Two floors with a shop window and an awning on the ground floor.</summary>
    Shop,

    /// <summary>Four to eight floors of regular windows with a parapet.</summary>
    Apartment,

    /// <summary>Glass bands between concrete floors.</summary>
    Office,

    /// <summary>A tall block that steps back near the top, with a mast.</summary>
    Tower,

    /// <summary>Wide and low with ribbed walls and a loading door.</summary>
    Warehouse,
}

/// <summary>
/// Buildings as one vertex-coloured mesh each: a block on the ground centred on the origin
/// (width along X, depth along Z, the front facing +Z), window grids in proud quads, some of
/// them lit, chosen by the seed. Façade UVs are in metres, so the building-window texture can
/// go on top where a material wants more detail.
/// </summary>
public static class Buildings
{
    /// <summary>
    /// Shared by walls and window grids, so they stay aligned. The tallest window, 1.9 m on a 0.9 m
    /// sill with a 0.08 m frame, ends 2.88 m up and needs this to stay larger.
    /// </summary>
    public const float FloorHeight = 3.2f;

    /// <summary>
    /// The seed picks an index into this table, so reordering the entries recolours buildings that
    /// already have a seed.
    /// </summary>
    private static readonly Color32[] Walls =
    [
        new(176, 84, 64), new(226, 214, 186), new(168, 168, 164), new(190, 204, 214), new(214, 190, 150), new(150, 120, 100), new(230, 230, 224),
    ];

    private static readonly Color32 WindowDark = new(52, 70, 92);
    private static readonly Color32 WindowLit = new(250, 214, 130);
    private static readonly Color32 Frame = new(236, 236, 230);
    private static readonly Color32 Roof = new(92, 92, 96);
    private static readonly Color32 RoofTiles = new(150, 64, 48);

    /// <param name="light">
    /// The version for a building seen from afar: the same block, roof and windows (the same ones
    /// lit), without the trims thinner than 15 cm (window frames, glazing bars) that are under a
    /// pixel there.
    /// </param>
    public static MeshData Create(string name, BuildingStyle style, int floors, float width, float depth, ulong seed, bool light = false)
    {
        // Zero or negative floors count as one, so the block height below is at least 3.2 m.
        floors = Math.Max(1, floors);
        var rng = new Rng(seed);
        // This is the first draw for every style, even Office, which uses fixed greys instead of
        // the result.
        var wall = Walls[rng.Range(0, Walls.Length)];
        var b = new MeshBuilder();
        var height = floors * FloorHeight;
        switch (style)
        {
            case BuildingStyle.House:
                House(b, ref rng, width, depth, wall, light);
                break;
            case BuildingStyle.Shop:
                Block(b, width, depth, height, wall);
                // Starts at floor 1 because ShopFront fills the ground floor; a one-floor shop
                // gets no window grid and makes no draws here.
                Windows(b, ref rng, width, depth, 1, floors, 1.4f, 1.3f, 0.15f, light);
                ShopFront(b, ref rng, width, depth);
                Parapet(b, width, depth, height, Palette.Shade(wall, 0.85f));
                break;
            case BuildingStyle.Apartment:
                Block(b, width, depth, height, wall);
                // A plinth standing 5 cm out from the walls. Its top at 0.8 m stays just under the
                // ground-floor window frames, which begin at 0.9 - 0.08 = 0.82 m.
                b.AddBoxBetween(new Vector3(-width / 2 - 0.05f, 0, -depth / 2 - 0.05f), new Vector3(width / 2 + 0.05f, 0.8f, depth / 2 + 0.05f), Palette.Shade(wall, 0.7f));
                Windows(b, ref rng, width, depth, 0, floors, 1.2f, 1.5f, 0.25f, light);
                Parapet(b, width, depth, height, Palette.Shade(wall, 0.8f));
                RoofBoxes(b, ref rng, width, depth, height);
                break;
            case BuildingStyle.Office:
                Block(b, width, depth, height, new Color32(200, 202, 204));
                Bands(b, width, depth, floors, light);
                Parapet(b, width, depth, height, new Color32(150, 152, 156));
                RoofBoxes(b, ref rng, width, depth, height);
                break;
            case BuildingStyle.Tower:
                Tower(b, ref rng, width, depth, floors, wall, light);
                break;
            case BuildingStyle.Warehouse:
                // Height stops at three floors, 9.6 m, whatever the caller asks for.
                Warehouse(b, width, depth, Math.Min(floors, 3) * FloorHeight, wall, light);
                break;
        }
        return b.Build(name);
    }

    private static void Block(MeshBuilder b, float width, float depth, float height, Color32 wall) =>
        b.AddBoxBetween(new Vector3(-width / 2, 0, -depth / 2), new Vector3(width / 2, height, depth / 2), wall);

    /// <summary>The four walls' frames: centre, outward normal and the wall's own right.</summary>
    private static IEnumerable<(Vector3 Centre, Vector3 Out, Vector3 Right, float Span)> Faces(float width, float depth)
    {
        // On each wall Right x Up points opposite to Out, so Panel can use one corner order and
        // wind all four alike. Keep that relation when editing a row. On the front, Right is -X,
        // so a positive panel offset lands on the building's -X side.
        yield return (new Vector3(0, 0, depth / 2), Vector3.UnitZ, -Vector3.UnitX, width);
        yield return (new Vector3(0, 0, -depth / 2), -Vector3.UnitZ, Vector3.UnitX, width);
        yield return (new Vector3(width / 2, 0, 0), Vector3.UnitX, Vector3.UnitZ, depth);
        yield return (new Vector3(-width / 2, 0, 0), -Vector3.UnitX, -Vector3.UnitZ, depth);
    }

    /// <summary>
    /// Adds one flat rectangle parallel to a wall. x0..x1 run along the wall from its middle,
    /// y0..y1 up from the ground, and proud is the distance in front of the wall; overlapping
    /// panels need different values or they would flicker against each other.
    /// </summary>
    private static void Panel(MeshBuilder b, Vector3 centre, Vector3 outward, Vector3 right, float x0, float x1, float y0, float y1, float proud, Color32 color)
    {
        var o = centre + outward * proud;
        b.AddQuad(o + right * x0 + Vector3.UnitY * y0, o + right * x1 + Vector3.UnitY * y0, o + right * x1 + Vector3.UnitY * y1, o + right * x0 + Vector3.UnitY * y1,
            outward, color);
    }

    /// <summary>A grid of windows on every wall from floor <paramref name="fromFloor"/>; a share of them lit.</summary>
    private static void Windows(MeshBuilder b, ref Rng rng, float width, float depth, int fromFloor, int floors, float windowWidth, float windowHeight, float litShare, bool light)
    {
        foreach (var (c, n, r, span) in Faces(width, depth))
        {
            // Each column needs the window plus 1.2 m, after 1 m is kept back for the ends. A 10 m
            // wall with 1.1 m windows gives 9 / 2.3 = 3.9, so 3 columns, 3.33 m apart, centred at
            // -3.33, 0 and 3.33. A short wall still gets one.
            var columns = Math.Max(1, (int)((span - 1f) / (windowWidth + 1.2f)));
            var pitch = span / columns;
            for (var f = fromFloor; f < floors; f++)
            for (var k = 0; k < columns; k++)
            {
                var x = -span / 2 + pitch * (k + 0.5f);
                var y = f * FloorHeight + 0.9f;
                // The frame is a larger quad 2 cm out; the pane at 4 cm covers its middle and
                // leaves an 8 cm border showing.
                if (!light) Panel(b, c, n, r, x - windowWidth / 2 - 0.08f, x + windowWidth / 2 + 0.08f, y - 0.08f, y + windowHeight + 0.08f, 0.02f, Frame);
                // The draw happens once per window whether or not the frame was added, which keeps
                // the same windows lit in both versions.
                Panel(b, c, n, r, x - windowWidth / 2, x + windowWidth / 2, y, y + windowHeight, 0.04f, rng.Chance(litShare) ? WindowLit : WindowDark);
            }
        }
    }

    /// <summary>Continuous glass between the floor slabs.</summary>
    private static void Bands(MeshBuilder b, float width, float depth, int floors, bool light)
    {
        var glass = new Color32(70, 110, 140);
        foreach (var (c, n, r, span) in Faces(width, depth))
        for (var f = 0; f < floors; f++)
        {
            var y = f * FloorHeight;
            // Glass spans 0.7 to 3.0 m of each 3.2 m floor, leaving 0.9 m of the block visible
            // between one band and the next.
            Panel(b, c, n, r, -span / 2 + 0.3f, span / 2 - 0.3f, y + 0.7f, y + FloorHeight - 0.2f, 0.04f, f == 0 ? Palette.GlassLight : glass);
            if (light) continue;
            // Bars step 2.5 m from one end of the glass, not from its centre: a 10 m wall has them
            // at -2.2, 0.3 and 2.8. The end limit keeps a bar off the last 20 cm of glass.
            for (var x = -span / 2 + 0.3f + 2.5f; x < span / 2 - 0.5f; x += 2.5f)
                Panel(b, c, n, r, x - 0.06f, x + 0.06f, y + 0.7f, y + FloorHeight - 0.2f, 0.06f, new Color32(120, 124, 130));
        }
    }

    /// <summary>
    /// Adds a 0.6 m rim reaching 0.1 m outside the walls and 0.3 m inside. The front and back
    /// pieces take the corners and the side pieces fit between them, so no faces overlap there.
    /// </summary>
    private static void Parapet(MeshBuilder b, float width, float depth, float height, Color32 color)
    {
        const float t = 0.3f;
        b.AddBoxBetween(new Vector3(-width / 2 - 0.1f, height, -depth / 2 - 0.1f), new Vector3(width / 2 + 0.1f, height + 0.6f, -depth / 2 + t), color);
        b.AddBoxBetween(new Vector3(-width / 2 - 0.1f, height, depth / 2 - t), new Vector3(width / 2 + 0.1f, height + 0.6f, depth / 2 + 0.1f), color);
        b.AddBoxBetween(new Vector3(-width / 2 - 0.1f, height, -depth / 2 + t), new Vector3(-width / 2 + t, height + 0.6f, depth / 2 - t), color);
        b.AddBoxBetween(new Vector3(width / 2 - t, height, -depth / 2 + t), new Vector3(width / 2 + 0.1f, height + 0.6f, depth / 2 - t), color);
        // A thin slab inside the rim hides the block's wall-coloured top.
        b.AddBoxBetween(new Vector3(-width / 2 + t, height, -depth / 2 + t), new Vector3(width / 2 - t, height + 0.05f, depth / 2 - t), Roof);
    }

    private static void RoofBoxes(MeshBuilder b, ref Rng rng, float width, float depth, float height)
    {
        // The upper bound is exclusive, as with the array index draws, so there are one to three
        // boxes.
        var count = rng.Range(1, 4);
        for (var i = 0; i < count; i++)
        {
            var size = new Vector3(rng.Range(1.5f, 3f), rng.Range(0.8f, 2f), rng.Range(1.5f, 3f));
            // Keeps the box 1 m inside the wall line. Boxes can be 3 m wide, so width and depth of
            // at least 5 m keep the lower bound below the upper for every draw.
            var x = rng.Range(-width / 2 + 1 + size.X / 2, width / 2 - 1 - size.X / 2);
            var z = rng.Range(-depth / 2 + 1 + size.Z / 2, depth / 2 - 1 - size.Z / 2);
            b.AddBox(new Vector3(x, height + size.Y / 2, z), size, new Color32(150, 150, 148));
        }
    }

    private static void ShopFront(MeshBuilder b, ref Rng rng, float width, float depth)
    {
        var front = depth / 2;
        Color32[] awnings = [new(200, 50, 50), new(40, 120, 80), new(40, 90, 170), new(230, 150, 40)];
        var awning = awnings[rng.Range(0, awnings.Length)];
        // The window stops 2.2 m short of the +X end, leaving room for the door, so the width must
        // exceed 2.8 m for it to have any extent.
        b.AddBoxBetween(new Vector3(-width / 2 + 0.6f, 0.4f, front), new Vector3(width / 2 - 2.2f, 2.7f, front + 0.06f), Palette.GlassLight);
        b.AddBoxBetween(new Vector3(width / 2 - 1.9f, 0, front), new Vector3(width / 2 - 0.7f, 2.4f, front + 0.06f), Palette.Wood);
        b.AddBoxBetween(new Vector3(-width / 2 + 0.3f, 2.9f, front), new Vector3(width / 2 - 0.3f, 3.1f, front + 0.1f), Palette.Shade(awning, 0.7f));
        // Sloping awning: a thin wedge over the window.
        Span<Vector3> c = stackalloc Vector3[8];
        // The index bits choose each corner: 1 for the +X end, 2 for the top face, 4 for the outer
        // edge. Corner 5 is thus the +X, bottom, outer one, at 2.55 m high and 1.4 m out.
        // AddHexahedron receives the corners in this order, so keep the bit meanings.
        for (var i = 0; i < 8; i++)
        {
            var x = (i & 1) == 0 ? -width / 2 + 0.4f : width / 2 - 0.4f;
            var top = (i & 2) != 0;
            var outer = (i & 4) != 0;
            var z = front + (outer ? 1.4f : 0.02f);
            var y = (outer ? 2.55f : 2.95f) + (top ? 0.06f : 0f);
            c[i] = new Vector3(x, y, z);
        }
        b.AddHexahedron(c, awning);
    }

    private static void House(MeshBuilder b, ref Rng rng, float width, float depth, Color32 wall, bool light)
    {
        // The house has a fixed two-floor height, 6 m to the eaves, and takes no floor count.
        var eaves = 2 * FloorHeight - 0.4f;
        Block(b, width, depth, eaves, wall);
        // Gable roof along X, overhanging a little.
        var ridge = eaves + depth * 0.45f;
        // Points are (z, y), extruded along X. The ridge rises with depth: 8 m deep gives 6 + 3.6
        // = 9.6 m.
        Vector2[] gable = [new(-depth / 2 - 0.4f, eaves - 0.25f), new(depth / 2 + 0.4f, eaves - 0.25f), new(0, ridge)];
        b.AddPrism(gable, -width / 2 - 0.3f, width / 2 + 0.3f, RoofTiles, wall);
        b.AddBox(new Vector3(width * 0.25f, ridge - 0.2f, -depth * 0.15f), new Vector3(0.6f, 1.6f, 0.6f), new Color32(120, 70, 56));
        Windows(b, ref rng, width, depth, 0, 2, 1.1f, 1.2f, 0.3f, light);
        // At 8 cm out, the door's face lies in front of any window pane behind it, which is only 4
        // cm out.
        b.AddBoxBetween(new Vector3(-0.5f, 0, depth / 2), new Vector3(0.5f, 2.2f, depth / 2 + 0.08f), Palette.Wood);
        b.AddBoxBetween(new Vector3(-0.8f, 2.3f, depth / 2), new Vector3(0.8f, 2.4f, depth / 2 + 0.5f), Palette.Shade(wall, 0.7f));
    }

    private static void Tower(MeshBuilder b, ref Rng rng, float width, float depth, int floors, Color32 wall, bool light)
    {
        // The top four floors step back, but at least one stays below: 10 floors split into 6 and
        // 4, 3 floors into 1 and 2.
        var lower = Math.Max(1, floors - 4);
        Block(b, width, depth, lower * FloorHeight, wall);
        Windows(b, ref rng, width, depth, 0, lower, 1.6f, 1.9f, 0.3f, light);
        // Moves the origin to the top of the lower block so the same helpers can build the upper
        // part from their own zero height. Disposal ends the shift, and the ledge after it is
        // again measured from the ground.
        using (b.PushTranslation(new Vector3(0, lower * FloorHeight, 0)))
        {
            var w = width * 0.7f;
            var d = depth * 0.7f;
            var upper = floors - lower;
            Block(b, w, d, upper * FloorHeight, Palette.Shade(wall, 0.92f));
            Windows(b, ref rng, w, d, 0, upper, 1.6f, 1.9f, 0.3f, light);
            Parapet(b, w, d, upper * FloorHeight, Palette.Shade(wall, 0.8f));
            b.AddCylinder(new Vector3(0, upper * FloorHeight, 0), new Vector3(0, upper * FloorHeight + 8f, 0), 0.15f, 0.05f, 6, Palette.Metal);
            b.AddBox(new Vector3(0, upper * FloorHeight + 8.05f, 0), new Vector3(0.25f, 0.25f, 0.25f), Palette.TailLight);
        }
        b.AddBoxBetween(new Vector3(-width / 2, lower * FloorHeight, -depth / 2), new Vector3(width / 2, lower * FloorHeight + 0.3f, depth / 2), Palette.Shade(wall, 0.8f));
    }

    private static void Warehouse(MeshBuilder b, float width, float depth, float height, Color32 wall, bool light)
    {
        var metal = Palette.Shade(wall, 0.95f);
        Block(b, width, depth, height, metal);
        // Profile in (z, y), extruded along X: 0.2 m thick at the edges, rising to 1.5 m at the
        // ridge.
        Vector2[] roof = [new(-depth / 2 - 0.3f, height), new(depth / 2 + 0.3f, height), new(depth / 2 + 0.3f, height + 0.2f), new(0, height + 1.5f), new(-depth / 2 - 0.3f, height + 0.2f)];
        b.AddPrism(roof, -width / 2 - 0.3f, width / 2 + 0.3f, new Color32(120, 124, 128), metal);
        // Ribs down every wall.
        foreach (var (c, n, r, span) in Faces(width, depth))
            for (var x = -span / 2 + 0.6f; x < span / 2 - 0.3f; x += 1.2f)
                Panel(b, c, n, r, x - 0.08f, x + 0.08f, 0.2f, height - 0.1f, 0.04f, Palette.Shade(metal, 0.8f));
        // Stands 8 cm out to cover the wall ribs, which are 4 cm out. Those ribs are 16 cm wide
        // and stay in the light version.
        b.AddBoxBetween(new Vector3(-2.2f, 0, depth / 2), new Vector3(2.2f, 4.2f, depth / 2 + 0.08f), new Color32(200, 170, 60));
        // Testing light in the condition skips the loop entirely; otherwise eight slats run from
        // 0.5 to 4.0 m, starting at the door's face.
        for (var y = 0.5f; y < 4.2f && !light; y += 0.5f)
            b.AddBoxBetween(new Vector3(-2.2f, y, depth / 2 + 0.08f), new Vector3(2.2f, y + 0.06f, depth / 2 + 0.11f), new Color32(160, 135, 45));
        b.AddBoxBetween(new Vector3(-width / 2 + 1, height * 0.7f, depth / 2), new Vector3(width / 2 - 1, height * 0.7f + 0.8f, depth / 2 + 0.06f), Palette.GlassLight);
    }
}
