namespace Busway.Game.Routes;

/// <summary>
/// A finished route, scored. Each stop is worth up to 250 points: 100 for serving it, 50 for
/// being there on time and up to 100 for the passengers' comfort (the ride's mean comfort, in
/// percent, counted once per stop); penalties come off. Three stars from 85 % of the best score,
/// two from 60 %, one for finishing at all. The cash is that share of the level's own reward,
/// never less than nothing.
/// </summary>
public readonly record struct RouteScore(int Stops, int Served, int OnTime, float Comfort, int Passengers, int Penalty)
{
    public const int ServedPoints = 100;
    public const int OnTimePoints = 50;
    public const int ComfortPoints = 100;
    public const float ThreeStars = 0.85f;
    public const float TwoStars = 0.6f;

    /// <summary>Stops reached on time, in percent of all the route's stops.</summary>
    public int Punctuality => Stops == 0 ? 100 : (int)MathF.Round(100f * OnTime / Stops);

    public int ComfortPercent => (int)MathF.Round(Math.Clamp(Comfort, 0f, 100f));

    /// <summary>What a route of no stops is still scored on: the ride alone, as one stop's comfort.</summary>
    private int Weight => Math.Max(1, Stops);

    public int MaxPoints => Stops == 0 ? ComfortPoints : Stops * (ServedPoints + OnTimePoints + ComfortPoints);

    public int Points => Served * ServedPoints + OnTime * OnTimePoints + ComfortPercent * Weight * ComfortPoints / 100 - Penalty;

    public int Stars
    {
        get
        {
            var share = (float)Points / MaxPoints;
            return share >= ThreeStars ? 3 : share >= TwoStars ? 2 : 1;
        }
    }

    /// <summary>The cash for this route on <paramref name="level"/>, out of <paramref name="levelReward"/>.</summary>
    public int CashFor(int levelReward) =>
        Points <= 0 || levelReward <= 0 ? 0 : (int)Math.Min((long)levelReward, (long)Points * levelReward / MaxPoints);
}
