using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Rendering;

namespace Busway.Desktop.Rendering;

/// <summary>The light and air of one frame: sun, two-colour ambient, sky gradient and fog.</summary>
public readonly record struct SceneLight(
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 AmbientSky,
    Vector3 AmbientGround,
    Color32 SkyTop,
    Color32 SkyHorizon,
    Color32 FogColor,
    float FogDensity,
    bool Shadows)
{
    /// <summary>A clear midday, used when a scene has no lighting of its own.</summary>
    public static SceneLight Default { get; } = From(new SceneLighting());

    public static SceneLight From(SceneLighting l)
    {
        var dir = l.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(l.SunDirection) : -Vector3.UnitY;
        return new SceneLight(
            dir,
            ViewMath.ToVector3(l.SunColor) * MathF.Max(0f, l.SunIntensity),
            ViewMath.ToVector3(l.SkyAmbient),
            ViewMath.ToVector3(l.GroundAmbient),
            l.SkyTop,
            l.SkyHorizon,
            l.FogColor,
            MathF.Max(0f, l.FogDensity),
            l.Shadows);
    }
}
