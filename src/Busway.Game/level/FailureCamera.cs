using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Game.Hud;
using Busway.Vehicle;

namespace Busway.Game.Level;

/// <summary>
/// When a level run fails, a camera that frames the bus where the run ended: above and behind it
/// on the road's side, turned so the bus stands in the right half of the picture, beside the
/// failure panel and above the lower corners where an ad may show. It takes over from the driving camera (so a bus seen from the driver's seat is
/// seen from outside again) and follows the bus while the world behind the panel still runs.
/// </summary>
public sealed class FailureCamera : Behaviour
{
    /// <summary>The camera's object; shown only once the run has failed.</summary>
    public GameObject? failCamera;

    /// <summary>The driving camera, hidden when this one takes over.</summary>
    public GameObject? driveCamera;

    /// <summary>How far right of the picture's middle the bus stands, degrees of turn.</summary>
    public float offsetDegrees = 14f;

    /// <summary>How far the camera looks below the bus, degrees: the bus stands above the picture's lower corners, where an ad may show.</summary>
    public float lowerDegrees = 9f;

    private VehicleController? _bus;
    private Vector3 _heading;
    private float _side;
    private bool _framing;

    public bool Framing => _framing;

    protected override void OnLateFrame()
    {
        var run = GameplaySystem.Instance;
        if (!_framing)
        {
            if (!run.IsAlive() || !run.levelFailed || VehicleController.ActivePlayer is not { } bus) return;
            Begin(bus);
        }
        if (!_bus.IsAlive() || !failCamera.IsAlive()) return;
        Place();
    }

    private void Begin(VehicleController bus)
    {
        _framing = true;
        _bus = bus;
        var fwd = bus.Transform.Forward;
        _heading = new Vector3(fwd.X, 0f, fwd.Z);
        _heading = _heading.LengthSquared() > 1e-6f ? Vector3.Normalize(_heading) : Vector3.UnitZ;

        // Stand on the road's side of the bus: towards the centre line, where nothing stands.
        _side = -1f;
        if (World.FindBehaviour<GuidancePath>() is { Points.Count: >= 2 } path)
        {
            var hint = 0;
            var pos = bus.Transform.Position;
            var centre = path.PointAt(path.DistanceAlong(pos, ref hint));
            var right = Vector3.Cross(Vector3.UnitY, _heading);
            _side = Vector3.Dot(centre - pos, right) >= 0f ? 1f : -1f;
        }

        if (driveCamera.IsAlive()) driveCamera.SetActive(false);
        if (failCamera.IsAlive()) failCamera.SetActive(true);
    }

    private void Place()
    {
        var bus = _bus!;
        var size = bus.Tuning.BodySize;
        var target = bus.Transform.Position + Vector3.UnitY * (size.Y * 0.35f);
        var right = Vector3.Cross(Vector3.UnitY, _heading);
        var back = size.Z * 0.6f + 12f;
        var at = target - _heading * back + right * (_side * (size.Z * 0.35f + 5f)) + Vector3.UnitY * (size.Y + 4.5f);
        var look = EulerMath.LookRotation(Vector3.Normalize(target - at), Vector3.UnitY);
        // Turn left so the bus sits right of the middle, clear of the panel.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -offsetDegrees * MathF.PI / 180f);
        var lower = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lowerDegrees * MathF.PI / 180f);
        var t = failCamera!.Transform;
        t.Position = at;
        t.Rotation = Quaternion.Normalize(turn * look * lower);
    }
}
