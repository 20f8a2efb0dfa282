using System.Numerics;
using Busway.Engine.Physics;

namespace Busway.Tests.Engine.Physics;

/// <summary>
/// Kinematic bodies far from everything rest out of the broad phase. Each case plays the same
/// little world twice, once letting them rest and once never, and everything the world tells
/// (contacts, zone entries, ray hits, the state hash) must come out the same, step by step.
/// </summary>
public sealed class RestingBodyTests
{
    public enum Case
    {
        /// <summary>A car drives 200 m into a box asleep on a floor, through a zone on the way.</summary>
        DrivesIntoBoxThroughZone,

        /// <summary>Rays cast by nobody in particular down onto the car and across its road, far from everything.</summary>
        RaysFromAfar,

        /// <summary>The box is set down right in front of the car as it rests far away.</summary>
        BoxTeleportedInFront,

        /// <summary>The resting car itself is set down on the box, then into the zone.</summary>
        CarTeleported,

        /// <summary>The resting car turns dynamic and falls onto a floor far from where it rested.</summary>
        CarTurnsDynamic,

        /// <summary>A zone riding on a dynamic body sweeps over the car.</summary>
        MovingZoneSweeps,

        /// <summary>The box is set down over the resting car and casts a short ray of its own down at it, as a wheel does.</summary>
        CasterSetDownOverCar,
    }

    [Theory]
    [InlineData(Case.DrivesIntoBoxThroughZone)]
    [InlineData(Case.RaysFromAfar)]
    [InlineData(Case.BoxTeleportedInFront)]
    [InlineData(Case.CarTeleported)]
    [InlineData(Case.CarTurnsDynamic)]
    [InlineData(Case.MovingZoneSweeps)]
    [InlineData(Case.CasterSetDownOverCar)]
    public void WorldTellsTheSame_WhetherFarBodiesRestOrNot(Case scenario)
    {
        var (watched, _) = Play(scenario, rests: false);
        var (rested, restedMost) = Play(scenario, rests: true);

        Assert.True(restedMost > 0, "the car never rested, so the case shows nothing");
        Assert.Equal(watched.Count, rested.Count);
        for (var i = 0; i < watched.Count; i++) Assert.Equal(watched[i], rested[i]);
    }

    [Fact]
    public void CarRestsWhileFar_AndIsWatchedAgainBeforeItMeetsTheBox()
    {
        using var space = new PhysicsSpace();
        var (car, box, _) = Build(space);
        var restedFar = false;
        var contactStep = -1;
        for (var step = 0; step < 600 && contactStep < 0; step++)
        {
            space.Step();
            if (car.Position.X < -100f && car.Resting) restedFar = true;
            if (space.Contacts.Any(c => c.A.Owner as string == "car" || c.B.Owner as string == "car")) contactStep = step;
        }

        Assert.True(restedFar);
        Assert.True(contactStep > 0, "the car never met the box");
        Assert.False(car.Resting);
        Assert.True(box.IsAwake);
        Assert.True(box.LinearVelocity.X > 1f, "the box was not pushed");
    }

    private static (PhysicsBody car, PhysicsBody box, PhysicsBody zone) Build(PhysicsSpace space)
    {
        var floor = space.CreateBody(BodyKind.Static, new Vector3(0, -0.5f, 0));
        floor.AddBox(new Vector3(40, 1, 40), owner: "floor");
        var far = space.CreateBody(BodyKind.Static, new Vector3(-150, -10.5f, 60));
        far.AddBox(new Vector3(40, 1, 40), owner: "far floor");
        var box = space.CreateBody(BodyKind.Dynamic, new Vector3(0, 0.5f, 0));
        box.AddBox(Vector3.One, owner: "box");
        var zone = space.CreateBody(BodyKind.Static, new Vector3(-100, 1, 0));
        zone.AddBox(new Vector3(4, 4, 4), owner: "zone", isZone: true);
        var car = space.CreateBody(BodyKind.Kinematic, new Vector3(-200, 0.75f, 0));
        car.AddBox(new Vector3(4.5f, 1.5f, 2f), owner: "car");
        car.LinearVelocity = new Vector3(20, 0, 0);
        return (car, box, zone);
    }

    private static (List<string> log, int restedMost) Play(Case scenario, bool rests)
    {
        using var space = new PhysicsSpace { RestsFarBodies = rests };
        var (car, box, _) = Build(space);
        PhysicsBody? sweeper = null;
        if (scenario == Case.MovingZoneSweeps)
        {
            sweeper = space.CreateBody(BodyKind.Dynamic, new Vector3(-60, 30, -40));
            sweeper.UseGravity = false;
            sweeper.AddBox(new Vector3(6, 6, 6), owner: "sweep", isZone: true);
            sweeper.AddSphere(0.2f, owner: "sweeper");
        }
        var log = new List<string>();
        var restedMost = 0;
        for (var step = 0; step < 600; step++)
        {
            switch (scenario)
            {
                case Case.RaysFromAfar when step % 25 == 10:
                    Ray(space, log, car.Position + new Vector3(0, 30, 0), -Vector3.UnitY, 40f);
                    Ray(space, log, car.Position + new Vector3(3, 0, -50), Vector3.UnitZ, float.PositiveInfinity);
                    break;
                case Case.BoxTeleportedInFront when step == 150:
                    box.Position = car.Position + new Vector3(6, 0, 0);
                    break;
                case Case.CarTeleported when step == 150:
                    car.Position = box.Position + new Vector3(-2.5f, 0.3f, 0);
                    break;
                case Case.CarTeleported when step == 200:
                    car.Position = new Vector3(-100, 1, 0);
                    break;
                case Case.CarTurnsDynamic when step == 150:
                    car.Position = new Vector3(-150, -8, 60);
                    car.Kind = BodyKind.Dynamic;
                    break;
                case Case.CasterSetDownOverCar when step == 150:
                    box.Position = car.Position + new Vector3(0, 2f, 0);
                    Ray(space, log, box.Position, -Vector3.UnitY, 1.5f, box);
                    break;
                case Case.MovingZoneSweeps when step == 100:
                    sweeper!.LinearVelocity = (car.Position + new Vector3(40, 0, 0) - sweeper.Position) / 2f;
                    break;
            }
            space.Step();
            restedMost = Math.Max(restedMost, space.RestingCount);
            foreach (var c in space.Contacts) log.Add($"{step} contact {c.A.Owner}-{c.B.Owner} {c.Point} {c.RelativeSpeed}");
            foreach (var z in space.ZoneEntries) log.Add($"{step} zone {z.Zone.Owner}-{z.Other.Owner}");
            log.Add($"{step} hash {space.StateHash():x16}");
        }
        return (log, restedMost);
    }

    private static void Ray(PhysicsSpace space, List<string> log, Vector3 from, Vector3 dir, float reach, PhysicsBody? caster = null)
    {
        var found = space.RayCast(from, dir, reach, out var hit, ignore: caster);
        log.Add(found ? $"ray {hit.Shape.Owner} {hit.Distance}" : "ray none");
    }
}
