using System.Numerics;
using Busway.Engine.Assets;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The sky behind everything: a gradient from the zenith colour to the horizon colour that
/// follows the camera's pitch, and the fog colour below the horizon (where distant ground
/// fades to anyway, and what the view is cleared to).
/// </summary>
public static class SkyPainter
{
    /// <summary>Window row of the horizon for this view, unclamped (can be off screen).</summary>
    public static float HorizonRow(in Matrix4x4 view, in Matrix4x4 projection, Vector3 forward, float height)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return forward.Y > 0 ? height * 4f : -height * 3f;
        // A point on the horizon far ahead, relative to the camera so its height does not matter.
        Matrix4x4.Invert(view, out var camera);
        var p = camera.Translation + Vector3.Normalize(flat) * 1e5f;
        var clip = Vector4.Transform(new Vector4(p, 1), view * projection);
        if (clip.W <= 1e-6f) return forward.Y > 0 ? height * 4f : -height * 3f;
        var ndcY = clip.Y / clip.W;
        return (1f - ndcY) * 0.5f * height;
    }

    /// <summary>
    /// Paints the gradient from the top of the view down to the horizon behind what the view has
    /// drawn so far: one quad at the far end of the depth range, after the solid surfaces, so
    /// the pixels they cover fail the depth test before being filled, and without blending (the
    /// sky is opaque). Below the horizon the view keeps the fog colour it was cleared to.
    /// Call inside the 3D view with depth testing on; the view's matrices are restored after.
    /// </summary>
    public static void PaintBehind(int height, float horizonRow, Color32 top, Color32 horizon)
    {
        var h = (int)MathF.Round(Math.Clamp(horizonRow, -height, 2f * height));
        if (h <= 0 || height <= 0) return;
        // Row y shows the colour (h - y) / height of the way from the horizon to the zenith.
        var bottom = Math.Min(h, height);
        var topColor = ViewMath.ToColor(top);
        var horizonColor = ViewMath.ToColor(horizon);
        var upper = Lerp(topColor, horizonColor, 1f - (float)h / height);
        var lower = Lerp(topColor, horizonColor, 1f - (float)(h - bottom) / height);
        var lowerY = 1f - 2f * bottom / height;

        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255);
        Rlgl.Vertex3f(-1f, 1f, FarDepth);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, 255);
        Rlgl.Vertex3f(-1f, lowerY, FarDepth);
        Rlgl.Vertex3f(1f, lowerY, FarDepth);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255);
        Rlgl.Vertex3f(1f, 1f, FarDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>Depth of the sky quad in normalised device coordinates: behind every surface, in front of the cleared depth.</summary>
    private const float FarDepth = 0.99999f;

    private static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }
}
