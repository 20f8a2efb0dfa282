using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// The repeating surface textures: asphalt, the light road detail the road ribbon's own
/// colours are multiplied with, grass, water, the flare strip, building windows and the
/// chequered finish band, plus the sky gradient. Repeating ones tile seamlessly.
/// </summary>
internal static class SurfaceTextures
{
    /// <summary>Dark grey asphalt with stones and a few tar seams.</summary>
    public static TextureData Asphalt(string name, int size = 256) => Speckled(name, size, 62, 30, 1);

    /// <summary>Asphalt grain in light tones, to multiply with a road mesh's own vertex colours (markings stay bright).</summary>
    public static TextureData RoadDetail(string name, int size = 256) => Speckled(name, size, 232, 24, 2);

    private static TextureData Speckled(string name, int size, int baseLevel, int contrast, ulong seed)
    {
        var noise = new ValueNoise(seed);
        var c = new PixelCanvas(size, size);
        c.Fill((u, v) =>
        {
            var n = noise.Fractal(u, v, 8, 5) - 0.5f;
            var grain = noise.Fractal(u + 0.37f, v + 0.11f, 64, 2) - 0.5f;
            var level = baseLevel + n * contrast + grain * contrast * 1.2f;
            var b = (byte)Math.Clamp(level, 0, 255);
            return new Color32(b, b, (byte)Math.Clamp(level + 2, 0, 255));
        });
        var rng = new Rng(seed * 77);
        for (var i = 0; i < size * size / 40; i++)
        {
            var shade = rng.Chance(0.5f) ? (byte)Math.Clamp(baseLevel + contrast * 1.6f, 0, 255) : (byte)Math.Clamp(baseLevel - contrast * 1.4f, 0, 255);
            c.Blend(rng.Range(0, size), rng.Range(0, size), new Color32(shade, shade, shade), rng.Range(0.4f, 0.9f));
        }
        // A couple of tar seams wandering across.
        for (var s = 0; s < 2; s++)
        {
            float x = rng.Range(0, size), y = rng.Range(0, size);
            var dx = rng.Signed();
            var dark = (byte)Math.Clamp(baseLevel - contrast * 1.5f, 0, 255);
            for (var step = 0; step < size * 0.6f; step++)
            {
                c.Blend((int)x, (int)y, new Color32(dark, dark, dark), 0.5f);
                c.Blend((int)x + 1, (int)y, new Color32(dark, dark, dark), 0.3f);
                dx = Math.Clamp(dx + rng.Signed() * 0.3f, -1f, 1f);
                x += dx;
                y += 1;
            }
        }
        return c.Finish(name, repeat: true);
    }

    /// <summary>Grass: patchy greens with blades.</summary>
    public static TextureData Grass(string name, int size = 256)
    {
        var noise = new ValueNoise(3);
        var c = new PixelCanvas(size, size);
        c.Fill((u, v) =>
        {
            var patch = noise.Fractal(u, v, 4, 4);
            var fine = noise.Fractal(u, v, 32, 2);
            var g = 118 + (patch - 0.5f) * 60 + (fine - 0.5f) * 40;
            return new Color32((byte)Math.Clamp(g * 0.62f, 0, 255), (byte)Math.Clamp(g, 0, 255), (byte)Math.Clamp(g * 0.4f, 0, 255));
        });
        var rng = new Rng(33);
        for (var i = 0; i < size * size / 12; i++)
        {
            int x = rng.Range(0, size), y = rng.Range(0, size);
            var len = rng.Range(2, 6);
            var light = rng.Chance(0.5f);
            var colour = light ? new Color32(120, 176, 76) : new Color32(52, 96, 38);
            var lean = rng.Signed();
            for (var k = 0; k < len; k++) c.Blend(x + (int)(lean * k * 0.5f), y - k, colour, 0.5f);
        }
        return c.Finish(name, repeat: true);
    }

    /// <summary>Water: deep blues with streaks running along v (for a waterfall) and light glints.</summary>
    public static TextureData Water(string name, int size = 128)
    {
        var noise = new ValueNoise(4);
        var c = new PixelCanvas(size, size);
        c.Fill((u, v) =>
        {
            // Streaks: fine across, long along v.
            var streak = noise.Sample(u * 24, v * 3, 24, 3, 5) * 0.6f + noise.Sample(u * 48, v * 6, 48, 6, 9) * 0.4f;
            var body = noise.Fractal(u, v, 4, 3);
            var t = Math.Clamp(streak * 0.8f + body * 0.4f - 0.1f, 0f, 1f);
            var deep = new Color32(28, 88, 150, 235);
            var light = new Color32(150, 210, 240, 245);
            var col = Color32.Lerp(deep, light, t * t);
            return streak > 0.78f ? Color32.Lerp(col, new Color32(240, 250, 255, 250), (streak - 0.78f) * 4f) : col;
        });
        return c.Finish(name, repeat: true);
    }

