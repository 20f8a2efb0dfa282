namespace Busway.Engine.Rendering;

/// <summary>An off-screen picture a camera draws into (a mirror); materials can show it.</summary>
public sealed class RenderTexture
{
    public RenderTexture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Set by a renderer that has created it; the engine never reads it.</summary>
    public object? DeviceHandle { get; set; }
}
