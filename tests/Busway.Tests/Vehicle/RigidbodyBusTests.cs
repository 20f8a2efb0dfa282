/*
 * Drives a component-built bus at full accelerator towards a barrier at z = 150, checking on the
 * way that it stays upright and afterwards that it gained speed and that the contact was reported.
 */
using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Vehicle;

namespace Busway.Tests.Vehicle;

/// <summary>The bus on the engine's own components, as the levels build it.</summary>
public class RigidbodyBusTests
{
    private sealed class ContactLog : Behaviour
    {
        public readonly List<string> Touched = new();
        protected override void OnContact(Contact contact) => Touched.Add(contact.Other.Name);
    }

    [Fact]
    public void ABusOnComponentsDrivesStaysUprightAndReportsWhatItHits()
    {
        ContactLog log = null!;
        using var host = ComponentRoad.Boot(out var bus, (s, obj) =>
        {
            var wall = s.Create("Barrier");
            wall.Tag = "Stage";
            wall.Transform.LocalPosition = new Vector3(0, 1, 150);
            wall.AddBehaviour(new BoxCollider { Size = new Vector3(10, 2, 1) });
            log = obj.AddBehaviour<ContactLog>();
        });

        bus.FuelInput = 1f;
        var top = 0f;
        // Stops at the first contact, so the top speed comes from the run up to the barrier; 1250
        // frames bound the loop if nothing is hit.
        for (var i = 0; i < 50 * 25 && log.Touched.Count == 0; i++)
        {
            host.RunFrames(1);
            bus.FuelInput = 1f;
            top = MathF.Max(top, bus.SpeedKmh);
            Assert.True(Vector3.Dot(bus.Transform.Up, Vector3.UnitY) > 0.9f, "the bus tipped over");
        }

        Assert.True(top > 40f, $"reached only {top:0} km/h, touched {string.Join(",", log.Touched)}, y={bus.Transform.Position.Y}");
        // The whole list is compared, so a missing contact, or one reported with anything else,
        // fails as well.
        Assert.Equal(new[] { "Barrier" }, log.Touched);
    }
}
