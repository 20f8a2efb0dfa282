using System.Numerics;

namespace Busway.Game.Routes;

/// <summary>
/// How the passengers feel about the driving, 0 to 100. It reads the bus's own motion: the
/// acceleration along the bus (speeding up, braking) and across it (bends), each smoothed over a
/// quarter of a second as a body feels it, and the jerk, how fast that acceleration changes. What
/// stays under a gentle driver's figures costs nothing and the meter slowly recovers; what goes
/// over costs in proportion, and a knock (a contact) costs at once.
/// </summary>
public sealed class ComfortMeter
{
    public const float Full = 100f;

    /// <summary>Gentle limits: a seated passenger hardly notices these, m/s² and m/s³.</summary>
    public const float GentleAlong = 2f;
    public const float GentleAcross = 2f;
    public const float GentleJerk = 5f;

    /// <summary>Points a second for each m/s² (or m/s³ for the jerk) over the gentle limit.</summary>
    public const float AlongCost = 5f;
    public const float AcrossCost = 5f;
    public const float JerkCost = 1f;

    /// <summary>Points a second the meter climbs back while the ride is smooth.</summary>
    public const float Recovery = 3f;

    public const float KnockCost = 12f;

    /// <summary>How long the body takes to feel a change of acceleration, seconds.</summary>
    public const float Smoothing = 0.25f;

    private Vector3 _lastVelocity;
    private bool _hasLast;
    private Vector2 _felt;
    private bool _hasFelt;
    private double _weighted;
    private double _time;

    public float Value { get; private set; } = Full;

    /// <summary>The meter's mean over the time it was fed: what the passengers remember of the ride.</summary>
    public float Average => _time > 0 ? (float)(_weighted / _time) : Value;

    /// <summary>The smoothed acceleration along and across the bus, m/s², as last felt.</summary>
    public float Along => _felt.X;

    public float Across => _felt.Y;

    public float Jerk { get; private set; }

    /// <summary>One step of the bus's motion: its velocity and which way it faces (any length), over <paramref name="dt"/> seconds.</summary>
    public void Sample(Vector3 velocity, Vector3 forward, float dt)
    {
        if (dt <= 0f) return;
        if (!_hasLast)
        {
            _lastVelocity = velocity;
            _hasLast = true;
            return;
        }
        var acceleration = (velocity - _lastVelocity) / dt;
        _lastVelocity = velocity;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        flat = Vector3.Normalize(flat);
        var right = new Vector3(flat.Z, 0f, -flat.X);
        var now = new Vector2(Vector3.Dot(acceleration, flat), Vector3.Dot(acceleration, right));
        var before = _felt;
        _felt = _hasFelt ? before + (now - before) * (dt / (Smoothing + dt)) : now;
        if (!_hasFelt) before = _felt;
        _hasFelt = true;
        Jerk = (_felt - before).Length() / dt;

        var cost = Over(MathF.Abs(_felt.X), GentleAlong) * AlongCost
                 + Over(MathF.Abs(_felt.Y), GentleAcross) * AcrossCost
                 + Over(Jerk, GentleJerk) * JerkCost;
        Value = Math.Clamp(cost > 0f ? Value - cost * dt : Value + Recovery * dt, 0f, Full);
        _weighted += Value * dt;
        _time += dt;
    }

    /// <summary>A contact shakes everybody at once.</summary>
    public void Knock() => Value = MathF.Max(0f, Value - KnockCost);

    private static float Over(float value, float limit) => value > limit ? value - limit : 0f;
}
