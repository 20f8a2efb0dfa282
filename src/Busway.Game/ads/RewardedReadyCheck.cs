using Busway.Engine.Core;

namespace Busway.Game.Ads;

/// <summary>
/// Whether a rewarded ad is ready for an offer's button. The test reads the network each time,
/// so it is asked a few times a second rather than every frame.
/// </summary>
internal struct RewardedReadyCheck
{
    private const float CheckSeconds = 0.5f;

    private double _nextCheck;

    public bool Ready { get; private set; }

    /// <summary>Not ready until the next check finds an ad.</summary>
    public void Reset()
    {
        Ready = false;
        _nextCheck = 0;
    }

    /// <summary>Asks the ad service again once the last answer is old enough; returns the answer.</summary>
    public bool Update(World world, double realTime)
    {
        if (realTime >= _nextCheck)
        {
            _nextCheck = realTime + CheckSeconds;
            Ready = AdsController.InstanceIn(world)?.isRewaredVideo() ?? false;
        }
        return Ready;
    }
}
