using Busway.Engine.Assets;
using Busway.Engine.Core;

namespace Busway.Engine.Rendering;

/// <summary>
/// Draws what the world holds. The world calls <see cref="BeginFrame"/> in the render step
/// (cameras, then widgets), then runs the overlay hooks, whose pictures arrive through
/// <see cref="DrawOverlayPicture"/>, then <see cref="EndFrame"/>.
/// </summary>
public interface IRenderer
{
    void BeginFrame(World world);

    /// <summary>A picture drawn on top of everything, in window pixels.</summary>
    void DrawOverlayPicture(TextureData picture, ScreenRect rect, Color32 tint);

    void EndFrame(World world);
}

/// <summary>A rectangle in window pixels, origin top left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}
