using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Core;

namespace Busway.Engine.Rendering;

/// <summary>The sun, the ambient light, the sky and the fog of a scene; the last active one wins.</summary>
public sealed class SceneLighting : Behaviour
{
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color32 SunColor { get; set; } = new(255, 244, 226);
    public float SunIntensity { get; set; } = 1f;
    public Color32 SkyAmbient { get; set; } = new(150, 170, 200);
    public Color32 GroundAmbient { get; set; } = new(90, 84, 74);
    public Color32 SkyTop { get; set; } = new(92, 150, 220);
    public Color32 SkyHorizon { get; set; } = new(196, 220, 240);
    public Color32 FogColor { get; set; } = new(196, 220, 240);

    /// <summary>Fog density per metre (exponential squared); 0 turns fog off.</summary>
    public float FogDensity { get; set; } = 0.0035f;

    public bool Shadows { get; set; } = true;

    public static SceneLighting? Current(World world)
    {
        SceneLighting? found = null;
        for (var bi = 0; bi < world.AllBehaviours.Count; bi++)
        {
            var b = world.AllBehaviours[bi];
                if (b is SceneLighting l && l.IsActiveAndEnabled) found = l;
        }
        return found;
    }
}
