/*
 * Exercises the rules for doors and stops on a route of two stops, by feeding a RouteLedger
 * hand-made bus positions. ToggleDoors opens or closes the doors and decides whether a stop is
 * being served; Step reports what the bus's movement then causes. Both return a RouteEvent, while
 * penalty, stop status and the stop in service build up in the ledger, so the order of calls
 * within a test matters.
 */
using Busway.Game.Routes;

namespace Busway.Tests.Game.Routes;

public class StopRulesTests
{
    // Two stops: boxes 24 m long with their middles at 200 m and 400 m.
    private static RouteLedger Ledger() => new(new[] { 200f, 400f }, 24f);

    /// <summary>
    /// The first box spans 188 to 212 m, yet 209 serves the stop and 211 does not, so the limit
    /// lies 9 to 11 m from the middle. A speed of 0.4 still counts as stopped and 3 does not. The
    /// doors open in every case; only the event, the charge and the stop in service differ.
    /// </summary>
    [Theory]
    [InlineData("stopped in the box", 203f, 0.4f, 0f, RouteEvent.StopServed, 0, 0)]
    [InlineData("stopped at the box's far end, within the margin", 209f, 0f, 0f, RouteEvent.StopServed, 0, 0)]
    [InlineData("stopped with the middle past the box's marked end", 211f, 0f, 0f, RouteEvent.DoorsOpened, 0, -1)]
    [InlineData("stopped in the next lane beside the box", 200f, 0f, 3.5f, RouteEvent.DoorsOpened, 0, -1)]
    [InlineData("stopped short of the box", 150f, 0f, 0f, RouteEvent.DoorsOpened, 0, -1)]
    [InlineData("rolling through the box", 200f, 3f, 0f, RouteEvent.DoorsWhileMoving, RouteLedger.DoorsWhileMovingCost, -1)]
    [InlineData("moving somewhere else", 120f, 8f, 0f, RouteEvent.DoorsWhileMoving, RouteLedger.DoorsWhileMovingCost, -1)]
    public void OpeningTheDoors(string _, float distance, float speed, float offset, RouteEvent expected, int penalty, int serving)
    {
        var ledger = Ledger();
        Assert.Equal(expected, ledger.ToggleDoors(new BusAt(distance, offset, speed), time: 30f));
        Assert.True(ledger.DoorsOpen);
        Assert.Equal(penalty, ledger.Penalty);
        Assert.Equal(serving, ledger.Serving);
        if (serving >= 0) Assert.Equal(30f, ledger.ArrivedAt(serving));
    }

    [Fact]
    public void MovingOffWithTheDoorsOpenCostsOnceAndEndsTheStop()
    {
        var ledger = Ledger();
        ledger.ToggleDoors(new BusAt(200f, 0f, 0f), 10f);
        // A creep of 0.8 does not end the stop; the next step, at speed 2, does.
        Assert.Equal(RouteEvent.None, ledger.Step(new BusAt(200f, 0f, 0.8f)));
        Assert.Equal(RouteEvent.LeftWithDoorsOpen, ledger.Step(new BusAt(202f, 0f, 2f)));
        Assert.Equal(RouteEvent.None, ledger.Step(new BusAt(210f, 0f, 5f)));
        Assert.Equal((RouteLedger.LeftWithDoorsOpenCost, StopStatus.Served, -1), (ledger.Penalty, ledger.StatusOf(0), ledger.Serving));

        // The doors stay open until closed; opened again on the move, each opening is charged once, not again for moving on.
        Assert.Equal(RouteEvent.DoorsClosed, ledger.ToggleDoors(new BusAt(290f, 0f, 6f), 19f));
        // Open, close, open: two openings on the move, so two charges. With the earlier departure
        // that makes three door faults.
        ledger.ToggleDoors(new BusAt(300f, 0f, 6f), 20f);
        ledger.ToggleDoors(new BusAt(300f, 0f, 6f), 20f);
        ledger.ToggleDoors(new BusAt(300f, 0f, 6f), 21f);
        ledger.Step(new BusAt(305f, 0f, 6f));
        Assert.Equal(RouteLedger.LeftWithDoorsOpenCost + 2 * RouteLedger.DoorsWhileMovingCost, ledger.Penalty);
        Assert.Equal(3, ledger.DoorFaults);
    }

    [Fact]
    public void AStopPassedUnservedIsMissedOnceAndAServedOneIsNot()
    {
        var ledger = Ledger();
        ledger.ToggleDoors(new BusAt(198f, 0.5f, 0f), 12f);
        ledger.ToggleDoors(new BusAt(198f, 0.5f, 0f), 20f);
        // 60 m past the first stop brings no event, because that stop was served and the ledger
        // already looks to the second.
        Assert.Equal(RouteEvent.None, ledger.Step(new BusAt(260f, 0f, 10f)));
        Assert.Equal(1, ledger.Next);

        // The second stop's middle is at 400 m, so it is still open 19 m past it and missed at 21
        // m. The later step at 500 m must not charge again, and Next becomes -1 as no stop
        // remains.
        Assert.Equal(RouteEvent.None, ledger.Step(new BusAt(419f, 0f, 10f)));
        Assert.Equal(RouteEvent.MissedStop, ledger.Step(new BusAt(421f, 0f, 10f)));
        Assert.Equal(RouteEvent.None, ledger.Step(new BusAt(500f, 0f, 10f)));
        Assert.Equal((StopStatus.Served, StopStatus.Missed, RouteLedger.MissedStopCost, 1, -1), (ledger.StatusOf(0), ledger.StatusOf(1), ledger.Penalty, ledger.ServedCount, ledger.Next));

        // A missed stop cannot be served afterwards by reversing into it.
        ledger.ToggleDoors(new BusAt(400f, 0f, 0f), 90f);
        Assert.Equal(StopStatus.Missed, ledger.StatusOf(1));
    }
}
