namespace Busway.Engine.Assets;

/// <summary>
/// An RGBA picture in memory, row 0 at the top. Textures for materials and pictures for
/// widgets are both this; a renderer uploads it once and keeps its handle here.
/// </summary>
public sealed class TextureData
{
    public TextureData(string name, int width, int height, Color32[] pixels, bool repeat = false)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"texture '{name}': {pixels.Length} pixels do not fill {width}x{height}");
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        Repeat = repeat;
    }

    private Color32[]? _pixels;
    private Func<Color32[]>? _remake;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels; made again first if they were let go (<see cref="ReleasePixels"/>).</summary>
    public Color32[] Pixels
    {
        get
        {
            var pixels = _pixels;
            if (pixels is not null) return pixels;
            pixels = _remake!();
            if (pixels.Length != Width * Height)
                throw new InvalidOperationException($"texture '{Name}' was made again with {pixels.Length} pixels, not {Width}x{Height}");
            _pixels = pixels;
            return pixels;
        }
    }

    /// <summary>False while the pixels are let go (they come back when read).</summary>
    public bool HoldsPixels => _pixels is not null;

    /// <summary>
    /// How the pixels can be made again (the shared picture's maker or the asset cache), which
    /// lets a renderer that has uploaded them let its copy go.
    /// </summary>
    public void CanBeRemade(Func<Color32[]> remake) => _remake = remake;

    /// <summary>Lets the pixels go if they can be made again; returns whether they went.</summary>
    public bool ReleasePixels()
    {
        if (_remake is null) return false;
        _pixels = null;
        return true;
    }

    /// <summary>Tiles when sampled outside 0..1 (asphalt, grass); pictures clamp.</summary>
    public bool Repeat { get; }

    public Color32 this[int x, int y] => Pixels[y * Width + x];

    /// <summary>Set by a renderer that has uploaded this texture; the engine never reads it.</summary>
    public object? DeviceHandle { get; set; }
}
