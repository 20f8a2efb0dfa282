namespace Busway.Vehicle;

/// <summary>
/// Steering from on/off controls (the keys, the on-screen arrows): holding one turns the wheel in
/// progressively, letting go brings it back to the middle quickly, and the other one first
/// unwinds it. So a short tap is a small correction and a long hold a full turn, which a person
/// can judge; a key that jumped straight to full lock would make every tap a swerve.
/// </summary>
public sealed class KeySteering
{
    /// <summary>Steering input gained per second of holding: full after about 0.7 s.</summary>
    public const float RiseRate = 1.4f;

    /// <summary>Steering input lost per second once released: back to the middle in a quarter of a second.</summary>
    public const float CentreRate = 4f;

    /// <summary>The steering input now, -1 (left) .. 1 (right).</summary>
    public float Value { get; private set; }

    /// <summary>One step with the keys as they are: -1 left held, 1 right held, 0 neither (or both).</summary>
    public float Step(int held, float dt)
    {
        held = Math.Sign(held);
        var v = Value;
        if (held == 0 || (v != 0f && MathF.Sign(v) != held))
        {
            // Released, or turning the other way: unwind towards the middle first.
            var back = CentreRate * dt;
            v = MathF.Abs(v) <= back ? (held == 0 ? 0f : held * (back - MathF.Abs(v)) * RiseRate / CentreRate) : v - MathF.Sign(v) * back;
        }
        else
        {
            v = Math.Clamp(v + held * RiseRate * dt, -1f, 1f);
        }
        Value = v;
        return v;
    }

    public void Reset() => Value = 0f;
}
