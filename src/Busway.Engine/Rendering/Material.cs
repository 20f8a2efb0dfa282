using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Engine.Rendering;

/// <summary>How a surface looks: a colour times the mesh's vertex colours times a texture.</summary>
public sealed class Material
{
    public Material(string name, Color32? color = null, TextureData? texture = null)
    {
        Name = name;
        Color = color ?? Color32.White;
        Texture = texture;
    }

    public string Name { get; }
    public Color32 Color { get; set; }
    public TextureData? Texture { get; set; }

    /// <summary>Shown instead of <see cref="Texture"/> when set: what another camera drew (a mirror).</summary>
    public RenderTexture? RenderTexture { get; set; }

    /// <summary>Texture repeats per metre of UV (the mesh's UVs are multiplied by this).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Scrolls the main texture; animated by scenery (water, flare strips).</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Ignores the sun and the shadows (lights, sky, flares).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blends by alpha and draws after the solid surfaces.</summary>
    public bool Transparent { get; set; }

    /// <summary>Extra light the surface gives off, added after lighting.</summary>
    public float Emission { get; set; }

    public override string ToString() => Name;
}
