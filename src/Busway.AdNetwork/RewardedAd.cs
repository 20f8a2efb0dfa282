namespace Busway.AdNetwork;

/// <summary>
/// A rewarded video: a countdown plays full screen; when it ends the reward is earned and the
/// ad can be closed. Closing it before the end earns nothing.
/// </summary>
public sealed class RewardedAd : AdHandle
{
    internal RewardedAd(AdsSdk sdk, string unitId) : base(sdk, unitId) { }

    public event Action<AdError>? OnAdFailedToShow;
    public event Action<Reward>? OnUserEarnedReward;

    public bool IsLoaded() => Loaded && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded() || Sdk.Creatives is not { } creatives) return;
        Loaded = false;
        if (creatives.IsFullScreenOpen || Sdk.RollShowFailure(UnitId))
        {
            var error = new AdError(1, creatives.IsFullScreenOpen ? "Another ad is already showing." : "The video could not be played.");
            Raise(() => OnAdFailedToShow?.Invoke(error));
            return;
        }
        creatives.OpenRewarded(this);
        RaiseOpening();
        RaisePaid();
    }

    internal void Earned()
    {
        var reward = Sdk.Settings.Reward;
        Raise(() => OnUserEarnedReward?.Invoke(reward));
    }

    internal void Dismissed() => RaiseClosed();

    public override void Destroy()
    {
        base.Destroy();
        Sdk.Creatives?.Forget(this);
    }
}
