using System.Numerics;
using Busway.Engine.Assets;
using Busway.Vehicle.Traffic;

namespace Busway.Content.TestTrack;

/// <summary>The plain shapes the test track is drawn with: boxes and a road ribbon along a route.</summary>
public static class TrackMeshes
{
    private static readonly (Vector3 normal, Vector3 u, Vector3 v)[] Faces =
    {
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    /// <summary>A box of full size <paramref name="size"/> centred on the origin, one colour.</summary>
    public static MeshData Box(string name, Vector3 size, Color32 color)
    {
        var half = size * 0.5f;
        var positions = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var colors = new Color32[24];
        var indices = new int[36];
        for (var f = 0; f < 6; f++)
        {
            var (n, u, v) = Faces[f];
            var centre = n * half;
            var uh = u * half;
            var vh = v * half;
            var k = f * 4;
            // Front faces wind so that normalize(cross(c - a, b - a)) points outwards.
            positions[k] = centre - uh - vh;
            positions[k + 1] = centre - uh + vh;
            positions[k + 2] = centre + uh + vh;
            positions[k + 3] = centre + uh - vh;
            for (var i = 0; i < 4; i++)
            {
                normals[k + i] = n;
                colors[k + i] = color;
            }
            uvs[k] = new(0, 0);
            uvs[k + 1] = new(0, 1);
            uvs[k + 2] = new(1, 1);
            uvs[k + 3] = new(1, 0);
            var t = f * 6;
            indices[t] = k;
            indices[t + 1] = k + 2;
            indices[t + 2] = k + 1;
            indices[t + 3] = k;
            indices[t + 4] = k + 3;
            indices[t + 5] = k + 2;
        }
        return new MeshData(name, positions, normals, uvs, colors, indices);
    }

    /// <summary>
    /// A flat strip along a route between two offsets from its centre line (metres, + right),
    /// sampled every <paramref name="step"/> metres, a little above the route's points.
    /// </summary>
    public static MeshData Ribbon(string name, Route route, float left, float right, float step, Color32 color, float lift = 0f)
    {
        var rows = (int)MathF.Ceiling(route.Length / step) + 1;
        var positions = new Vector3[rows * 2];
        var normals = new Vector3[rows * 2];
        var uvs = new Vector2[rows * 2];
        var colors = new Color32[rows * 2];
        var indices = new int[(rows - 1) * 6];
        for (var r = 0; r < rows; r++)
        {
            var d = MathF.Min(r * step, route.Length);
            var dir = route.Direction(d);
            var side = Route.RightOf(dir);
            var (centre, _) = route.Sample(d);
            centre.Y += lift;
            positions[r * 2] = centre + side * left;
            positions[r * 2 + 1] = centre + side * right;
            var n = Vector3.Normalize(Vector3.Cross(dir, side));
            if (n.Y < 0) n = -n;
            normals[r * 2] = normals[r * 2 + 1] = n;
            uvs[r * 2] = new(left, d);
            uvs[r * 2 + 1] = new(right, d);
            colors[r * 2] = colors[r * 2 + 1] = color;
        }
        for (var r = 0; r < rows - 1; r++)
        {
            var a = r * 2;
            var t = r * 6;
            // Facing up: cross(c - a, b - a) points to the sky.
            indices[t] = a;
            indices[t + 1] = a + 3;
            indices[t + 2] = a + 2;
            indices[t + 3] = a;
            indices[t + 4] = a + 1;
            indices[t + 5] = a + 3;
        }
        return new MeshData(name, positions, normals, uvs, colors, indices);
    }
}
