using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Content.Showroom;

/// <summary>Swings the showroom camera slowly round the display so every side gets seen.</summary>
public sealed class ShowroomOrbit : Behaviour
{
    public Vector3 Target { get; set; }
    public float Radius { get; set; } = 30f;
    public float Height { get; set; } = 8f;

    /// <summary>Degrees per second; the swing stays within ±35° of straight on.</summary>
    public float Speed { get; set; } = 8f;

    protected override void OnLateFrame()
    {
        var angle = MathF.Sin((float)Time.RealTime * Speed * MathF.PI / 180f) * 35f * MathF.PI / 180f;
        Transform.Position = Target + new Vector3(MathF.Sin(angle) * Radius, Height, -MathF.Cos(angle) * Radius);
        Transform.LookAt(Target);
    }
}

/// <summary>Keeps a showroom widget's fill or effect factor moving so the animation can be judged.</summary>
public sealed class ShowroomPulse : Behaviour
{
    protected override void OnFrame()
    {
        var t = 0.5f + 0.5f * MathF.Sin((float)Time.RealTime * 1.3f);
        if (GameObject.GetBehaviour<Engine.Widgets.Image>() is { } image) image.FillAmount = 0.15f + 0.85f * t;
        if (GameObject.GetBehaviour<Engine.Widgets.TransitionEffect>() is { } wipe) wipe.EffectFactor = t;
    }
}
