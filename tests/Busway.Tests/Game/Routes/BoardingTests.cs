/*
 * Steps a BusStop by hand through the boarding of a single rider, who waits 1.5 m out from the
 * door along X. BeginExchange opens the exchange, repeated calls to Exchange move the rider by one
 * time step, and EndExchange closes it. The two cases part once the rider is on the step: either
 * the doors close there or the climb runs to its end. Both must finish with the rider hidden and
 * counted once.
 */
using System.Numerics;
using Busway.Engine.Core;
using Busway.Game.Routes;
using Busway.Tests.Support;

namespace Busway.Tests.Game.Routes;

/// <summary>A rider reaching the door is aboard at once, steps up and in through the doorway, and passes out of sight inside; closing the doors hides whoever is still on the step.</summary>
public class BoardingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARiderClimbsInAtTheDoorAndIsThenOutOfSight(bool doorsCloseOnTheStep)
    {
        // Both are filled in by the scene builder while the scene boots, so they are set before
        // the first use below.
        BusStop stop = null!;
        GameObject rider = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("Stop", (_, s) =>
        {
            var obj = s.Create("BusStop1");
            stop = obj.AddBehaviour(new BusStop());
            rider = obj.AddChild("Waiting1");
            rider.Transform.Position = new Vector3(3f, 0.15f, 0f);
            stop.waiting.Add(rider);
        }));
        var door = new Vector3(1.5f, 0.1f, 0f);
        // Points from the bus towards the waiting rider, so a smaller X than the door's means
        // inside.
        var kerbward = Vector3.UnitX;
        const float dt = 1f / 60f;
        stop.BeginExchange(0);
        // Exchange returns how many riders came aboard in that step. The loop ends when the rider
        // is counted, which is on reaching the door and before the climb.
        var aboard = 0;
        while (aboard == 0) aboard += stop.Exchange(door, kerbward, dt);
        Assert.True(stop.ExchangeDone, "the doors may close once the last rider is at the door");

        stop.Exchange(door, kerbward, dt);
        Assert.True(rider.ActiveSelf, "still seen on the step");
        var onStep = rider.Transform.Position;
        Assert.True(onStep.Y > door.Y + 0.01f && onStep.X < door.X, $"up and in from the door: {onStep}");
        if (doorsCloseOnTheStep)
        {
            // Closing early hides the rider without counting them again: Boarded stays at 1.
            stop.EndExchange();
            Assert.False(rider.ActiveSelf);
            Assert.Equal(1, stop.Boarded);
            return;
        }
        // Together with the step already made above, this covers the full climb time.
        for (var t = 0f; t < BusStop.ClimbSeconds; t += dt) stop.Exchange(door, kerbward, dt);
        Assert.False(rider.ActiveSelf);
        Assert.Equal(1, stop.Boarded);
    }
}
