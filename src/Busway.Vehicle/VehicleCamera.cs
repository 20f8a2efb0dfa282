using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Rendering;

namespace Busway.Vehicle;

public enum CameraMode
{
    /// <summary>Behind and above, lagging a little through turns.</summary>
    Chase,

    /// <summary>Near behind the rear, looking over the roof.</summary>
    Close,

    /// <summary>From the driver's seat, looking down the road.</summary>
    Driver,

    /// <summary>High above, looking down ahead of the bus.</summary>
    Top,
}

public static class CameraModes
{
    public static int Count => 4;
}

/// <summary>
/// The driving camera: follows the active player bus (or <see cref="Target"/>) in that bus's
/// camera mode. Its object is found by <see cref="ObjectName"/>; the game hides it during the
/// countdown and after the finish by deactivating that object.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public const string ObjectName = "DrivingCamera";

    private Vector3 _position;
    private Vector3 _lookDirection = Vector3.UnitZ;
    private bool _placed;
    private VehicleController? _following;
    private CameraMode _mode;
    private DriverCabin? _cabin;
    private Camera? _lens;
    private float _lensFieldOfView;

    /// <summary>Follows this bus instead of the active player bus.</summary>
    public VehicleController? Target { get; set; }

    public VehicleController? Following => Target.IsAlive() ? Target : VehicleController.ActivePlayer;

    /// <summary>Makes the driving camera object: a camera that draws over the scenery cameras.</summary>
    public static GameObject Create(Engine.Scenes.Scene scene, float depth = 10f)
    {
        var obj = scene.Create(ObjectName);
        var camera = obj.AddBehaviour<Camera>();
        camera.Depth = depth;
        camera.FieldOfView = 60f;
        camera.FarClip = 1500f;
        obj.AddBehaviour<VehicleCamera>();
        return obj;
    }

    /// <summary>The place and aim of the camera for a bus pose in a mode, before smoothing.</summary>
    public static (Vector3 position, Vector3 lookAt) Pose(CameraMode mode, Vector3 busPosition, Quaternion busRotation, Vector3 bodySize)
    {
        // The camera turns with the bus's heading only, so bumps and lean do not shake it.
        var fwd = Vector3.Transform(Vector3.UnitZ, busRotation);
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var halfLength = bodySize.Z * 0.5f;
        var height = bodySize.Y;
        return mode switch
        {
            // Near behind, just over the roof line, so the road ahead shows over the bus.
            CameraMode.Close => (busPosition - flat * (halfLength + 5f) + Vector3.UnitY * (height + 1.3f),
                busPosition + flat * 16f + Vector3.UnitY * (height * 0.4f)),
            CameraMode.Driver => (busPosition + flat * (halfLength - 1.2f) + Vector3.UnitY * (height * 0.3f) + RightOf(flat) * (-0.6f),
                busPosition + flat * (halfLength + 30f) + Vector3.UnitY * (height * 0.1f)),
            CameraMode.Top => (busPosition - flat * 6f + Vector3.UnitY * 32f,
                busPosition + flat * 12f),
            _ => (busPosition - flat * (halfLength + 11f) + Vector3.UnitY * (height + 3.5f),
                busPosition + flat * 8f + Vector3.UnitY * (height * 0.4f)),
        };
    }

    protected override void OnDeactivate() => LeaveSeat();

    /// <summary>In the seat the camera rides with the body, so the cabin around it holds still on bumps.</summary>
    private void SitInCabin(VehicleController bus, DriverCabin cabin)
    {
        cabin.SetSeated(true);
        var (position, rotation) = cabin.View();
        Transform.Position = position;
        Transform.Rotation = rotation;
        _position = position;
        _lookDirection = Vector3.Transform(Vector3.UnitZ, rotation);
        _placed = true;
        _following = bus;
        _mode = CameraMode.Driver;
        _lens ??= GameObject.GetBehaviour<Camera>();
        if (_lens is not null && _lens.FieldOfView != cabin.FieldOfView)
        {
            _lensFieldOfView = _lens.FieldOfView;
            _lens.FieldOfView = cabin.FieldOfView;
        }
    }

    private void LeaveSeat()
    {
        if (_cabin.IsAlive()) _cabin.SetSeated(false);
        if (_lens is not null && _lensFieldOfView > 0f)
        {
            _lens.FieldOfView = _lensFieldOfView;
            _lensFieldOfView = 0f;
        }
    }

    private static Vector3 RightOf(Vector3 flatForward) => Vector3.Cross(Vector3.UnitY, flatForward);

    protected override void OnLateFrame()
    {
        // The player's field of view, so a change in the settings shows in the next frame.
        if (GameObject.GetBehaviour<Camera>() is { } lens && lens.FieldOfView != World.Graphics.FieldOfView)
            lens.FieldOfView = World.Graphics.FieldOfView;
        var bus = Following;
        if (bus is null)
        {
            LeaveSeat();
            return;
        }
        if (bus != _following)
        {
            LeaveSeat();
            _cabin = bus.GameObject.GetBehaviour<DriverCabin>();
        }
        if (bus.CameraMode == CameraMode.Driver && _cabin.IsAlive())
        {
            SitInCabin(bus, _cabin!);
            return;
        }
        LeaveSeat();
        var (pos, look) = Pose(bus.CameraMode, bus.Transform.Position, bus.Transform.Rotation, bus.Tuning.BodySize);
        var dir = look - pos;
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector3.Normalize(dir);
        var dt = Time.DeltaTime;
        var snap = !_placed || bus != _following || bus.CameraMode != _mode || bus.CameraMode == CameraMode.Driver;
        if (snap)
        {
            _position = pos;
            _lookDirection = dir;
        }
        else
        {
            // Critically damped follow: the chase camera swings out a little in turns and on braking.
            var k = 1f - MathF.Exp(-dt * (bus.CameraMode == CameraMode.Top ? 6f : 8f));
            _position = Vector3.Lerp(_position, pos, k);
            var turn = 1f - MathF.Exp(-dt * 10f);
            _lookDirection = Vector3.Normalize(Vector3.Lerp(_lookDirection, dir, turn));
        }
        _placed = true;
        _following = bus;
        _mode = bus.CameraMode;
        Transform.Position = _position;
        Transform.Rotation = EulerMath.LookRotation(_lookDirection, Vector3.UnitY);
    }
}
