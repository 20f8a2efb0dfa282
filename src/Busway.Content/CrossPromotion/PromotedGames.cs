/*
 * Draws the pictures of three made-up games in code and hands them out as entries for the
 * cross-promotion cards and banner. Initialising the class registers one paint function per
 * picture under a key made of the game's id and a suffix; the entry methods look the pictures up
 * by the same keys. A paint function picks the game's look, shades the background, then lays the
 * vehicle, panes and text over it in order. Static fields initialise in the order they are
 * written, so their positions in the class matter.
 */
using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Game.Ads;

namespace Busway.Content.CrossPromotion;

/// <summary>
/// The other games the cross-promotion shows: made-up titles of our own, each with a title
/// picture, three further pictures and a card for the single-picture rotators, all painted at
/// load time. The store page in the pages folder knows the same ids and names.
/// </summary>
public static class PromotedGames
{
    public sealed record Game(string Id, string Name, string Tagline);

    public static readonly Game QuaysideSkipper = new("org.busway.quaysideskipper", "Quayside Skipper", "Steer a little ferry between busy piers.");
    public static readonly Game LanternTramline = new("org.busway.lanterntramline", "Lantern Tramline", "Run the last tram through a city of lanterns.");
    public static readonly Game HayrickHauler = new("org.busway.hayrickhauler", "Hayrick Hauler", "Bring the harvest home before the rain.");

    /// <summary>
    /// Must stay below the three games, or it would hold nulls, and above the catalogue, whose
    /// registration loops over it.
    /// </summary>
    public static IReadOnlyList<Game> All { get; } = [QuaysideSkipper, LanternTramline, HayrickHauler];

    /// <summary>
    /// The paint methods place things at fixed pixels, so a new size means laying them out again.
    /// The banner takes its title slot's shape from these two: 640 / 200 gives 320 units of width
    /// at a strip height of 100.
    /// </summary>
    public const int TitleWidth = 640, TitleHeight = 200;
    public const int ShotSize = 200;
    /// <summary>
    /// The same 1.2 to 1 shape as the 420 by 350 native card, so the picture fills it with its
    /// aspect kept.
    /// </summary>
    public const int CardWidth = 480, CardHeight = 400;

    /// <summary>The entries of a placed <see cref="CPAds"/>: each game's card, opening its store page.</summary>
    public static List<CPAdInfo> PlacedEntries(AppStore store) =>
        All.Select(g => new CPAdInfo(Card(g), store.DetailsAddress(g.Id))).ToList();

    public static List<NativeData> NativeEntries() => All.Select(g => new NativeData(g.Id, Card(g))).ToList();

    public static List<BannerData> BannerEntries() =>
        All.Select(g => new BannerData(g.Id, Title(g), Shot(g, 1), Shot(g, 2), Shot(g, 3))).ToList();

    public static TextureData Title(Game game) => Pictures.Get($"{game.Id}.title");
    public static TextureData Card(Game game) => Pictures.Get($"{game.Id}.card");
    /// <summary>
    /// Only numbers 1 to 3 are registered.
    /// </summary>
    public static TextureData Shot(Game game, int number) => Pictures.Get($"{game.Id}.shot{number}");

    /// <summary>
    /// The vehicle arrays further down are still null while this initialiser runs, so registering
    /// may only store the paint functions; one called here would fail on its null layers.
    /// </summary>
    public static AssetCatalogue<TextureData> Pictures { get; } = Register(new AssetCatalogue<TextureData>("promotion picture"));

    private static AssetCatalogue<TextureData> Register(AssetCatalogue<TextureData> catalogue)
    {
        foreach (var game in All)
        {
            catalogue.Add($"{game.Id}.title", () => PaintTitle(game));
            catalogue.Add($"{game.Id}.card", () => PaintCard(game));
            for (var n = 1; n <= 3; n++)
            {
                // A for loop has one variable shared by all its lambdas, and it ends at 4; without
                // this copy a picture painted after the loop would ask for number 4 and come out
                // as the stars under the wrong name.
                var number = n;
                catalogue.Add($"{game.Id}.shot{number}", () => PaintShot(game, number));
            }
        }
        return catalogue;
    }

    // ---- the look of each game ------------------------------------------------------------

    private sealed record Look(Func<float, float, Color32> Scene, (PictureShape Shape, Color32 Colour)[] Hero, Color32 Accent);

    /// <summary>
    /// Matches the id text, so an id changed above must change here too. A game without an arm of
    /// its own gets the field and tractor.
    /// </summary>
    private static Look LookOf(Game game) => game.Id switch
    {
        "org.busway.quaysideskipper" => new Look(Harbour, Ferry, new Color32(255, 170, 40)),
        "org.busway.lanterntramline" => new Look(NightStreet, Tram, new Color32(255, 214, 120)),
        _ => new Look(Field, Tractor, new Color32(250, 220, 90)),
    };

