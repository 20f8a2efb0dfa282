namespace Busway.Vehicle;

/// <summary>
/// Small loose things on the road that a bus knocks aside (traffic cones): they sit on their own
/// physics layer, which the wheels' rays look through, so a cone lying on the road is pushed by
/// the body instead of lifting a wheel.
/// </summary>
public static class LooseObjects
{
    public const int Layer = 8;

    /// <summary>Every layer but the loose objects': what the wheels stand on.</summary>
    public const uint WheelRayMask = ~(1u << Layer);
}
