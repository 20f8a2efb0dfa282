/*
 * Pins how a finished route turns into points, stars and cash. Each case builds a RouteScore from
 * stop counts, comfort and penalty, then reads the results; nothing is shared between cases.
 * Points run from 0 to 1000 here, and cash is the matching share of the level's reward.
 */
using Busway.Game.Routes;

namespace Busway.Tests.Game.Routes;

public class RouteScoreTests
{
    /// <summary>
    /// The first two rows differ only in comfort: 60 less of it costs 240 points. A penalty of 400
    /// with every stop missed ends at 0, not below.
    /// </summary>
    [Theory]
    [InlineData("a perfect route", 4, 4, 4, 100f, 0, 3, 1000)]
    [InlineData("on time but a rough ride", 4, 4, 4, 40f, 0, 2, 760)]
    [InlineData("all served, two late", 4, 4, 2, 90f, 0, 3, 860)]
    [InlineData("one missed and a door fault", 4, 3, 3, 90f, 150, 2, 660)]
    [InlineData("every stop missed", 4, 0, 0, 100f, 400, 1, 0)]
    [InlineData("a level without stops", 0, 0, 0, 80f, 0, 2, 80)]
    public void PointsAndStars(string _, int stops, int served, int onTime, float comfort, int penalty, int stars, int points)
    {
        var score = new RouteScore(stops, served, onTime, comfort, 12, penalty);
        Assert.Equal((points, stars), (score.Points, score.Stars));
    }

    /// <summary>
    /// One stop of three served on time with no comfort pays 150 of 750, a fifth. A penalty of 5000
    /// stops at 0 cash.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 0, 1000, 0)]
    [InlineData(3, 3, 100f, 0, 1000, 1000)]
    [InlineData(3, 3, 100f, 5000, 1000, 0)]
    [InlineData(1, 1, 0f, 0, 750, 150)]
    [InlineData(3, 3, 100f, 0, 0, 0)]
    public void TheCashIsAShareOfTheLevelsRewardNeverBelowNothingNorAboveIt(int served, int onTime, float comfort, int penalty, int reward, int cash)
    {
        var score = new RouteScore(3, served, onTime, comfort, 5, penalty);
        Assert.Equal(cash, score.CashFor(reward));
        Assert.InRange(score.CashFor(reward), 0, Math.Max(0, reward));
    }
}
