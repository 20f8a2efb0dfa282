namespace Busway.Vehicle;

/// <summary>
/// Engine, automatic gearbox, governor and the pedal logic of one bus. Pure arithmetic on
/// pedals and speed, stepped once per physics step: it says how hard the driven wheels push and
/// how hard the brakes hold, as accelerations (m/s²) so the body's mass does not matter.
/// Holding the brake at a standstill selects reverse; then the brake pedal drives backwards and
/// the accelerator brakes, until the accelerator at a standstill selects drive again.
/// </summary>
public sealed class Powertrain
{
    public const float IdleRpm = 700f;
    public const float RedlineRpm = 2600f;

    /// <summary>Below this speed (m/s, about 2 km/h) the bus counts as standing.</summary>
    public const float StandstillSpeed = 0.55f;

    /// <summary>How long the brake must be held at a standstill before reverse engages, seconds.</summary>
    public const float ReverseDelay = 0.25f;

    private const float ShiftTime = 0.3f;
    private const float GovernorBand = 0.02f;
    private const float EngineBraking = 0.25f;

    private readonly VehicleTuning _tuning;
    private readonly float[] _gearTop;
    private float _directionTimer;
    private float _shiftTimer;

    public Powertrain(VehicleTuning tuning)
    {
        _tuning = tuning;
        _gearTop = new float[tuning.GearCount];
        for (var g = 0; g < _gearTop.Length; g++)
        {
            // Short low gears, long top gear: the top gear still has room above the governor.
            var x = (g + 1f) / _gearTop.Length;
            _gearTop[g] = tuning.TopSpeed * 1.08f * MathF.Pow(x, 1.35f);
        }
        Gear = 1;
    }

    /// <summary>-1 reverse, 0 neutral (engine off), 1.. forward gears.</summary>
    public int Gear { get; private set; }

    public bool InReverse { get; private set; }

    public float Rpm { get; private set; } = IdleRpm;

    /// <summary>0 at idle (or engine off) to 1 at the redline, for the engine sound's pitch.</summary>
    public float EnginePitch { get; private set; }

    /// <summary>Drive along the bus's forward axis, m/s² (negative in reverse).</summary>
    public float DriveAcceleration { get; private set; }

    /// <summary>Brake deceleration against the motion, m/s² (never negative).</summary>
    public float BrakeDeceleration { get; private set; }

    /// <summary>
    /// One step. <paramref name="forwardSpeed"/> is the speed along the bus's nose, m/s,
    /// negative when rolling backwards.
    /// </summary>
    public void Step(float throttle, float brake, float forwardSpeed, bool engineRunning, float dt)
    {
        throttle = Clamp01(throttle);
        brake = Clamp01(brake);
        var standing = MathF.Abs(forwardSpeed) < StandstillSpeed;

        SelectDirection(throttle, brake, standing, dt);

        var accelPedal = InReverse ? brake : throttle;
        var brakePedal = InReverse ? throttle : brake;
        if (!engineRunning) accelPedal = 0f;

        var speedAlong = InReverse ? -forwardSpeed : forwardSpeed;
        if (engineRunning && !InReverse) Shift(MathF.Max(speedAlong, 0f), dt);
        DriveAcceleration = engineRunning ? DriveFor(accelPedal, speedAlong, dt) : 0f;
        if (InReverse) DriveAcceleration = -DriveAcceleration;

        BrakeDeceleration = brakePedal * _tuning.BrakeDeceleration;
        if (engineRunning && accelPedal < 0.05f && !standing) BrakeDeceleration += EngineBraking;
        UpdateRpm(MathF.Abs(forwardSpeed), accelPedal, engineRunning);
    }

    private void SelectDirection(float throttle, float brake, bool standing, float dt)
    {
        var wantsOther = standing && (InReverse ? throttle > 0.1f && brake < 0.1f : brake > 0.1f && throttle < 0.1f);
        _directionTimer = wantsOther ? _directionTimer + dt : 0f;
        if (_directionTimer < ReverseDelay) return;
        InReverse = !InReverse;
        _directionTimer = 0f;
        Gear = InReverse ? -1 : 1;
        _shiftTimer = 0f;
    }

    private float DriveFor(float pedal, float speed, float dt)
    {
        if (pedal <= 0f) return 0f;
        var top = InReverse ? _tuning.ReverseTopSpeed : _tuning.TopSpeed;
        var v = MathF.Max(speed, 0f);
        var available = MathF.Min(_tuning.LaunchAcceleration, _tuning.SpecificPower / MathF.Max(v, 0.1f));
        // The governor fades the power out over the last two percent below the top speed.
        var governor = Math.Clamp((top - v) / (GovernorBand * top), 0f, 1f);
        var shifting = !InReverse && _shiftTimer > 0f ? 0.35f : 1f;
        return pedal * available * governor * shifting;
    }

    private void Shift(float v, float dt)
    {
        if (_shiftTimer > 0f) _shiftTimer = MathF.Max(0f, _shiftTimer - dt);
        if (Gear < 1) Gear = 1;
        while (Gear > 1 && v < _gearTop[Gear - 2] * 0.6f) Gear--;
        if (Gear < _gearTop.Length && v > _gearTop[Gear - 1] * 0.93f)
        {
            Gear++;
            _shiftTimer = ShiftTime;
        }
    }

    private void UpdateRpm(float speed, float pedal, bool engineRunning)
    {
        if (!engineRunning)
        {
            Rpm = 0f;
            EnginePitch = 0f;
            if (!InReverse) Gear = 0;
            return;
        }
        var gearTop = InReverse ? _tuning.ReverseTopSpeed * 1.1f : _gearTop[Math.Max(0, Gear - 1)];
        var fraction = Math.Clamp(speed / gearTop, 0f, 1f);
        // A standing bus with the pedal down revs a little against the torque converter.
        fraction = MathF.Max(fraction, pedal * 0.25f);
        Rpm = IdleRpm + (RedlineRpm - IdleRpm) * fraction;
        EnginePitch = Math.Clamp(fraction * 0.85f + pedal * 0.15f, 0f, 1f);
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
