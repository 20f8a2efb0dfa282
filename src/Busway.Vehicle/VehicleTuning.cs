using System.Numerics;

namespace Busway.Vehicle;

/// <summary>
/// How one bus drives: the four ratings the shop shows (real top speed in km/h, acceleration,
/// handling and grip on 0–10) and the body it drives with. The game fills one from the bus
/// record; everything the controller needs is derived here so the figures mean the same on
/// every bus.
/// </summary>
public sealed record VehicleTuning
{
    /// <summary>Top speed on a flat straight, km/h; the governor holds the bus there.</summary>
    public float TopSpeedKmh { get; init; } = 110f;

    /// <summary>0–10: how quickly the bus gets to its top speed.</summary>
    public float Acceleration { get; init; } = 5f;

    /// <summary>0–10: how quickly and how far the front wheels turn.</summary>
    public float Handling { get; init; } = 5f;

    /// <summary>0–10: how hard the tyres hold sideways before they slide.</summary>
    public float Grip { get; init; } = 5f;

    /// <summary>Width (x), height (y) and length (z) of the body in metres.</summary>
    public Vector3 BodySize { get; init; } = new(2.5f, 3.0f, 11f);

    /// <summary>
    /// How far the centre of mass sits below the middle of the body box, metres: engine,
    /// batteries and chassis are low. The object's position is the centre of mass; the body's
    /// collider sits this far above it.
    /// </summary>
    public float CenterOfMassDrop { get; init; } = 0.7f;

    public float Wheelbase { get; init; } = 6.2f;
    public float Track { get; init; } = 2.1f;
    public float WheelRadius { get; init; } = 0.5f;

    /// <summary>Suspension travel above the wheel's rest position, metres.</summary>
    public float SuspensionTravel { get; init; } = 0.35f;

    /// <summary>Ground clearance of the body's underside at rest, metres.</summary>
    public float GroundClearance { get; init; } = 0.35f;

    /// <summary>How far the middle of the wheelbase sits behind the body's centre, metres.</summary>
    public float AxleOffset { get; init; } = 0.2f;

    public static VehicleTuning FromRatings(float topSpeedKmh, float acceleration, float handling, float grip) => new()
    {
        TopSpeedKmh = topSpeedKmh,
        Acceleration = acceleration,
        Handling = handling,
        Grip = grip,
    };

    // ---- derived figures (per unit of mass, so the body's mass never changes the feel) ----

    public float TopSpeed => Math.Clamp(TopSpeedKmh, 10f, 300f) / 3.6f;

    private static float Rating(float r) => Math.Clamp(float.IsFinite(r) ? r : 5f, 0f, 10f) / 10f;

    /// <summary>Pull-away acceleration at full throttle, m/s².</summary>
    public float LaunchAcceleration => 0.9f + 2.1f * Rating(Acceleration);

    /// <summary>Air drag per unit of mass: a = DragCoefficient · v².</summary>
    public float DragCoefficient => 0.00016f;

    /// <summary>Rolling resistance as a deceleration, m/s².</summary>
    public float RollingResistance => 0.09f;

    /// <summary>
    /// Engine power per unit of mass (W/kg). Enough that the bus still pulls clearly at its top
    /// speed, so the governor and not the drag sets the figure; more rating means more power
    /// through the middle of the range.
    /// </summary>
    public float SpecificPower
    {
        get
        {
            var v = TopSpeed;
            var resistAtTop = RollingResistance + DragCoefficient * v * v;
            var byRating = LaunchAcceleration * v * (0.28f + 0.12f * Rating(Acceleration));
            return MathF.Max(byRating, resistAtTop * v * 1.6f);
        }
    }

    /// <summary>Braking deceleration at full pedal, m/s².</summary>
    public float BrakeDeceleration => 7.5f;

    public float ReverseTopSpeed => 18f / 3.6f;

    /// <summary>Friction coefficient of the tyres.</summary>
    public float TyreFriction => 0.6f + 0.35f * Rating(Grip);

    /// <summary>How much of a wheel's sideways slip the tyre takes out per step (0..1).</summary>
    public float LateralStiffness => 0.35f + 0.25f * Rating(Grip);

    /// <summary>Steering lock at a standstill, degrees.</summary>
    public float MaxSteerAngle => 30f + 8f * Rating(Handling);

    /// <summary>Steering lock at top speed, degrees (speed-sensitive steering).</summary>
    public float HighSpeedSteerAngle => 3f + 3f * Rating(Handling);

    /// <summary>Sideways acceleration a full turn of the wheel asks for at speed, m/s²; well inside the tyres' grip.</summary>
    public float SteerLateralAcceleration => 3.5f + 2f * Rating(Handling);

    /// <summary>How fast the front wheels move towards the asked angle, degrees per second.</summary>
    public float SteerRate => 45f + 75f * Rating(Handling);

    /// <summary>Natural frequency of the suspension, Hz; buses ride soft but not floaty.</summary>
    public float SuspensionFrequency => 1.5f;

    public float SuspensionDamping => 0.55f;

    /// <summary>Anti-roll bar stiffness as a share of the spring rate.</summary>
    public float AntiRoll => 0.9f;

    public int GearCount => 6;
}
