using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Game.Level;

namespace Busway.Content.Menu;

/// <summary>
/// Shows a mirror's reflection on its own surface: the material of the mesh beside the
/// <see cref="MirrorReflection"/> takes the picture the reflection camera draws.
/// </summary>
public sealed class MirrorSurface : Behaviour
{
    private MirrorReflection? _mirror;
    private MeshRenderer? _surface;

    protected override void OnStart()
    {
        _mirror = GameObject.GetBehaviour<MirrorReflection>();
        _surface = GameObject.GetBehaviour<MeshRenderer>();
    }

    protected override void OnLateFrame()
    {
        if (_mirror is null || _surface?.Material is not { } material) return;
        // The reflection draws after the mirror's own late-frame step, which may make a new picture.
        var picture = _mirror.ReflectionCamera is { Enabled: true } ? _mirror.ReflectionTexture : null;
        if (material.RenderTexture != picture) material.RenderTexture = picture;
    }
}