    /// <summary>
    /// Runs from the top colour at v = 0 to the bottom one at the horizon. Callers pass the height
    /// at which their ground begins, so the blend is complete just there.
    /// </summary>
    private static Color32 Sky(float v, Color32 top, Color32 bottom, float horizon) => Color32.Lerp(top, bottom, Math.Clamp(v / horizon, 0f, 1f));

    private static Color32 Harbour(float u, float v)
    {
        if (v < 0.62f) return Sky(v, new Color32(92, 170, 232), new Color32(206, 232, 250), 0.62f);
        // The inner sine bends the wave lines; the result lies in 0..1.
        var wave = MathF.Sin(u * 40f + MathF.Sin(v * 30f) * 2f) * 0.5f + 0.5f;
        // Waves fade in with distance below the horizon: their strength is 0 at v = 0.62 and about
        // 0.84 at the bottom edge.
        return Color32.Lerp(new Color32(28, 104, 168), new Color32(52, 140, 200), wave * (v - 0.62f) * 2.2f);
    }

    private static Color32 NightStreet(float u, float v)
    {
        if (v < 0.66f)
        {
            // The star hash numbers the cells of a 97 by 61 grid. The row stays below 131, so no
            // two cells share a number, and a star fills its whole cell.
            var c = Sky(v, new Color32(14, 18, 48), new Color32(70, 44, 96), 0.66f);
            // A few stars, fixed by their place so every run paints the same sky.
            var hash = Rng.Seed("stars", (ulong)(u * 97f) * 131u + (ulong)(v * 61f));
            return hash % 37 == 0 && v < 0.4f ? Color32.Lerp(c, Color32.White, 0.7f) : c;
        }
        // Sixteen columns, every second one lit, make eight lane dashes in a thin band; the rest
        // is road.
        return (int)(u * 16f) % 2 == 0 && v > 0.8f && v < 0.83f ? new Color32(200, 190, 150) : new Color32(42, 42, 54);
    }

    private static Color32 Field(float u, float v)
    {
        if (v < 0.6f) return Sky(v, new Color32(250, 176, 96), new Color32(255, 232, 170), 0.6f);
        // Dividing by v spreads the furrows towards the viewer: the factor on u falls from 75 at
        // the horizon to 50 at the bottom, so each row widens and fans out from the middle.
        var row = MathF.Sin((u - 0.5f) * 60f / (v + 0.2f)) * 0.5f + 0.5f;
        return Color32.Lerp(new Color32(98, 150, 48), new Color32(150, 184, 70), row);
    }

    /// <summary>
    /// Layers run from back to front, in units of the radius with y up. The cabin reaches down to
    /// -0.15 and the hull, painted later, starts at -0.12, so no gap shows between them.
    /// </summary>
    private static readonly (PictureShape, Color32)[] Ferry =
    [
        (Sdf.Box(0.5f, 0.32f, 0.12f, 0.3f, 0.03f), new Color32(245, 190, 40)),
        (Sdf.Box(0.5f, 0.56f, 0.12f, 0.06f), new Color32(30, 30, 36)),
        (Sdf.Box(-0.15f, 0.12f, 0.45f, 0.27f, 0.05f), new Color32(246, 246, 240)),
        (Sdf.Circle(-0.4f, 0.14f, 0.07f) | Sdf.Circle(-0.15f, 0.14f, 0.07f) | Sdf.Circle(0.1f, 0.14f, 0.07f), new Color32(60, 120, 190)),
        (Sdf.Polygon(new(-1f, -0.12f), new(1f, -0.12f), new(0.75f, -0.55f), new(-0.8f, -0.55f)), new Color32(200, 52, 42)),
        (Sdf.Box(0f, -0.2f, 0.93f, 0.035f), new Color32(250, 250, 250)),
    ];

    /// <summary>
    /// The wheels come before the body, which hides their tops: they span -0.6 to -0.34 and the
    /// body ends at -0.42.
    /// </summary>
    private static readonly (PictureShape, Color32)[] Tram =
    [
        (Sdf.Polyline(0.03f, new Vector2(0f, 0.42f), new Vector2(0.25f, 0.78f), new Vector2(-0.2f, 0.78f)), new Color32(160, 160, 176)),
        (Sdf.Box(0f, -0.62f, 1.15f, 0.03f), new Color32(150, 150, 160)),
        (Sdf.Circle(-0.6f, -0.47f, 0.13f) | Sdf.Circle(0.6f, -0.47f, 0.13f), new Color32(30, 30, 36)),
        (Sdf.Box(0f, 0f, 1f, 0.42f, 0.14f), new Color32(240, 226, 190)),
        (Sdf.Box(0f, -0.22f, 1f, 0.07f), new Color32(190, 40, 40)),
        (Sdf.Box(-0.7f, 0.12f, 0.17f, 0.15f, 0.03f) | Sdf.Box(-0.25f, 0.12f, 0.17f, 0.15f, 0.03f) | Sdf.Box(0.2f, 0.12f, 0.17f, 0.15f, 0.03f)
            | Sdf.Box(0.65f, 0.12f, 0.17f, 0.15f, 0.03f), new Color32(255, 214, 120)),
    ];

