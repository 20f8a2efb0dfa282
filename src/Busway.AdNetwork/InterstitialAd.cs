namespace Busway.AdNetwork;

/// <summary>A full-screen ad: loaded once, shown once, closed by the player once its close control appears.</summary>
public sealed class InterstitialAd : AdHandle
{
    internal InterstitialAd(AdsSdk sdk, string unitId) : base(sdk, unitId) { }

    public bool IsLoaded() => Loaded && !IsDestroyed;

    /// <summary>Opens the ad full screen if it has loaded and no other full-screen ad is open.</summary>
    public void Show()
    {
        if (!IsLoaded() || Sdk.Creatives is not { } creatives || creatives.IsFullScreenOpen) return;
        Loaded = false;
        creatives.OpenInterstitial(this);
        RaiseOpening();
        RaisePaid();
    }

    internal void Dismissed() => RaiseClosed();

    public override void Destroy()
    {
        base.Destroy();
        Sdk.Creatives?.Forget(this);
    }
}
