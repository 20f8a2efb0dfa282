using System.Numerics;
using Busway.Engine.Assets;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The sky behind everything: a gradient from the zenith colour to the horizon colour that
/// follows the camera's pitch, and the fog colour below the horizon (where distant ground
/// fades to anyway). Two rectangles, one batched draw.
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

    /// <param name="cleared">The colour the view was cleared to: below the horizon nothing is painted when it is already that colour.</param>
    public static void Paint(int width, int height, float horizonRow, Color32 top, Color32 horizon, Color32 below, Color32? cleared = null)
    {
        var h = (int)MathF.Round(Math.Clamp(horizonRow, -height, 2f * height));
        var topColor = ViewMath.ToColor(top);
        var horizonColor = ViewMath.ToColor(horizon);
        if (h > 0)
        {
            // Row y shows the colour (h - y) / height of the way from the horizon to the zenith.
            var bottom = Math.Min(h, height);
            var t0 = 1f - (float)h / height;
            var t1 = 1f - (float)(h - bottom) / height;
            Raylib.DrawRectangleGradientV(0, 0, width, bottom, Lerp(topColor, horizonColor, t0), Lerp(topColor, horizonColor, t1));
        }
        // The ground covers most of this band anyway; filling it twice costs a software GPU dearly.
        if (h < height && cleared != below) Raylib.DrawRectangle(0, Math.Max(h, 0), width, height - Math.Max(h, 0), ViewMath.ToColor(below));
    }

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
