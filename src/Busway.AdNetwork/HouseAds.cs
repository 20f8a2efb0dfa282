using Busway.Engine.Assets;

namespace Busway.AdNetwork;

/// <summary>One of the network's house ads: an invented game of our own and its generated picture.</summary>
public sealed record HouseAd(string Title, string Tagline, TextureData Picture, Color32 Accent);

/// <summary>
/// The invented titles the network advertises, each with a picture painted from a few shapes:
/// a sky in the title's colours, a sun, rolling hills and the title's own emblem.
/// </summary>
public static class HouseAds
{
    // Painted once and shared by every world of the process, whichever thread asks first.
    private static readonly Lazy<HouseAd[]> Painted = new(static () =>
    [
        Make("Pebblewick Harbour", "Stack the boats, save the pier!", new(40, 110, 190), new(250, 200, 120), new(60, 150, 110), Emblem.Boat),
        Make("Comet Parcel Co.", "Deliver across the galaxy", new(30, 20, 70), new(200, 90, 220), new(80, 60, 120), Emblem.Star),
        Make("Lanternfold", "A quiet puzzle of lights", new(20, 40, 60), new(250, 170, 60), new(40, 70, 60), Emblem.Lantern),
        Make("Mossy Orchard Tycoon", "Grow, pick, sell, repeat", new(120, 190, 240), new(255, 240, 150), new(90, 160, 60), Emblem.Tree),
    ]);

    public static IReadOnlyList<HouseAd> All => Painted.Value;

    private enum Emblem { Boat, Star, Lantern, Tree }

    private static HouseAd Make(string title, string tagline, Color32 sky, Color32 glow, Color32 ground, Emblem emblem) =>
        new(title, tagline, Paint(title, sky, glow, ground, emblem), glow);

    private static TextureData Paint(string name, Color32 sky, Color32 glow, Color32 ground, Emblem emblem)
    {
        const int w = 240, h = 160;
        var px = new Color32[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var t = y / (float)h;
            var c = Color32.Lerp(sky, glow, t * 0.8f);
            // The sun, low over the hills.
            var dx = x - w * 0.72f;
            var dy = y - h * 0.42f;
            if (dx * dx + dy * dy < 26 * 26) c = Color32.Lerp(c, new Color32(255, 250, 220), 0.85f);
            var hill = h * 0.68f + MathF.Sin(x * 0.045f) * 9f + MathF.Sin(x * 0.11f + 1.3f) * 4f;
            if (y > hill) c = Color32.Lerp(ground, Color32.Black, (y - hill) / h * 0.9f);
            if (InEmblem(emblem, x, y, w, h)) c = emblem == Emblem.Lantern ? glow : Color32.Lerp(Color32.White, glow, 0.25f);
            px[y * w + x] = c;
        }
        return new TextureData("house-ad-" + name, w, h, px);
    }

    private static bool InEmblem(Emblem e, int x, int y, int w, int h)
    {
        float cx = w * 0.3f, cy = h * 0.55f;
        float fx = x - cx, fy = y - cy;
        switch (e)
        {
            case Emblem.Boat:
                return (fy > 8 && fy < 22 && MathF.Abs(fx) < 34 - (fy - 8)) || (fx > -2 && fx < 3 && fy > -28 && fy <= 8) || (fx >= 3 && fx < 3 + (fy + 28) * 0.7f && fy > -28 && fy < 4);
            case Emblem.Star:
                var a = MathF.Atan2(fy, fx);
                var r = MathF.Sqrt(fx * fx + fy * fy);
                return r < 14 + 12 * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3);
            case Emblem.Lantern:
                return (MathF.Abs(fx) < 14 && fy > -18 && fy < 18) || (MathF.Abs(fx) < 6 && fy > -26 && fy <= -18);
            default:
                return (fx * fx + (fy + 12) * (fy + 12) < 22 * 22) || (MathF.Abs(fx) < 4 && fy > 0 && fy < 30);
        }
    }
}
