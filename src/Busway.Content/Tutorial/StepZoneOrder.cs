using Busway.Engine.Core;
using Busway.Engine.Physics;

namespace Busway.Content.Tutorial;

/// <summary>
/// Keeps the practice's steps in the order a driver meets them: each step zone counts only once
/// the one before it has been taken (the guide's steps consume their zones), so reversing into
/// the zone behind the bus before braking, for instance, does not jump ahead of the brake hint.
/// </summary>
public sealed class StepZoneOrder : Behaviour
{
    /// <summary>The step zones, first to last.</summary>
    public List<GameObject> Zones { get; } = new();

    /// <summary>The zones taken so far, counted from the first.</summary>
    public int Taken { get; private set; }

    protected override void OnStart() => Arm();

    protected override void OnLateFrame() => Arm();

    private void Arm()
    {
        while (Taken < Zones.Count && !Zones[Taken].IsAlive()) Taken++;
        for (var i = 0; i < Zones.Count; i++)
        {
            if (!Zones[i].IsAlive()) continue;
            // The next zone to take listens; the ones after it wait their turn.
            var armed = i == Taken;
            var zone = Zones[i].GetBehaviour<BoxCollider>();
            if (zone is not null) zone.Enabled = armed;
        }
    }
}