    /// <summary>
    /// The hubs share the tyres' centres, so they must come after them to be seen.
    /// </summary>
    private static readonly (PictureShape, Color32)[] Tractor =
    [
        (Sdf.Box(0.55f, 0.35f, 0.05f, 0.2f), new Color32(90, 90, 96)),
        (Sdf.Box(0.25f, -0.05f, 0.55f, 0.22f, 0.05f), new Color32(56, 150, 62)),
        (Sdf.Box(-0.35f, 0.35f, 0.32f, 0.38f, 0.05f), new Color32(46, 128, 52)),
        (Sdf.Box(-0.35f, 0.42f, 0.22f, 0.22f, 0.03f), new Color32(170, 220, 240)),
        (Sdf.Circle(-0.45f, -0.3f, 0.42f) | Sdf.Circle(0.6f, -0.45f, 0.27f), new Color32(30, 30, 30)),
        (Sdf.Circle(-0.45f, -0.3f, 0.17f) | Sdf.Circle(0.6f, -0.45f, 0.1f), new Color32(245, 200, 50)),
    ];

    private static PromoPainter Hero(PromoPainter painter, Look look, Vector2 centre, float radius)
    {
        foreach (var (shape, colour) in look.Hero) painter.Add(shape, colour, centre, radius);
        return painter;
    }

    private static string[] Words(Game game) => game.Name.ToUpperInvariant().Split(' ');

    // ---- the pictures -----------------------------------------------------------------------

    private static TextureData PaintTitle(Game game)
    {
        var look = LookOf(game);
        var painter = Hero(new PromoPainter(TitleWidth, TitleHeight, look.Scene), look, new Vector2(128, 112), 92);
        // A dark pane behind the name so it reads on a bright sky too.
        painter.Add(Sdf.Box(443, 101, 192, 80, 16), new Color32(10, 14, 26, 150));
        var words = Words(game);
        // One line per word, 72 pixels apart. Eight letters are 47 dots, or 352.5 pixels, ending
        // at 624.5 inside the pane's edge at 635; a ninth letter or a third word would run off the
        // picture.
        for (var i = 0; i < words.Length; i++) painter.Text(words[i], new Vector2(272, 34 + i * 72), 7.5f, i == 0 ? Color32.White : look.Accent);
        return painter.Finish($"{game.Id}.title");
    }

    private static TextureData PaintCard(Game game)
    {
        var look = LookOf(game);
        var painter = Hero(new PromoPainter(CardWidth, CardHeight, look.Scene), look, new Vector2(CardWidth / 2f, 150), 150);
        // A dark strip under the name so it reads on any scene.
        painter.Add(Sdf.Box(CardWidth / 2f, 318, CardWidth / 2f, 66), new Color32(10, 14, 26, 215));
        var words = Words(game);
        // Lines centre on 286 and 346, within the strip's 252 to 384; a third would centre on 406,
        // below the picture.
        for (var i = 0; i < words.Length; i++) painter.TextCentred(words[i], new Vector2(CardWidth / 2f, 286 + i * 60), 6f, i == 0 ? Color32.White : look.Accent);
        return painter.Finish($"{game.Id}.card");
    }

    private static TextureData PaintShot(Game game, int number)
    {
        var look = LookOf(game);
        var painter = new PromoPainter(ShotSize, ShotSize, look.Scene);
        switch (number)
        {
            case 1:
                Hero(painter, look, new Vector2(100, 112), 82);
                break;
            case 2:
                // The route of a level: a dotted way to a flag, the vehicle setting off.
                for (var i = 0; i < 9; i++)
                {
                    var t = i / 8f;
                    // The way climbs from (30, 150) over (100, 65) and comes down to (170, 120):
                    // the sine makes the hill, the linear term lifts the far end by 30.
                    painter.Add(Sdf.Circle(30 + t * 140, 150 - MathF.Sin(t * MathF.PI) * 70 - t * 30, 5), look.Accent);
                }
                painter.Add(Sdf.Box(172, 62, 3, 34), new Color32(240, 240, 240));
                painter.Add(Sdf.Polygon(new(175, 30), new(200, 40), new(175, 50)), new Color32(220, 50, 50));
                // Painted last so the vehicle lies over the first dots.
                Hero(painter, look, new Vector2(42, 160), 30);
                break;
            default:
                // Three stars for a level well done.
                painter.Add(Sdf.Box(100, 100, 100, 100), new Color32(0, 0, 0, 110));
                for (var i = 0; i < 3; i++)
                    painter.Add(Sdf.Star(0, 0, 1f, 0.45f), new Color32(255, 204, 40), new Vector2(48 + i * 52, i == 1 ? 84 : 100), i == 1 ? 30 : 24);
                // The exclamation mark has its own entry in the block letters; other punctuation
                // would leave a gap.
                painter.TextCentred("WIN!", new Vector2(100, 152), 4.5f, Color32.White);
                break;
        }
        return painter.Finish($"{game.Id}.shot{number}");
    }
}
