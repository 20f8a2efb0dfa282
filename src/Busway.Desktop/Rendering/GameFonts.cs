using System.Buffers;
using System.Text;
using System.Numerics;
using Busway.Engine.Assets;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The game's text faces: DejaVu Sans and its bold cut, shipped beside the executable (or the
/// system's copy), rasterised large and mipmapped so labels stay crisp at any scale of the
/// layout. Should both be missing the game still shows text in raylib's built-in pixel font,
/// scaled by whole numbers.
/// </summary>
public sealed unsafe class GameFonts : IDisposable
{
    /// <summary>Glyph height the faces are rasterised at; drawing smaller samples the mipmaps.</summary>
    public const int BaseSize = 96;

    private static readonly string[] RegularNames = ["DejaVuSans.ttf", "dejavu-sans.ttf"];
    private static readonly string[] BoldNames = ["DejaVuSans-Bold.ttf", "dejavu-sans-bold.ttf"];

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    private GameFonts(Font regular, Font bold, bool ownsRegular, bool ownsBold, string description, bool fallback)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
        Description = description;
        IsFallback = fallback;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>True when the built-in pixel font stands in for DejaVu Sans.</summary>
    public bool IsFallback { get; }

    /// <summary>Which files were loaded, for the log.</summary>
    public string Description { get; }

    /// <summary>Folders searched for the font files, most likely first.</summary>
    public static IReadOnlyList<string> DefaultFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = new List<string>
        {
            Path.Combine(AppContext.BaseDirectory, "Fonts"),
            "/usr/share/fonts/truetype/dejavu",
            "/usr/share/fonts/dejavu",
            "/usr/share/fonts/TTF",
            "/usr/share/fonts/dejavu-sans-fonts",
            "/usr/share/fonts/truetype",
            "/usr/local/share/fonts",
            "/usr/X11R6/lib/X11/fonts/TTF",
            "/Library/Fonts",
            Path.Combine(home, "Library", "Fonts"),
            Path.Combine(home, ".local", "share", "fonts"),
            Path.Combine(home, ".fonts"),
        };
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) folders.Add(windows);
        return folders;
    }

    /// <summary>The first folder in <paramref name="folders"/> holding one of <paramref name="names"/>.</summary>
    public static string? Find(IEnumerable<string> folders, IReadOnlyList<string> names)
    {
        foreach (var folder in folders)
        {
            foreach (var name in names)
            {
                var path = Path.Combine(folder, name);
                if (File.Exists(path)) return path;
            }
        }
        return null;
    }

    /// <summary>Loads the faces (a window must be open); <paramref name="log"/> hears which ones.</summary>
    public static GameFonts Load(Action<string>? log = null, IEnumerable<string>? folders = null)
    {
        GraphicsContext.RequireOpen("loading fonts");
        log ??= _ => { };
        var search = (folders ?? DefaultFolders()).ToList();
        var regularPath = Find(search, RegularNames);
        if (regularPath is not null && TryLoad(regularPath, out var regular))
        {
            var boldPath = Find(search, BoldNames);
            if (boldPath is not null && TryLoad(boldPath, out var bold))
                return new GameFonts(regular, bold, true, true, $"{regularPath}, {boldPath}", false);
            log($"Font: no DejaVu Sans Bold beside {regularPath}; bold labels use the regular face");
            return new GameFonts(regular, regular, true, false, regularPath, false);
        }
        log($"Font: DejaVu Sans not found (looked in {string.Join(", ", search)}); using raylib's built-in pixel font");
        var builtIn = Raylib.GetFontDefault();
        return new GameFonts(builtIn, builtIn, false, false, "raylib built-in font", true);
    }

    private static bool TryLoad(string path, out Font font)
    {
        if (CoverageAtlas.TryLoad(path, BaseSize, Codepoints, out font)) return true;
        font = Raylib.LoadFontEx(path, BaseSize, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return false;
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        // Text is drawn from the atlas alone; raylib would keep each glyph's own picture too
        // (cut from the atlas, for drawing text into images, which the game never does).
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image.Data = null;
        }
        return true;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }

    private Font Face(bool bold) => bold ? Bold : Regular;

    /// <summary>The size text is actually drawn at: any size for the TrueType faces, whole multiples of the pixel font.</summary>
    public float DrawSize(float size)
    {
        if (!IsFallback) return size;
        var unit = Math.Max(1, Regular.BaseSize);
        return Math.Max(1, MathF.Round(size / unit)) * unit;
    }

    private float Spacing(float size) => IsFallback ? DrawSize(size) / Math.Max(1, Regular.BaseSize) : 0f;

    public Vector2 Measure(string text, float size, bool bold = false)
    {
        var s = DrawSize(size);
        return Raylib.MeasureTextEx(Face(bold), text, s, Spacing(size));
    }

    public void Draw(string text, Vector2 position, float size, Color32 color, bool bold = false)
    {
        var s = DrawSize(size);
        if (IsFallback) position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Raylib.DrawTextEx(Face(bold), text, position, s, Spacing(size), ViewMath.ToColor(color));
    }

    /// <summary>Measures a stretch of text without making a string of it (a wrapped line, a candidate line).</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        var s = DrawSize(size);
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        var buffer = max <= StackTextBytes ? stackalloc byte[StackTextBytes] : (rented = ArrayPool<byte>.Shared.Rent(max));
        buffer[Encoding.UTF8.GetBytes(text, buffer)] = 0;
        Vector2 result;
        fixed (byte* p = buffer) result = Raylib.MeasureTextEx(Face(bold), (sbyte*)p, s, Spacing(size));
        if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        return result;
    }

    /// <summary>Draws a stretch of text without making a string of it.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color32 color, bool bold = false)
    {
        var s = DrawSize(size);
        if (IsFallback) position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        var buffer = max <= StackTextBytes ? stackalloc byte[StackTextBytes] : (rented = ArrayPool<byte>.Shared.Rent(max));
        buffer[Encoding.UTF8.GetBytes(text, buffer)] = 0;
        fixed (byte* p = buffer) Raylib.DrawTextEx(Face(bold), (sbyte*)p, position, s, Spacing(size), ViewMath.ToColor(color));
        if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
    }

    /// <summary>Text up to this many UTF-8 bytes is handed to raylib from the stack.</summary>
    private const int StackTextBytes = 512;

    public void Dispose()
    {
        if (!GraphicsContext.IsOpen) return;
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold) Raylib.UnloadFont(Bold);
    }
}
