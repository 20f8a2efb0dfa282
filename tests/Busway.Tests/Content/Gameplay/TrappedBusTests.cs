/*
 * Boots whole levels in a GameHost and drives the spawned bus with held keys, to see how it gets
 * on at cones, a kerb and a barrier. Both tests go the same way: the level is chosen in the prefs,
 * the stage scene boots, and the race must have started before the bus is set down by hand. Its
 * pose comes from the level's layout, as metres along and across the road, and its speed is
 * written to the rigid body. A key is then held for as long as the host runs, and distance, health
 * and cones are read afterwards.
 */
using System.Numerics;
using Busway.Content.Autoplay;
using Busway.Content.Levels;
using Busway.Engine.Hosting;
using Busway.Engine.Input;
using Busway.Engine.Physics;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Tests.Content.Gameplay;

/// <summary>
/// Where a player once sat at 0 km/h with the pedal down: the bus, driven through the keys, moves
/// on within two seconds and the run goes on.
/// </summary>
public class TrappedBusTests
{
    /// <summary>
    /// At is metres along the road and Offset is added to lane 0's own offset. MinMetres asks for
    /// more than rolling on would give: 20 km/h is 5.56 m/s, so 11.1 m in two seconds against the
    /// 12 m wanted.
    /// </summary>
    public sealed record Case(string Name, int Level, float At, float Offset, float ForwardKmh, float SidewaysSpeed, Key Key, float MinMetres)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        // Level 1's cones stand at 255 m in the rightmost lane.
        new Case("cones ahead at 20 km/h", 1, 255f - 12f, 0f, 20f, 0f, Key.W, 12f),
        // Knocked sideways with the near-side wheels on the kerb.
        new Case("kerb after a side knock", 1, 120f, 1.6f, 3f, 1.2f, Key.W, 3f),
        // Nose against level 2's barrier at 221 m.
        new Case("reverse at a standstill", 2, 221f - 6.2f, 0.5f, 0f, 0f, Key.S, 1.5f),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheBusMovesOnWithinTwoSeconds(Case c)
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta);
        host.Prefs.SetInt(SavedKeys.SelectedLevel, c.Level);
        host.Prefs.SetInt(SavedKeys.SelectedBus, 0);
        host.Boot(SceneNames.StageSetter);
        Assert.True(host.RunUntil(() => GameplaySystem.Instance is { raceStarted: true }, 10f));
        host.RunFrames(2);
        var run = GameplaySystem.Instance!;
        var bus = run.SpawnedBus!;
        var player = bus.GetRequiredBehaviour<PlayerManager>();
        var body = bus.GetRequiredBehaviour<Rigidbody>();
        var layout = host.World.FindBehaviour<LevelStage>()!.Layout;

        var (pos, rot) = layout.PoseAt(c.At, layout.Lanes[0].Offset + c.Offset);
        bus.Transform.SetPositionAndRotation(new Vector3(pos.X, bus.Transform.Position.Y, pos.Z), rot);
        // The velocity is put together in the bus's own frame, X across in m/s and Z ahead turned
        // from km/h, then rotated to lie along the road at that place.
        body.Velocity = Vector3.Transform(new Vector3(c.SidewaysSpeed, 0, c.ForwardKmh / 3.6f), rot);
        body.AngularVelocity = Vector3.Zero;
        host.RunFrames(1);
        var from = bus.Transform.Position;
        var health = player.playerHealth;

        host.HoldKey(c.Key, 2f);
        host.RunSeconds(2f);

        var moved = Vector3.Distance(from, bus.Transform.Position);
        Assert.False(run.levelFailed, $"{c}: the run failed");
        Assert.True(moved >= c.MinMetres, $"{c}: moved {moved:0.0} m in 2 s");
        // One hit's worth of health may go, as the first case drives into the cones; a second hit
        // fails.
        Assert.True(player.playerHealth >= health - PlayerManager.StageDamage, $"{c}: health went from {health} to {player.playerHealth}");
    }

    [Fact]
    public void KnockedConesCostTheirHealthOnceAndLieLooseOnTheRoad()
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta);
        host.Prefs.SetInt(SavedKeys.SelectedLevel, 1);
        host.Boot(SceneNames.StageSetter);
        Assert.True(host.RunUntil(() => GameplaySystem.Instance is { raceStarted: true }, 10f));
        var bus = GameplaySystem.Instance!.SpawnedBus!;
        var player = bus.GetRequiredBehaviour<PlayerManager>();
        var layout = host.World.FindBehaviour<LevelStage>()!.Layout;
        var cones = host.World.FindBehaviour<ConeGroup>()!;
        // ToArray reads the positions now; a lazy query would read them after the crash and show
        // no cone moved.
        var before = cones.Cones.Select(c => c.Transform.Position).ToArray();
        var health = player.playerHealth;

        var (pos, rot) = layout.PoseAt(255f - 14f, layout.Lanes[0].Offset);
        bus.Transform.SetPositionAndRotation(new Vector3(pos.X, bus.Transform.Position.Y, pos.Z), rot);
        bus.GetRequiredBehaviour<Rigidbody>().Velocity = Vector3.Transform(new Vector3(0, 0, 30f / 3.6f), rot);
        host.HoldKey(Key.W, 4f);
        host.RunSeconds(4f);

        Assert.True(cones.Knocked);
        // An exact match: several cones are struck, yet only one StageDamage may come off.
        Assert.Equal(health - PlayerManager.StageDamage, player.playerHealth);
        var pushed = cones.Cones.Where((c, i) => Vector3.Distance(c.Transform.Position, before[i]) > 0.5f).Count();
        Assert.True(pushed >= 2, $"the bus pushed {pushed} cones aside");
        Assert.All(cones.Cones, c => Assert.NotEqual(SceneTags.Stage, c.Tag));
    }
}
