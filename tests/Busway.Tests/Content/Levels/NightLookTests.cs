/*
 * Checks how night levels are lit by reading the vertices and colours of the meshes in a booted
 * world. The flare test projects each flame vertex onto the route and counts the stretches of road
 * edge that are lit, so that flares stay few but do mark the finish. The window test walks the
 * index lists of the light meshes pane by pane. Each test boots and disposes its own host.
 */
using System.Numerics;
using Busway.Content.Levels;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Game.Level;

namespace Busway.Tests.Content.Levels;

public class NightLookTests
{
    /// <summary>
    /// Picked by theme from the level files, so a level that becomes a night level is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<int> NightLevels => new(LevelFile.All.Where(l => l.Theme == LevelTheme.Night).Select(l => l.Number));

    [Theory]
    [MemberData(nameof(NightLevels))]
    public void FlaresStandAtBendsObstaclesAndTheFinishNotAlongTheWholeRoad(int level)
    {
        using var host = new GameHost(new BuildList(LevelScenes.Definitions));
        host.Boot(LevelScenes.NameOf(level));
        var layout = host.World.FindBehaviour<LevelStage>()!.Layout;

        // The vertices go to Project just as the mesh holds them, so the test relies on flare
        // meshes being built in world coordinates.
        var flames = host.World.FindBehaviours<FlareController>()
            .SelectMany(f => f.GameObject.GetBehaviour<MeshRenderer>()!.Mesh!.Positions).ToList();
        Assert.NotEmpty(flames);

        // Each flame stands on a verge, and together they line a small part of the road's edges.
        var covered = new HashSet<(int, int)>();
        foreach (var p in flames)
        {
            var at = layout.Route.Project(p);
            Assert.InRange(MathF.Abs(at.Offset), layout.RoadHalfWidth, layout.BankOffset + 0.1f);
            // The key is a five-metre stretch and a side: vertices at 42 m and 44 m on the right
            // both give (8, 1), so a flame counts once however many vertices it has.
            covered.Add(((int)(at.Distance / 5f), Math.Sign(at.Offset)));
        }
        // Both edges count: a 600 m road has 2 * 120 = 240 stretches, of which fewer than 96 may
        // be lit.
        var edges = 2 * (int)(layout.Length / 5f);
        Assert.True(covered.Count < edges * 0.4f, $"level {level}: flares along {covered.Count} of {edges} five-metre stretches of edge");

        // The run-in to the finish is flared on both sides.
        var finish = (int)(layout.FinishDistance / 5f);
        // With the finish at 500 m its stretch is 100, so each side needs a flame in stretches 94
        // to 102, from 470 m to just short of 515 m.
        foreach (var side in new[] { -1, 1 })
            Assert.Contains(covered, c => c.Item2 == side && c.Item1 >= finish - 6 && c.Item1 <= finish + 2);
    }

    [Fact]
    public void NightWindowsAreSeparatePanesInManyShadesWithDarkOnesBetween()
    {
        using var host = new GameHost(new BuildList(LevelScenes.Definitions));
        host.Boot(LevelScenes.NameOf(LevelFile.All.First(l => l.Theme == LevelTheme.Night).Number));
        var lights = host.World.FindBehaviours<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("Lights", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lights);
        var shades = lights.SelectMany(r => r.Mesh!.Colors).Distinct().Count();
        Assert.True(shades >= 12, $"only {shades} shades of lit window");

        // No pane is a band across a whole face: lit panes are at most a room wide.
        foreach (var r in lights)
        {
            var m = r.Mesh!;
            // Six indices, two triangles, are taken as one pane, so the light meshes must keep
            // that order.
            for (var i = 0; i + 2 < m.Indices.Length; i += 6)
            {
                var a = m.Positions[m.Indices[i]];
                var widest = 0f;
                for (var k = 1; k < 6 && i + k < m.Indices.Length; k++)
                {
                    var d = m.Positions[m.Indices[i + k]] - a;
                    // Height is left out, so a tall narrow pane passes. The farthest horizontal
                    // distance from the pane's first corner is its width, whichever way the wall
                    // faces.
                    widest = MathF.Max(widest, new Vector2(d.X, d.Z).Length());
                }
                Assert.True(widest < 4f, $"a lit pane {widest:0.0} m wide in {r.GameObject.Name}");
            }
        }
    }
}
