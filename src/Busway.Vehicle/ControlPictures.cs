using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Vehicle;

/// <summary>The pictures of the on-screen driving controls, drawn once in code: arrows, pedals and the wheel.</summary>
public static class ControlPictures
{
    private const int Size = 96;

    public static TextureData ArrowLeft { get; } = Draw("ControlArrowLeft", (x, y) => Triangle(x, y, left: true));
    public static TextureData ArrowRight { get; } = Draw("ControlArrowRight", (x, y) => Triangle(x, y, left: false));

    /// <summary>A ribbed pedal pad.</summary>
    public static TextureData Pedal { get; } = Draw("ControlPedal", static (x, y) =>
    {
        var inside = MathF.Abs(x) < 0.62f && MathF.Abs(y) < 0.9f;
        if (!inside) return 0f;
        var rib = MathF.Abs(MathF.Sin(y * 14f)) > 0.45f ? 1f : 0.75f;
        return rib;
    });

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
