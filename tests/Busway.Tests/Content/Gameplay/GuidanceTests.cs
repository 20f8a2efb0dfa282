using System.Numerics;
using Busway.Engine.Core;
using Busway.Game.Hud;

namespace Busway.Tests.Content.Gameplay;

public class GuidanceTests
{
    /// <summary>A path that runs 100 m north, turns a quarter circle right on 50 m and runs 100 m east.</summary>
    private static GuidancePath Path()
    {
        var points = new List<Vector3>();
        for (var z = 0; z <= 100; z += 10) points.Add(new Vector3(0, 0, z));
        for (var a = 1; a <= 18; a++)
        {
            var t = a * MathF.PI / 36f;
            points.Add(new Vector3(50f - 50f * MathF.Cos(t), 0, 100f + 50f * MathF.Sin(t)));
        }
        for (var x = 60; x <= 150; x += 10) points.Add(new Vector3(x, 0, 150));
        var path = new GameObject("Path").AddBehaviour<GuidancePath>();
        path.SetPoints(points);
        return path;
    }

    [Fact]
    public void TheDistanceAlongFollowsAMovingPointAndFindsItAgainAfterAJump()
    {
        var path = Path();
        var hint = 0;
        var last = -1f;
        // Driving the path a little off its line, the distance grows steadily from start to end.
        for (var d = 0f; d <= path.Length; d += 3f)
        {
            var along = path.DistanceAlong(path.PointAt(d) + new Vector3(1.5f, 0, 0), ref hint);
            Assert.True(along > last, $"{along} after {last} at {d}");
            Assert.Equal(d, along, 2.5f);
            last = along;
        }
        // A bus put back at the start (a restart) is found there, not near where it was.
        Assert.Equal(5f, path.DistanceAlong(new Vector3(0.5f, 3f, 5f), ref hint), 0.5f);
        Assert.Equal(0f, path.DistanceAlong(new Vector3(0, 0, -30f), ref hint), 0.01f);
        Assert.Equal(path.Length, path.DistanceAlong(new Vector3(400f, 0, 150f), ref hint), 0.01f);
        Assert.Equal(path.Points[^1], path.PointAt(path.Length + 50f));
    }

    [Theory]
    [InlineData(0f, "Finish 0 m")]
    [InlineData(3f, "Finish 10 m")]
    [InlineData(850f, "Finish 850 m")]
    [InlineData(992f, "Finish 1.0 km")]
    [InlineData(1000f, "Finish 1.0 km")]
    [InlineData(2342f, "Finish 2.4 km")]
    [InlineData(-5f, "Finish 0 m")]
    public void TheDistanceReadsInMetresThenKilometresNeverUnderTheTruth(float metres, string text) =>
        Assert.Equal(text, GuidanceArrow.FormatDistance(metres));
}
