using System.Numerics;
using Busway.Engine.Assets;
using Color = Raylib_cs.Color;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The game's world is left-handed like its scene data: +X right, +Y up, +Z forward. Views look
/// along their object's +Z with +X to the right of the screen. Matrices here follow
/// System.Numerics (row vectors, v * M) and are transposed only where they cross into raylib.
/// </summary>
public static class ViewMath
{
    /// <summary>World → view: the inverse of the camera's position and rotation (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>View → OpenGL clip space for a view looking along +Z; depth -1 at near, +1 at far.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far, bool mirrored = false)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = (mirrored ? -f : f) / aspect,
            M22 = f,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return m;
    }

    /// <summary>
    /// Whether a projection shows the world mirror-imaged, so faces wound counter-clockwise from
    /// the front come out clockwise on screen. The on-screen winding follows the x, y and w
    /// columns only (depth is the third), which an oblique near plane leaves alone.
    /// </summary>
    public static bool FlipsWinding(in Matrix4x4 projection)
    {
        var p = projection;
        var det = p.M11 * (p.M22 * p.M34 - p.M24 * p.M32)
                - p.M12 * (p.M21 * p.M34 - p.M24 * p.M31)
                + p.M14 * (p.M21 * p.M32 - p.M22 * p.M31);
        return det < 0f;
    }

    /// <summary>View → clip space for a box of the given half sizes, depth from near to far along +Z.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new()
    {
        M11 = 1f / halfWidth,
        M22 = 1f / halfHeight,
        M33 = 2f / (far - near),
        M43 = -(far + near) / (far - near),
        M44 = 1f,
    };

    /// <summary>Raylib keeps matrices for column vectors; ours are for row vectors.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 ToVector3(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public static Vector4 ToVector4(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