    /// <summary>Flames along u: hot yellow at the foot (v = 1) to red tongues fading out at the top (v = 0).</summary>
    public static TextureData Flare(string name, int width = 128, int height = 64)
    {
        var noise = new ValueNoise(5);
        var c = new PixelCanvas(width, height);
        c.Fill((u, v) =>
        {
            var rise = 1f - v; // 0 at the foot
            var tongue = noise.Sample(u * 8, 0.5f, 8, 2) * 0.5f + noise.Sample(u * 16, 1.5f, 16, 7) * 0.5f;
            var flicker = noise.Sample(u * 32, v * 4, 32, 4, 11);
            var heat = Math.Clamp(1.15f - rise / (0.35f + 0.65f * tongue) + (flicker - 0.5f) * 0.3f, 0f, 1f);
            var r = (byte)Math.Clamp(255 * MathF.Min(1f, heat * 2.2f), 0, 255);
            var g = (byte)Math.Clamp(255 * MathF.Max(0f, heat * 1.6f - 0.45f), 0, 255);
            var b = (byte)Math.Clamp(255 * MathF.Max(0f, heat * 2f - 1.6f), 0, 255);
            var a = (byte)Math.Clamp(255 * MathF.Min(1f, heat * 1.8f), 0, 255);
            return new Color32(r, g, b, a);
        });
        return c.Finish(name, repeat: true);
    }

    /// <summary>A façade tile: two windows across and two floors, with frames, sills and a hint of sky in the glass.</summary>
    public static TextureData BuildingWindows(string name, int size = 128)
    {
        var c = new PixelCanvas(size, size);
        var wall = new Color32(214, 204, 186);
        c.Fill((_, _) => wall);
        var rng = new Rng(6);
        var cell = size / 2;
        for (var row = 0; row < 2; row++)
        for (var col = 0; col < 2; col++)
        {
            int x0 = col * cell + cell / 5, x1 = (col + 1) * cell - cell / 5;
            int y0 = row * cell + cell / 5, y1 = (row + 1) * cell - cell / 4;
            c.Rect(x0 - 2, y0 - 2, x1 + 2, y1 + 2, new Color32(245, 245, 240));
            var lit = rng.Chance(0.3f);
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var t = (float)(y - y0) / (y1 - y0);
                var glass = lit ? Color32.Lerp(new Color32(255, 226, 150), new Color32(230, 180, 100), t)
                    : Color32.Lerp(new Color32(120, 160, 200), new Color32(40, 60, 86), t);
                c[x, y] = glass;
            }
            c.Rect((x0 + x1) / 2 - 1, y0, (x0 + x1) / 2 + 1, y1, new Color32(245, 245, 240));
            c.Rect(x0 - 4, y1 + 2, x1 + 4, y1 + 5, new Color32(170, 164, 150));
        }
        return c.Finish(name, repeat: true);
    }

    /// <summary>Black and white squares, four by four.</summary>
    public static TextureData Chequer(string name, int size = 64)
    {
        var c = new PixelCanvas(size, size);
        c.Fill((u, v) => ((int)(u * 4) + (int)(v * 4)) % 2 == 0 ? new Color32(245, 245, 245) : new Color32(20, 20, 20));
        return c.Finish(name, repeat: true);
    }

    /// <summary>The sky from the zenith (row 0) down to the horizon and a little below.</summary>
    public static TextureData Sky(string name, int height = 256)
    {
        var c = new PixelCanvas(4, height);
        var zenith = new Color32(46, 110, 196);
        var mid = new Color32(118, 176, 230);
        var horizon = new Color32(214, 232, 244);
        var below = new Color32(180, 196, 206);
        c.Fill((_, v) =>
        {
            if (v < 0.6f) return Color32.Lerp(zenith, mid, MathF.Pow(v / 0.6f, 0.8f));
            if (v < 0.85f) return Color32.Lerp(mid, horizon, (v - 0.6f) / 0.25f);
            return Color32.Lerp(horizon, below, (v - 0.85f) / 0.15f);
        });
        return c.Finish(name, repeat: false);
    }
}
