using Busway.Engine.Sequences;

namespace Busway.Game.Ads;

public sealed partial class AdsController
{
    private const float RewardedLeadSeconds = 3f;
    private const float RewardedTailSeconds = 1f;

    /// <summary>Starts the rewarded flow; the reward later runs the listeners of <paramref name="reward"/>.</summary>
    public void WatchVideoFunc(AdEvent? reward) => StartSequence(ShowRewardsVideo(reward), nameof(ShowRewardsVideo));

    /// <summary>
    /// The rewarded flow: only with a ready ad, the overlay for 3 s of real time, the listener
    /// stored for the reward, the ad shown, and the overlay gone 1 s later.
    /// </summary>
    public IEnumerator<Wait> ShowRewardsVideo(AdEvent? reward)
    {
        if (!isRewaredVideo()) yield break;
        ActiveUnActiveLoadingScreen(true);
        yield return Wait.RealSeconds(RewardedLeadSeconds);
        OnUserEarnedRewardEvent = reward;
        ShowRewaredVideo();
        yield return Wait.RealSeconds(RewardedTailSeconds);
        ActiveUnActiveLoadingScreen(false);
    }

    /// <summary>Shows the rewarded ad 3 s of real time from now, for the key "AdsSdk" only.</summary>
    public void ShowWatchVideoAD(string key) => StartSequence(DelayedRewardedShow(key), nameof(ShowWatchVideoAD));

    private IEnumerator<Wait> DelayedRewardedShow(string key)
    {
        yield return Wait.RealSeconds(RewardedLeadSeconds);
        if (string.Equals(key, "AdsSdk", StringComparison.Ordinal)) ShowRewaredVideo();
    }
}
