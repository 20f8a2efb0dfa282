using Busway.Engine.Platform.DailyRewards;

namespace Busway.Content.Menu;

/// <summary>The daily-reward week: cash that grows with every day claimed in a row, the seventh day the best.</summary>
public static class DailyRewardTable
{
    public const string Unit = "Cash";

    public static IReadOnlyList<DailyReward> Week { get; } = new DailyReward[]
    {
        new(100, Unit), new(150, Unit), new(200, Unit), new(300, Unit), new(400, Unit), new(500, Unit), new(1000, Unit),
    };
}
