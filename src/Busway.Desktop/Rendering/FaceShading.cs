namespace Busway.Desktop.Rendering;

/// <summary>
/// Whether a mesh's faces are flat as the GPU sees them: every triangle has one normal (as
/// packed for upload) and one colour at all three corners. Such a face is lit the same all
/// over, so its light can be worked out once and passed flat (see <see cref="ShaderSources"/>);
/// one corner that differs and the mesh is lit pixel by pixel.
/// </summary>
public static class FaceShading
{
    public static bool IsFlat(MeshPart part)
    {
        var indices = part.Indices;
        var normals = part.Normals;
        var colors = part.Colors;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (colors[a] != colors[b] || colors[a] != colors[c]) return false;
            // Most flat faces share the very same normal; only others need packing to compare.
            if (normals[a] == normals[b] && normals[a] == normals[c]) continue;
            var n = CompactVertex.PackNormal(normals[a]);
            if (CompactVertex.PackNormal(normals[b]) != n || CompactVertex.PackNormal(normals[c]) != n) return false;
        }
        return true;
    }
}
