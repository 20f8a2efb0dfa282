using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// The finish arch over the road: two striped posts, a beam with a black-and-white chequered
/// band on both faces, and chequered flags on top. It spans X and stands on the origin, the
/// road passing through it along Z.
/// </summary>
public static class FinishGate
{
    public static MeshData Create(string name, float span = 12f, float clearance = 5f)
    {
        var b = new MeshBuilder();
        const float post = 0.6f, beamHeight = 1.2f, beamDepth = 0.5f;
        var outer = span / 2 + post;
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (span / 2 + post / 2);
            // The foot widens outwards only, so the opening keeps its full span.
            b.AddBox(new Vector3(x + side * 0.15f, 0.1f, 0), new Vector3(post + 0.3f, 0.2f, post + 0.3f), Palette.Concrete);
            var bands = 6;
            var h = (clearance + beamHeight) / bands;
            for (var i = 0; i < bands; i++)
                b.AddBox(new Vector3(x, 0.2f + h * (i + 0.5f), 0), new Vector3(post, h, post), i % 2 == 0 ? Palette.SafetyRed : Palette.White);
            Flag(b, new Vector3(x, clearance + beamHeight + 0.2f, 0), side);
        }
        b.AddBoxBetween(new Vector3(-outer, clearance, -beamDepth / 2), new Vector3(outer, clearance + beamHeight, beamDepth / 2), Palette.Black);

        // The chequered band: two rows of squares on each face.
        const int rows = 2;
        var cell = (beamHeight - 0.2f) / rows;
        var columns = (int)(2 * outer / cell);
        var start = -columns * cell / 2;
        foreach (var face in new[] { -1f, 1f })
        {
            var z = face * (beamDepth / 2 + 0.01f);
            for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var x0 = start + c * cell;
                var y0 = clearance + 0.1f + r * cell;
                var colour = (r + c) % 2 == 0 ? Palette.White : Palette.Black;
                if (colour == Palette.Black) continue; // the beam itself shows black between the white squares
                b.AddQuad(new Vector3(x0, y0, z), new Vector3(x0 + cell, y0, z), new Vector3(x0 + cell, y0 + cell, z), new Vector3(x0, y0 + cell, z),
                    new Vector3(0, 0, face), colour);
            }
        }
        return b.Build(name);
    }

    private static void Flag(MeshBuilder b, Vector3 foot, float side)
    {
        b.AddCylinder(foot - new Vector3(0, 0.2f, 0), foot + new Vector3(0, 1.8f, 0), 0.04f, 6, Palette.Chrome);
        const int n = 4;
        const float cell = 0.22f;
        for (var i = 0; i < n; i++)
        for (var j = 0; j < 3; j++)
        {
            var x0 = foot.X + side * (0.05f + i * cell);
            var x1 = x0 + side * cell;
            var y0 = foot.Y + 1.1f + j * cell;
            var colour = (i + j) % 2 == 0 ? Palette.White : Palette.Black;
            b.AddDoubleSidedQuad(new Vector3(x0, y0, 0), new Vector3(x1, y0, 0), new Vector3(x1, y0 + cell, 0), new Vector3(x0, y0 + cell, 0), colour, colour);
        }
    }
}
