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
        Pixels = pixels;
        Repeat = repeat;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    /// <summary>Tiles when sampled outside 0..1 (asphalt, grass); pictures clamp.</summary>
    public bool Repeat { get; }

    public Color32 this[int x, int y] => Pixels[y * Width + x];

    /// <summary>Set by a renderer that has uploaded this texture; the engine never reads it.</summary>
    public object? DeviceHandle { get; set; }
}
