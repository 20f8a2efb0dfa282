using Busway.Content.Levels;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Game.Routes;
using Busway.Vehicle;

namespace Busway.Content.Autoplay;

/// <summary>How a route went, for the `--autoplay … --mode route` line: stars 0 when it did not reach the finish.</summary>
public sealed record RouteReport(int Stars, int Punctuality, int Comfort, int Passengers, int Served, int Stops, int Penalty)
{
    public static RouteReport? Of(World world)
    {
        if (RouteRun.Active(world) is not { } run) return null;
        var score = run.Result ?? run.Score();
        return new RouteReport(run.Result is null ? 0 : score.Stars, score.Punctuality, score.ComfortPercent, score.Passengers, score.Served, score.Stops, score.Penalty);
    }
}

/// <summary>
/// Teaches the autopilot the stops: it aims to stand with its middle at the middle of the next
/// stop's box, and once it stands there it opens the doors with the doors key, through the same
/// input a player's keys reach; when everybody for the stop is on and off it closes them and
/// drives on to the next stop, or the finish. A stop it cannot stand in (it arrived out of its
/// lane) it leaves behind rather than wait for good.
/// </summary>
internal sealed class RouteStopper
{
    /// <summary>How hard it brakes for a stop, m/s²: gentle enough for standing passengers.</summary>
    public const float StopBraking = 1.3f;

    /// <summary>Out of the box's line this near the stop, it crawls on to the box's far end so the lane change can finish.</summary>
    private const float LineUpWithin = 40f;

    private const float CrawlSpeed = 2.5f;

    private readonly Autopilot pilot;
    private readonly float finalGoal;
    private readonly float frameDelta;

    public RouteStopper(Autopilot pilot, float finalGoal, float frameDelta)
    {
        (this.pilot, this.finalGoal, this.frameDelta) = (pilot, finalGoal, frameDelta);
    }

    /// <summary>The key stays up at least this long between presses, seconds.</summary>
    private const float Between = 0.4f;

    private const float GiveUpSeconds = 6f;

    private bool _press;
    private float _sincePress = Between;
    private float _standing;
    private int _givenUp = -1;
    private float _nudge;

    /// <summary>How far on it moves its aim when it stopped out of line; the box leaves more than that.</summary>
    private const float Nudge = 4f;

    /// <summary>From this far before a stop it keeps to the kerb lane, metres.</summary>
    private const float KeepHomeBefore = 120f;

    public void Feed(InputState input)
    {
        var key = input.Actions[GameAction.Doors, BindingSlot.Key1] is { IsKeyboard: true } b ? b.Key : Key.E;
        input.SetKey(key, _press);
        if (_press) _sincePress = 0f;
        _press = false;
    }

    /// <summary>Stood this long behind something standing in its lane, it pulls out on a shorter gap, as a bus driver does.</summary>
    private const float NoseOutAfter = 5f;

    /// <summary>The gap it then leaves the traffic behind: two seconds of closing speed rather than the usual three and a half.</summary>
    private const float NoseOutSeconds = 2f;

    private float _blockedFor;

    /// <summary>
    /// Stood behind an obstacle (or anything standing) in its lane, the autopilot would wait for a
    /// gap fit for merging at speed; in dense traffic that gap may not come for minutes. After a
    /// few seconds it asks less, and once under way again the usual gap.
    /// </summary>
    private void NoseOut()
    {
        var standingBehind = pilot.State == AutopilotState.Waiting && pilot.Gap < 20f;
        _blockedFor = standingBehind ? _blockedFor + frameDelta : 0f;
        if (_blockedFor > NoseOutAfter) pilot.MergeSeconds = NoseOutSeconds;
        else if (VehicleController.ActivePlayer is { ForwardSpeed: > 5f }) pilot.MergeSeconds = Busway.Vehicle.Traffic.LaneGap.ClosingSeconds;
    }

    public void Step(World world)
    {
        _sincePress += frameDelta;
        NoseOut();
        if (RouteRun.Active(world)?.Ledger is not { } ledger) return;
        var route = RouteRun.Active(world)!;
        if (ledger.DoorsOpen)
        {
            var serving = ledger.Serving;
            if (serving < 0 || route.Stops[serving].ExchangeDone) Press();
            if (serving >= 0) _nudge = 0f;
            return;
        }
        var next = ledger.Next;
        if (next < 0 || next == _givenUp)
        {
            // Past a stop it gave up, on to the one after it (the ledger counts the passed one as missed).
            pilot.GoalDistance = next < 0 ? finalGoal : ledger.DistanceOf(next) + BusStops.BoxLength;
            pilot.KeepHome = false;
            Approach();
            return;
        }
        pilot.GoalDistance = ledger.DistanceOf(next) + _nudge;
        pilot.KeepHome = ledger.DistanceOf(next) - pilot.Progress < KeepHomeBefore;
        Approach();
        var outOfLine = MathF.Abs(Offset(route, next)) > RouteLedger.AcrossTolerance;
        if (outOfLine && ledger.DistanceOf(next) - pilot.Progress < LineUpWithin)
        {
            pilot.GoalDistance = ledger.DistanceOf(next) + BusStops.BoxLength * 0.5f - RouteLedger.EndMargin - 1f;
            pilot.SpeedLimit = MathF.Min(pilot.SpeedLimit, CrawlSpeed);
        }
        _standing = pilot.Arrived ? _standing + frameDelta : 0f;
        if (_standing > 0.3f && _nudge < 2f * Nudge && !Inside(route, next))
        {
            // Still straightening out of a lane change: a few metres on, within the box, the bus stands square in it.
            _nudge += Nudge;
            _standing = 0f;
            return;
        }
        if (_standing > GiveUpSeconds)
        {
            _givenUp = next;
            _standing = 0f;
            _nudge = 0f;
            return;
        }
        if (_standing > 0.3f) Press();
    }

    /// <summary>A speed that comes down to a standstill at the goal at <see cref="StopBraking"/>, so the bus glides in rather than pulls up.</summary>
    private void Approach() =>
        pilot.SpeedLimit = MathF.Sqrt(2f * StopBraking * MathF.Max(0f, pilot.GoalDistance - pilot.Progress - 1.5f)) + 0.2f;

    /// <summary>How far the bus's middle lies right of the stop's box line, metres.</summary>
    private static float Offset(RouteRun route, int stop)
    {
        if (VehicleController.ActivePlayer is not { } bus) return float.PositiveInfinity;
        var box = route.Stops[stop].Transform;
        return System.Numerics.Vector3.Dot(bus.Transform.Position - box.Position, box.Right);
    }

    private bool Inside(RouteRun route, int stop) =>
        route.Ledger!.InsideStop(new BusAt(pilot.Progress, Offset(route, stop), 0f)) == stop;

    private void Press()
    {
        if (_sincePress >= Between) _press = true;
    }
}
