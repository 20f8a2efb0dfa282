using System.Numerics;
using Busway.Engine.Core;
using Busway.Game.Level;

namespace Busway.Game.Menu;

/// <summary>
/// Presents each bus the player browses to: the turntable swings the new bus in and brings it to
/// rest three-quarter on to the showroom camera, nose forward, where it stays (the camera, if the
/// player swung it, turns back home). It steers the turntable's own turning speed, so the
/// platform still turns in step with the physics.
/// </summary>
public sealed class ShowroomPresenter : Behaviour
{
    public BusShopSystem? shop;
    public RotatePlatform? turntable;

    /// <summary>The showroom camera's pivot, which the player may swing; it turns back home when a bus is presented.</summary>
    public GameObject? cameraPivot;

    /// <summary>Where the bus's nose comes to rest, degrees about the vertical from +Z.</summary>
    public float restYaw = 205f;

    /// <summary>How far back from rest a newly shown bus starts its swing, degrees.</summary>
    public float swingDegrees = 60f;

    /// <summary>The fastest the turntable turns while presenting, degrees per second.</summary>
    public float maxSpeed = 90f;

    private int _presented = -1;

    /// <summary>The turntable's heading, degrees in [0, 360).</summary>
    public float Yaw
    {
        get
        {
            if (!turntable.IsAlive()) return 0f;
            var f = turntable.Transform.Forward;
            var yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            return yaw < 0f ? yaw + 360f : yaw;
        }
    }

    /// <summary>Degrees the turntable still has to turn to rest, between -180 and 180.</summary>
    public float LeftToTurn
    {
        get
        {
            var d = (restYaw - Yaw) % 360f;
            if (d > 180f) d -= 360f;
            if (d < -180f) d += 360f;
            return d;
        }
    }

    protected override void OnActivate() => _presented = -1;

    protected override void OnFrame()
    {
        if (!shop.IsAlive() || !turntable.IsAlive()) return;
        if (shop.currentBusIndex != _presented)
        {
            _presented = shop.currentBusIndex;
            SetYaw(restYaw - swingDegrees);
            if (cameraPivot.IsAlive()) cameraPivot.Transform.LocalRotation = Quaternion.Identity;
        }
        var left = LeftToTurn;
        if (MathF.Abs(left) < 0.2f)
        {
            turntable.rotateSpeed = 0f;
            if (left != 0f) SetYaw(restYaw);
            return;
        }
        // Eases in: fast at first, slowing as the bus nears its resting angle.
        turntable.rotateSpeed = Math.Clamp(left * 2.5f, -maxSpeed, maxSpeed);
        if (MathF.Abs(turntable.rotateSpeed) < 6f) turntable.rotateSpeed = MathF.CopySign(6f, left);
    }

    private void SetYaw(float degrees) =>
        turntable!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
