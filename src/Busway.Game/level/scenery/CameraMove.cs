using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Game.Level;

/// <summary>
/// Lets the player swing a camera by holding the pointer on the left (turn left) or the right
/// (turn right) half of the screen. Nothing moves while the pointer is up or exactly in the middle.
/// </summary>
public sealed class CameraMove : Behaviour
{
    /// <summary>Where the pointer was last seen held, in window pixels.</summary>
    public Vector3 Difference;

    /// <summary>Degrees per second of game time.</summary>
    public float rotateSpeed = 50f;

    protected override void OnFrame()
    {
        if (!Input.PointerHeld) return;
        var pointer = Input.PointerPosition;
        Difference = new Vector3(pointer.X, pointer.Y, 0f);
        var half = (float)((int)Input.ScreenSize.X / 2);
        var direction = pointer.X < half ? -1f : pointer.X > half ? 1f : 0f;
        if (direction == 0f) return;
        var angles = Transform.EulerAngles;
        angles.Y += direction * rotateSpeed * Time.DeltaTime;
        Transform.EulerAngles = angles;
    }
}
