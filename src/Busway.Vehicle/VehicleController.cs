using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Time;

namespace Busway.Vehicle;

/// <summary>Something that drives a bus instead of the player: the autopilot, a test.</summary>
public interface IVehicleDriver
{
    /// <summary>Called once per physics step before the bus moves.</summary>
    DriveInput Drive(VehicleController vehicle, float dt);
}

/// <summary>
/// Drives one bus: pedals (the throttle is the fuel input), steering, handbrake, the engine,
/// the automatic gearbox with reverse on the brake at a standstill, and four ray-cast wheels on
/// the bus's physics body. The player's bus reads the keyboard, the gamepad and the on-screen
/// controls; a bus with a <see cref="Driver"/> obeys it; otherwise the inputs stay as code set
/// them.
/// </summary>
public sealed class VehicleController : Behaviour
{
    // The active vehicle and the input mode belong to the program run, like the game's statics.
    private static readonly RunLocal<VehicleController?> RunActivePlayer = new();
    private static readonly RunLocal<MobileInputMode> RunInputMode = new();

    private VehicleTuning _tuning = new();
    private Powertrain _powertrain;
    private WheelSet _wheels;
    private float _steerDegrees;
    private readonly KeySteering _keySteering = new();

    public VehicleController()
    {
        _powertrain = new Powertrain(_tuning);
        _wheels = new WheelSet(_tuning);
    }

    /// <summary>The bus the player drives now: the last player bus that became active, while it lives.</summary>
    public static VehicleController? ActivePlayer
    {
        get
        {
            var player = RunActivePlayer.Value;
            return player.IsAlive() && player.IsActiveAndEnabled ? player : null;
        }
    }

    /// <summary>Whether the on-screen controls show arrow buttons or the steering wheel; one for the whole game.</summary>
    public static MobileInputMode InputMode
    {
        get => RunInputMode.Value;
        set => RunInputMode.Value = value;
    }

    /// <summary>The figures this bus drives by. Setting it resets the gearbox.</summary>
    public VehicleTuning Tuning
    {
        get => _tuning;
        set
        {
            _tuning = value ?? throw new ArgumentNullException(nameof(value));
            _powertrain = new Powertrain(_tuning);
            _wheels = new WheelSet(_tuning);
        }
    }

    /// <summary>The physics body the wheels push; found on the object at start when not set.</summary>
    public IVehicleBody? Body { get; set; }

    /// <summary>Reads the player's devices and on-screen controls, and may become <see cref="ActivePlayer"/>.</summary>
    public bool IsPlayer { get; set; } = true;

    /// <summary>Drives the bus in place of the player while set.</summary>
    public IVehicleDriver? Driver { get; set; }

    // ---- inputs ----

    /// <summary>Accelerator pedal (the engine's fuel), 0..1.</summary>
    public float FuelInput { get; set; }

    public float BrakeInput { get; set; }

    /// <summary>-1 full left .. 1 full right.</summary>
    public float SteerInput { get; set; }

    public bool HandbrakeInput { get; set; }

    /// <summary>With the engine stopped the accelerator does nothing; the brakes still work.</summary>
    public bool EngineRunning { get; set; } = true;

    // ---- what the bus does ----

    /// <summary>Speed over the ground in km/h, whichever way the bus rolls.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>Speed along the bus's nose, m/s; negative when rolling backwards.</summary>
    public float ForwardSpeed { get; private set; }

    public int Gear => _powertrain.Gear;
    public bool InReverse => _powertrain.InReverse;
    public float Rpm => _powertrain.Rpm;

    /// <summary>Engine speed 0..1 for the engine sound's pitch.</summary>
    public float EnginePitch => _powertrain.EnginePitch;

    /// <summary>Angle of the front wheels, degrees, positive to the right.</summary>
    public float SteerAngle => _steerDegrees;

    public ReadOnlySpan<WheelState> Wheels => _wheels.Wheels;
    public int GroundedWheels => _wheels.GroundedCount;

    /// <summary>The camera mode the driving camera shows this bus in.</summary>
    public CameraMode CameraMode { get; set; } = CameraMode.Chase;

    /// <summary>Stops the engine: no fuel, not running.</summary>
    public void StopEngine()
    {
        FuelInput = 0f;
        EngineRunning = false;
    }

    public void StartEngine() => EngineRunning = true;

    /// <summary>Chase, close, driver's seat, top, and round again.</summary>
    public void NextCameraMode() => CameraMode = (CameraMode)(((int)CameraMode + 1) % CameraModes.Count);

