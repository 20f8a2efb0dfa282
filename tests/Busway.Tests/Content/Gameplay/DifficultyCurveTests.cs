using System.Collections.Concurrent;
using System.Globalization;
using Busway.Content.Autoplay;
using Busway.Content.Levels;
using Xunit.Abstractions;

namespace Busway.Tests.Content.Gameplay;

/// <summary>
/// The levels get harder by design: the share of the clock the autopilot has left with the City
/// Bus (the mean over traffic seeds 1, 2 and 3, each of which must clear) falls from about 60 %
/// at level 1 to 10–20 % at level 18, never more than 6 points above the level before, and
/// never far from the straight line between. It is game time, so the same every run. The levels
/// are dealt over a few classes so they run side by side; a level's runs are shared, so the
/// level before a class's first is driven only once.
/// </summary>
public abstract class DifficultyCurve(ITestOutputHelper output)
{
    public const int LevelsPerClass = 3;
    public static readonly int[] Seeds = { 1, 2, 3 };

    /// <summary>Where the curve starts and ends, and how far a level may stray from the line between, in points.</summary>
    public const float FirstLevelShare = 60f, LastLevelShare = 15f, Band = 8f, MostAboveTheLevelBefore = 6f;

    private static readonly ConcurrentDictionary<int, Lazy<Row>> Rows = new();

    public sealed record Row(int Level, IReadOnlyList<LevelAutoplayReport> Runs)
    {
        public float Share(LevelAutoplayReport r) => 100f * r.TimeLeft / r.TimeLimit;
        public float Mean => Runs.Average(Share);

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"level {Level,2}: {string.Join("  ", Runs.Select(r => $"{Share(r),5:F1} %"))}   mean {Mean,5:F1} %   line {Line(Level),5:F1} %");
    }

    public static Row Of(int level) => Rows.GetOrAdd(level, l => new Lazy<Row>(() =>
        new Row(l, Seeds.Select(seed => LevelAutoplay.Run(l, bus: 0, seed: seed)).ToArray()))).Value;

    /// <summary>The straight line from the first level's share to the last's.</summary>
    public static float Line(int level) =>
        FirstLevelShare + (LastLevelShare - FirstLevelShare) * (level - 1) / (LevelFile.LevelCount - 1);

    protected void TheCurveHolds(int firstLevel)
    {
        var levels = Enumerable.Range(firstLevel, LevelsPerClass).ToArray();
        var before = firstLevel > 1 ? Of(firstLevel - 1) : null;
        var rows = levels.Select(Of).ToArray();
        foreach (var row in rows) output.WriteLine(row.ToString());
        foreach (var row in rows)
        {
            foreach (var run in row.Runs) Assert.True(run.IsCleared, run.ToJson());
            Assert.InRange(row.Mean, Line(row.Level) - Band, Line(row.Level) + Band);
            var previous = row.Level == firstLevel ? before : rows[row.Level - firstLevel - 1];
            if (previous is not null)
                Assert.True(row.Mean <= previous.Mean + MostAboveTheLevelBefore, $"{row} against {previous}");
        }
        if (levels[0] == 1) Assert.InRange(rows[0].Mean, 55f, 65f);
        if (levels[^1] == LevelFile.LevelCount) Assert.InRange(rows[^1].Mean, 10f, 20f);
    }
}

public sealed class DifficultyCurveLevels1To3(ITestOutputHelper output) : DifficultyCurve(output)
{
    [Fact]
    public void TheTimeLeftFallsAlongTheCurve() => TheCurveHolds(1);
}

public sealed class DifficultyCurveLevels4To6(ITestOutputHelper output) : DifficultyCurve(output)
{
    [Fact]
    public void TheTimeLeftFallsAlongTheCurve() => TheCurveHolds(4);
}

public sealed class DifficultyCurveLevels7To9(ITestOutputHelper output) : DifficultyCurve(output)
{
    [Fact]
    public void TheTimeLeftFallsAlongTheCurve() => TheCurveHolds(7);
}

public sealed class DifficultyCurveLevels10To12(ITestOutputHelper output) : DifficultyCurve(output)
{
    [Fact]
    public void TheTimeLeftFallsAlongTheCurve() => TheCurveHolds(10);
}

public sealed class DifficultyCurveLevels13To15(ITestOutputHelper output) : DifficultyCurve(output)
{
    [Fact]
    public void TheTimeLeftFallsAlongTheCurve() => TheCurveHolds(13);
}

public sealed class DifficultyCurveLevels16To18(ITestOutputHelper output) : DifficultyCurve(output)
{
    [Fact]
    public void TheTimeLeftFallsAlongTheCurve() => TheCurveHolds(16);
}
