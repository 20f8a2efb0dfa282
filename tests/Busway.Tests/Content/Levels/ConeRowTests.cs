using System.Numerics;
using Busway.Content.Autoplay;
using Busway.Content.Levels;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;

namespace Busway.Tests.Content.Levels;

/// <summary>Cones stand on the road where they were set, until something knocks them.</summary>
public class ConeRowTests
{
    [Fact]
    public void ConesOnAClimbingRoadStandStillThroughTheCountdown()
    {
        // Level 15's first row stands on a rise: set level, one row of cones was half buried in
        // the road and the physics threw it out at the first step, with no car or bus near.
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: 0.02f);
        Dictionary<Rigidbody, Vector3>? start = null;
        var moved = new List<string>();
        var frame = 0;
        LevelAutoplay.Run(host, 15, bus: 0, seed: 1, eachFrame: h =>
        {
            if (++frame > 150 || h.World.FindBehaviour<LevelStage>()?.Traffic is null) return;
            if (start is null)
            {
                start = new();
                var cones = new List<Rigidbody>();
                foreach (var row in h.World.FindBehaviours<ConeGroup>()) row.GameObject.GetBehavioursInChildren(cones);
                foreach (var cone in cones) start[cone] = cone.Transform.Position;
                Assert.NotEmpty(start);
            }
            foreach (var (cone, at) in start)
                if (Vector3.Distance(cone.Transform.Position, at) > 0.02f && !moved.Contains(cone.GameObject.Name + cone.GameObject.Parent?.Name))
                    moved.Add(cone.GameObject.Name + cone.GameObject.Parent?.Name);
        });
        Assert.True(start is not null, "the level never started");
        Assert.Empty(moved);
    }
}