    /// <summary>Makes this bus the one the player drives and the cameras follow.</summary>
    public void MakeActivePlayer()
    {
        IsPlayer = true;
        RunActivePlayer.Value = this;
    }

    protected override void OnStart()
    {
        Body ??= GameObject.GetBehaviour<IVehicleBody>();
    }

    protected override void OnActivate()
    {
        if (!IsPlayer) return;
        RunActivePlayer.Value = this;
        DriverAids.Load(Prefs);
    }

    protected override void OnDeactivate()
    {
        if (RunActivePlayer.Value == this) RunActivePlayer.Value = null;
    }

    protected override void OnFrame()
    {
        if (IsPlayer && Driver is null && ActivePlayer == this && DeviceInput.CameraPressed(Input)) NextCameraMode();
    }

    protected override void OnPhysicsStep()
    {
        const float dt = GameClock.FixedDeltaTime;
        ReadInputs(dt);
        var body = Body;
        if (body is null) return;

        var rot = body.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var velocity = body.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);
        SpeedKmh = velocity.Length() * 3.6f;

        _powertrain.Step(FuelInput, BrakeInput, ForwardSpeed, EngineRunning, dt);
        _steerDegrees = Steering.Step(_tuning, _steerDegrees, SteerInput, ForwardSpeed, dt);
        if (body.IsKinematic) return;

        _wheels.Step(body, _steerDegrees * MathF.PI / 180f, _powertrain.DriveAcceleration, _powertrain.BrakeDeceleration, HandbrakeInput, dt);
        if (_wheels.GroundedCount > 0) Resist(body, velocity);
        Stabilise(body, rot);
    }

    private void ReadInputs(float dt)
    {
        DriveInput input;
        if (Driver is not null)
        {
            input = Driver.Drive(this, dt);
        }
        else if (IsPlayer && ActivePlayer == this)
        {
            input = DriverAids.Apply(DeviceInput.Read(Input), SpeedKmh);
            var keys = DeviceInput.SteerKeys(Input);
            if (DrivingControls.Current is { } screen)
            {
                var asked = screen.Asked;
                // The arrow buttons are on/off like the keys and steer the same way; the wheel is dragged to an angle.
                if (RunInputMode.Value == MobileInputMode.TouchButtons)
                {
                    if (keys == 0) keys = Math.Sign(asked.Steer);
                    asked = asked with { Steer = 0f };
                }
                input = DriveInput.Merge(input, asked);
            }
            // The player's steering sensitivity and assist shape the keys' steering as they do the stick's.
            var keySteer = DriverAids.Apply(DriveInput.Idle with { Steer = _keySteering.Step(keys, dt) }, SpeedKmh).Steer;
            input = DriveInput.Merge(input, input with { Steer = keySteer });
        }
        else
        {
            return;
        }
        input = input.Clamped();
        FuelInput = EngineRunning ? input.Throttle : 0f;
        BrakeInput = input.Brake;
        SteerInput = input.Steer;
        HandbrakeInput = input.Handbrake;
    }

    /// <summary>Rolling resistance and air drag, at the centre of mass.</summary>
    private void Resist(IVehicleBody body, Vector3 velocity)
    {
        var speed = velocity.Length();
        if (speed < 1e-3f) return;
        var dir = velocity / speed;
        var rolling = _tuning.RollingResistance * MathF.Min(1f, speed / 0.5f);
        var drag = _tuning.DragCoefficient * speed * speed;
        body.AddForce(-dir * (rolling + drag) * body.Mass);
    }

    /// <summary>
    /// A heavy bus with a low chassis barely pitches or rolls: damp those turns hard, and lean a
    /// tipping bus back towards upright before it can go over.
    /// </summary>
    private static void Stabilise(IVehicleBody body, Quaternion rot)
    {
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var w = body.AngularVelocity;
        var yawRate = Vector3.Dot(w, Vector3.UnitY) * Vector3.UnitY;
        var tumble = w - yawRate;
        tumble *= 0.9f;
        var tilt = Vector3.Cross(up, Vector3.UnitY);
        var tiltAmount = tilt.Length();
        if (tiltAmount > 0.17f)
        {
            // Past about ten degrees, turn back towards upright; harder the further it leans.
            tumble += tilt / tiltAmount * (tiltAmount - 0.17f) * 2.5f;
        }
        body.AngularVelocity = yawRate + tumble;
    }
}
