using System.Numerics;
using Busway.Engine.Core;
using Busway.Game.Routes;
using Busway.Tests.Support;

namespace Busway.Tests.Game.Routes;

/// <summary>
/// The time the clock gives a stop: the riders' part is the exchange reckoned ahead, and it
/// matches the exchange as it then runs; pulling out past a blocked kerb lane adds a wait that
/// grows with the traffic; the timetable counts each stop's own time.
/// </summary>
public class StopTimeTests
{
    private const float Inf = float.PositiveInfinity;

    [Theory]
    [InlineData("a quiet stop: slowing, doors and riders", 10f, Inf, Inf, 6f, 26f)]
    [InlineData("no riders at all", 0f, Inf, Inf, 6f, 16f)]
    [InlineData("kerb lane blocked 80 m on, busy road", 10f, 80f, Inf, 6f, 47f)]
    [InlineData("kerb lane blocked 80 m on, light traffic", 10f, 80f, Inf, 2f, 33f)]
    [InlineData("blocked well past the box: a run-up to merge", 10f, 151f, Inf, 6f, 26f)]
    [InlineData("blocked just before the box", 10f, Inf, 60f, 6f, 47f)]
    [InlineData("blocked well before it", 10f, Inf, 91f, 6f, 26f)]
    [InlineData("a crowd and a blocked lane in the thickest traffic: capped", 40f, 50f, Inf, 20f, StopDwell.Most)]
    public void AStopIsGivenWhatItAsks(string _, float exchange, float ahead, float behind, float carsPerKm, float expected) =>
        Assert.Equal(expected, StopDwell.For(exchange, ahead, behind, carsPerKm));

    [Fact]
    public void EachStopIsDueAfterTheTimeOfTheStopsBeforeAndItsOwnSlowingIn()
    {
        // Stops a quarter, half and three quarters of the way; 100 s of drive; the middle one busy.
        var table = new Timetable(new[] { 250f, 500f, 750f }, 0f, 1000f, 100f, new[] { 20f, 45f, 25f }, new[] { 6f, 26f, 6f });
        Assert.Equal(new[] { 31f, 96f, 146f }, Enumerable.Range(0, 3).Select(table.DueAt));
        Assert.True(table.OnTime(2, 146f + Timetable.LateGrace));
        Assert.False(table.OnTime(2, 146.1f + Timetable.LateGrace));
        Assert.Throws<ArgumentException>(() => new Timetable(new[] { 250f }, 0f, 1000f, 100f, new[] { 20f, 20f }, new[] { 6f }));
    }

    /// <summary>
    /// Riders getting off, then the waiting ones walking from along the verge, some further than
    /// others: the exchange run frame by frame ends when the reckoning said, within a frame a rider
    /// (each waits for a whole frame to set off).
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(0, 5, 0)]
    [InlineData(3, 5, 2)]
    [InlineData(3, 3, 5)]
    [InlineData(1, 2, 0)] // nobody aboard: nobody gets off
    public void TheReckonedExchangeEndsWhenTheExchangeDoes(int leaving, int waiting, int aboard)
    {
        BusStop stop = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("Stop", (_, s) =>
        {
            var obj = s.Create("BusStop1");
            stop = obj.AddBehaviour(new BusStop { leaving = leaving });
            for (var k = 0; k < waiting; k++)
            {
                var person = obj.AddChild($"Waiting{k + 1}");
                person.Transform.Position = new Vector3(2.8f, 0.15f, -3f + k * 1.9f);
                stop.waiting.Add(person);
            }
            for (var k = 0; k < 3; k++)
            {
                var rider = obj.AddChild($"Rider{k + 1}");
                rider.SetActive(false);
                stop.alighting.Add(rider);
            }
        }));
        var door = new Vector3(1.55f, 0f, 7.5f);
        var reckoned = stop.ExchangeSeconds(door, aboard);

        const float dt = 1f / 60f;
        stop.BeginExchange(aboard);
        var t = 0f;
        var net = 0;
        while (!stop.ExchangeDone && t < 60f)
        {
            net += stop.Exchange(door, Vector3.UnitX, dt);
            t += dt;
        }
        Assert.True(stop.ExchangeDone);
        Assert.Equal(waiting - Math.Min(leaving, aboard), net);
        var riders = waiting + Math.Min(leaving, aboard);
        Assert.InRange(t - reckoned, -dt, (riders + 1) * dt);
    }
}
