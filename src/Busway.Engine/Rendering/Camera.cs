using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Core;

namespace Busway.Engine.Rendering;

/// <summary>
/// A view of the scene from its object's transform, looking along +Z. Of the cameras that draw
/// to the screen, the enabled one with the highest depth is shown; cameras with a target
/// texture draw into it first.
/// </summary>
public sealed class Camera : Behaviour
{
    public float Depth { get; set; }
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1200f;
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Mirrors the picture left to right (a rear-view mirror).</summary>
    public bool FlipHorizontally { get; set; }

    public Color32? ClearColor { get; set; }

    /// <summary>
    /// A projection (view space → clip space, row vectors, looking along +Z) used instead of the
    /// one made from the field of view; a mirror sets an oblique one to clip at its surface.
    /// </summary>
    public Matrix4x4? ProjectionOverride { get; set; }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>The screen camera that draws this frame: highest depth among the enabled ones.</summary>
    public static Camera? Main(World world)
    {
        Camera? best = null;
        for (var bi = 0; bi < world.AllBehaviours.Count; bi++)
        {
            var b = world.AllBehaviours[bi];
                if (b is Camera { TargetTexture: null } c && c.IsActiveAndEnabled && (best is null || c.Depth >= best.Depth)) best = c;
        }
        return best;
    }
}
