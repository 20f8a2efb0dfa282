using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Game.Level;

/// <summary>A camera that slowly turns about its own vertical axis (menu backdrops).</summary>
public sealed class RotateCamera : Behaviour
{
    /// <summary>Degrees per second of game time.</summary>
    public float rotateSpeed;

    protected override void OnLateFrame() => Transform.Rotate(Vector3.UnitY, rotateSpeed * Time.DeltaTime);
}
