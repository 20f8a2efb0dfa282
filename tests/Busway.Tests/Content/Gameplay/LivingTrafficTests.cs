using System.Numerics;
using Busway.Content.Autoplay;
using Busway.Content.Levels;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Vehicle.Traffic;
using Xunit.Abstractions;

namespace Busway.Tests.Content.Gameplay;

/// <summary>
/// A whole level of each look driven by the autopilot, watched at every physics step: the cars
/// change lanes (and on town streets stop at the kerb), and no car ever stands inside another
/// car or an obstacle, nor off the asphalt.
/// </summary>
public class LivingTrafficTests(ITestOutputHelper output)
{
    /// <summary>Town (three lanes and two), suburb, forest and night.</summary>
    public static TheoryData<int> OneLevelPerLook => new() { 6, 9, 11, 13, 14 };

    [Theory]
    [MemberData(nameof(OneLevelPerLook))]
    public void NoCarEverOverlapsAnotherOrAnObstacle_AndTheyChangeLanes(int level)
    {
        // Frames of one physics step each, so every step is looked at.
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: 0.02f);
        var overlaps = new List<string>();
        IReadOnlyList<TrafficCar>? cars = null;
        IReadOnlyList<RouteObstacle>? obstacles = null;
        LevelStage? stage = null;
        var report = LevelAutoplay.Run(host, level, bus: 0, seed: 1, eachFrame: h =>
        {
            stage ??= h.World.FindBehaviour<LevelStage>();
            if (stage?.Traffic is null) return;
            cars ??= stage.Traffic.Cars.ToArray();
            obstacles ??= h.World.FindBehaviours<RouteObstacle>();
            if (overlaps.Count > 5) return;
            for (var i = 0; i < cars.Count; i++)
            {
                var a = cars[i];
                if (!On(a)) continue;
                var boxA = Box.Of(a);
                for (var j = i + 1; j < cars.Count; j++)
                    if (On(cars[j]) && boxA.Overlaps(Box.Of(cars[j])))
                        overlaps.Add($"{h.World.Time.GameTime:F2} s: {a.GameObject.Name} and {cars[j].GameObject.Name} at {a.Distance:F0} m");
                foreach (var o in obstacles)
                    if (o.GameObject.GetBehaviour<ConeGroup>() is not { Knocked: true } && boxA.Overlaps(Box.Of(o)))
                        overlaps.Add($"{h.World.Time.GameTime:F2} s: {a.GameObject.Name} in {o.GameObject.Name}");
                var across = MathF.Abs(a.Offset) + a.Width * 0.5f;
                if (across > stage.Layout.RoadHalfWidth) overlaps.Add($"{a.GameObject.Name} off the asphalt ({across:F2} m out)");
            }
        });
        Assert.True(report.IsCleared, report.ToJson());
        Assert.Empty(overlaps);
        var changes = cars!.Sum(c => c.LaneChangesMade);
        var kerbStops = cars!.Sum(c => c.KerbStopsMade);
        output.WriteLine($"level {level}: {changes} lane changes, {kerbStops} stops at the kerb");
        Assert.True(changes > 0, "no car changed lanes");
        if (LevelFile.Get(level).Theme == LevelTheme.City) Assert.True(kerbStops > 0, "no car stopped at the kerb in town");
    }

    private static bool On(TrafficCar car) => !car.Parked && car.GameObject.ActiveInHierarchy;

    /// <summary>A footprint on the ground: a rectangle turned by its heading.</summary>
    private readonly record struct Box(Vector2 Centre, Vector2 Along, Vector2 Half)
    {
        public static Box Of(TrafficCar car) => Make(car.Transform, new Vector2(car.Width, car.Length) * 0.5f);

        public static Box Of(RouteObstacle o) => Make(o.Transform, o.HalfSize);

        private static Box Make(Transform t, Vector2 half)
        {
            var f = t.Forward;
            var along = Vector2.Normalize(new Vector2(f.X, f.Z));
            return new Box(new Vector2(t.Position.X, t.Position.Z), along, half);
        }

        private Vector2 Across => new(Along.Y, -Along.X);

        /// <summary>Separating axes: the two boxes' own sides; a few centimetres of touch are allowed.</summary>
        public bool Overlaps(Box other)
        {
            foreach (var axis in new[] { Along, Across, other.Along, other.Across })
            {
                var d = MathF.Abs(Vector2.Dot(other.Centre - Centre, axis));
                if (d >= Reach(axis) + other.Reach(axis) - 0.05f) return false;
            }
            return true;
        }

        private float Reach(Vector2 axis) => Half.X * MathF.Abs(Vector2.Dot(Across, axis)) + Half.Y * MathF.Abs(Vector2.Dot(Along, axis));
    }
}
