using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Vehicle;

/// <summary>The pictures of the on-screen driving controls, drawn once in code: arrows, pedals and the wheel.</summary>
public static class ControlPictures
{
    private const int Size = 96;

    // Declared before the pictures: they are drawn as the class initialises, in this order.
    private static readonly Color32 Rim = new(236, 238, 242);
    private static readonly Color32 Rubber = new(150, 154, 162);
    private static readonly Color32 Groove = new(58, 60, 66);
    private static readonly Color32 Hinge = new(200, 204, 210);


    public static TextureData ArrowLeft { get; } = Draw("ControlArrowLeft", (x, y) => Triangle(x, y, left: true));
    public static TextureData ArrowRight { get; } = Draw("ControlArrowRight", (x, y) => Triangle(x, y, left: false));

    /// <summary>The accelerator: a tall pedal, narrowing to its hinge at the foot, ribbed with rubber.</summary>
    public static TextureData Pedal { get; } = DrawPedal("ControlPedal", halfWidth: 0.5f, top: -0.9f, bottom: 0.62f, taper: 0.14f);

    /// <summary>The brake: a broad, shorter pedal on a stem.</summary>
    public static TextureData BrakePedal { get; } = DrawPedal("ControlBrakePedal", halfWidth: 0.74f, top: -0.62f, bottom: 0.34f, taper: 0.06f);

    /// <summary>A steering-wheel rim with three spokes.</summary>
    public static TextureData Wheel { get; } = Draw("ControlWheel", static (x, y) =>
    {
        var r = MathF.Sqrt(x * x + y * y);
        if (r > 0.96f) return 0f;
        if (r > 0.78f) return 1f;
        if (r < 0.2f) return 0.9f;
        // Spokes left, right and down (y grows downwards in the picture).
        var spoke = (MathF.Abs(y) < 0.09f) || (y > 0 && MathF.Abs(x) < 0.09f);
        return spoke ? 0.85f : 0f;
    });

    /// <summary>A round marker that travels on the rim to show the wheel's turn.</summary>
    public static TextureData Knob { get; } = Draw("ControlKnob", static (x, y) => x * x + y * y < 0.8f ? 1f : 0f);

    /// <summary>
    /// A pedal seen from the driver's foot: a rubber pad with a bright rim and dark ribs across
    /// it, its stem down to a hinge bar. x and y run from -1 to 1, y downwards.
    /// </summary>
    private static TextureData DrawPedal(string name, float halfWidth, float top, float bottom, float taper) =>
        DrawColoured(name, (x, y) =>
        {
            var t = (y - top) / (bottom - top);
            var hw = halfWidth - taper * t;
            if (y >= top && y <= bottom && MathF.Abs(x) <= hw)
            {
                // Rounded corners: cut the corner squares by a circle.
                const float r = 0.16f;
                var cx = MathF.Abs(x) - (hw - r);
                var cy = y < top + r ? top + r - y : y > bottom - r ? y - (bottom - r) : 0f;
                if (cx > 0f && cy > 0f && cx * cx + cy * cy > r * r) return null;
                var edge = MathF.Min(MathF.Min(hw - MathF.Abs(x), y - top), bottom - y);
                if (edge < 0.07f) return Rim;
                var rib = MathF.Abs(MathF.Sin((y - top) * MathF.PI / 0.16f)) < 0.35f;
                return rib ? Groove : Rubber;
            }
            if (y > bottom && y < 0.78f && MathF.Abs(x) < 0.09f) return Hinge;
            if (y >= 0.78f && y < 0.92f && MathF.Abs(x) < 0.42f) return Hinge;
            return null;
        });

    private static TextureData DrawColoured(string name, Func<float, float, Color32?> paint)
    {
        var pixels = new Color32[Size * Size];
        for (var j = 0; j < Size; j++)
        {
            for (var i = 0; i < Size; i++)
            {
                // Four samples per pixel smooth the edges.
                float r = 0, g = 0, b = 0, covered = 0;
                for (var s = 0; s < 4; s++)
                {
                    var x = (i + (s & 1) * 0.5f + 0.25f) / Size * 2f - 1f;
                    var y = (j + (s >> 1) * 0.5f + 0.25f) / Size * 2f - 1f;
                    if (paint(x, y) is not { } c) continue;
                    r += c.R;
                    g += c.G;
                    b += c.B;
                    covered++;
                }
                pixels[j * Size + i] = covered == 0 ? default
                    : new Color32((byte)(r / covered), (byte)(g / covered), (byte)(b / covered), (byte)(covered / 4f * 255));
            }
        }
        return new TextureData(name, Size, Size, pixels);
    }

    private static float Triangle(float x, float y, bool left)
    {
        var px = left ? -x : x;
        // Pointing right: the tip at +0.8, the base at -0.6.
        if (px < -0.6f || px > 0.8f) return 0f;
        var half = (0.8f - px) / 1.4f * 0.8f;
        return MathF.Abs(y) <= half ? 1f : 0f;
    }

    private static TextureData Draw(string name, Func<float, float, float> shade)
    {
        var pixels = new Color32[Size * Size];
        for (var j = 0; j < Size; j++)
        {
            for (var i = 0; i < Size; i++)
            {
                // Four samples per pixel smooth the edges.
                var sum = 0f;
                for (var s = 0; s < 4; s++)
                {
                    var o = new Vector2((s & 1) * 0.5f + 0.25f, (s >> 1) * 0.5f + 0.25f);
                    var x = (i + o.X) / Size * 2f - 1f;
                    var y = (j + o.Y) / Size * 2f - 1f;
                    sum += shade(x, y);
                }
                var v = sum / 4f;
                var light = (byte)(200 + 55 * Math.Clamp(v, 0f, 1f));
                pixels[j * Size + i] = new Color32(light, light, light, (byte)(Math.Clamp(v > 0 ? 1f : 0f, 0f, 1f) * Math.Clamp(sum / 4f * 1.5f, 0f, 1f) * 255));
            }
        }
        return new TextureData(name, Size, Size, pixels);
    }
}
