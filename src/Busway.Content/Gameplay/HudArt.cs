using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Content.Gameplay;

/// <summary>
/// What the in-game interface draws that the shared pictures do not have: the speed gauge's
/// ring, the two looks of the control-mode buttons, the guidance arrow's mesh and the warning
/// beep. Made once per program run.
/// </summary>
public static class HudArt
{
    private static readonly Lazy<TextureData> RingPicture = new(() => Draw("GaugeRing", 128, (x, y) =>
    {
        var r = MathF.Sqrt(x * x + y * y);
        return r is > 0.74f and < 0.96f ? 1f : 0f;
    }));

    private static readonly Lazy<TextureData> ChosenPicture = new(() => Pictures.Get("Check"));

    private static readonly Lazy<TextureData> NotChosenPicture = new(() => Draw("ModeNotChosen", 64, (x, y) =>
    {
        var r = MathF.Sqrt(x * x + y * y);
        return r is > 0.62f and < 0.78f ? 0.6f : 0f;
    }));

    private static readonly Lazy<Engine.Assets.MeshData> ArrowMesh = new(BuildArrow);
    private static readonly Lazy<AudioClip> BeepClip = new(BuildBeep);

    /// <summary>A ring for the speed gauge, white so the image colour tints it.</summary>
    public static TextureData Ring => RingPicture.Value;

    /// <summary>The control-mode button in force (<c>newSprite</c>).</summary>
    public static TextureData Chosen => ChosenPicture.Value;

    /// <summary>The control-mode button not in force (<c>oldSprite</c>).</summary>
    public static TextureData NotChosen => NotChosenPicture.Value;

    /// <summary>A flat chevron arrow pointing along +Z, 2.4 m long, for floating over the bus.</summary>
    public static MeshData GuideArrow => ArrowMesh.Value;

    /// <summary>A short high beep with a pause, meant to loop.</summary>
    public static AudioClip Beep => BeepClip.Value;

    private static MeshData BuildArrow()
    {
        var mb = new MeshBuilder();
        // Profile in the Z-Y plane (x = along, y = up) extruded across X would be a wall; the
        // arrow lies flat, so its outline is drawn in X-Z and given a thickness.
        Vector2[] outline = [new(0, 1.2f), new(0.9f, 0.1f), new(0.38f, 0.1f), new(0.38f, -1.2f), new(-0.38f, -1.2f), new(-0.38f, 0.1f), new(-0.9f, 0.1f)];
        var colour = new Color32(255, 204, 40);
        var edge = new Color32(200, 120, 10);
        Span<Vector3> top = stackalloc Vector3[outline.Length];
        Span<Vector3> bottom = stackalloc Vector3[outline.Length];
        for (var i = 0; i < outline.Length; i++)
        {
            top[i] = new Vector3(outline[i].X, 0.12f, outline[i].Y);
            bottom[i] = new Vector3(outline[i].X, 0f, outline[i].Y);
        }
        mb.AddFace(top, Vector3.UnitY, colour);
        mb.AddFace(bottom, -Vector3.UnitY, edge);
        for (var i = 0; i < outline.Length; i++)
        {
            var j = (i + 1) % outline.Length;
            var mid = (top[i] + top[j]) * 0.5f;
            mb.AddFace([bottom[i], bottom[j], top[j], top[i]], new Vector3(mid.X, 0, mid.Z), edge);
        }
        return mb.Build("GuideArrow");
    }

    private static AudioClip BuildBeep()
    {
        const int rate = 22050;
        var samples = new float[rate / 2];
        var tone = (int)(rate * 0.12f);
        for (var i = 0; i < tone; i++)
        {
            var fade = MathF.Min(1f, MathF.Min(i, tone - i) / 200f);
            samples[i] = MathF.Sin(i * MathF.Tau * 1320f / rate) * 0.45f * fade;
        }
        return new AudioClip("TimeWarningBeep", samples, rate);
    }

    private static TextureData Draw(string name, int size, Func<float, float, float> alpha)
    {
        var pixels = new Color32[size * size];
        for (var j = 0; j < size; j++)
            for (var i = 0; i < size; i++)
            {
                var sum = 0f;
                for (var s = 0; s < 4; s++)
                {
                    var x = (i + 0.25f + (s & 1) * 0.5f) / size * 2f - 1f;
                    var y = (j + 0.25f + (s >> 1) * 0.5f) / size * 2f - 1f;
                    sum += alpha(x, y);
                }
                pixels[j * size + i] = new Color32(255, 255, 255, (byte)Math.Clamp(sum / 4f * 255f, 0f, 255f));
            }
        return new TextureData(name, size, size, pixels);
    }
}
