using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Engine.Widgets;

namespace Busway.Game.Ads;

/// <summary>
/// A cross-promotion picture placed in a scene. Offline it rotates its own pictures every 5 s of
/// game time; online it hides them and asks the ad service for its native banner instead (which
/// falls back to the service's own cross-promotion objects when ads cannot be shown). Tapping
/// the picture opens the current entry's link as stored.
/// </summary>
public sealed class CPAds : Behaviour
{
    public const float RotationSeconds = 5f;

    /// <summary>True: only rotate the pictures on activation, never ask for a native banner.</summary>
    public bool isEnablebool;

    /// <summary>The entries, in rotation order.</summary>
    public List<CPAdInfo> cpAdsInfo = new();

    /// <summary>Where the current entry's picture is drawn; its object is switched on and off.</summary>
    public Image? Adsimg;

    /// <summary>The entry shown now.</summary>
    public int currentAds;

    protected override void OnActivate()
    {
        if (isEnablebool)
        {
            Rotate();
            return;
        }
        var ads = CrossPromotion.Ads(World);
        if (ads is null || !ads.IsInternetAvailable())
        {
            Ads();
            return;
        }
        CustomAdsUnActive();
        ads.ShowBannerNative();
    }

    protected override void OnDeactivate()
    {
        StopSequences();
        CrossPromotion.Ads(World)?.HideBannerNative();
    }

    /// <summary>Shows the picture and starts the rotation from the beginning.</summary>
    public void Ads()
    {
        if (cpAdsInfo.Count == 0)
        {
            // Nothing to promote: an empty frame would only look broken.
            CustomAdsUnActive();
            CrossPromotion.LogEmpty(this);
            return;
        }
        if (Adsimg.IsAlive()) Adsimg.GameObject.SetActive(true);
        currentAds = 0;
        Rotate();
    }

    /// <summary>Hides the picture.</summary>
    public void CustomAdsUnActive()
    {
        if (Adsimg.IsAlive()) Adsimg.GameObject.SetActive(false);
    }

    /// <summary>Opens the link of the entry shown now.</summary>
    public void ClickAds()
    {
        if (currentAds < 0 || currentAds >= cpAdsInfo.Count) return;
        Menu.MenuServices.OpenLink(World, cpAdsInfo[currentAds].linkgame);
    }

    private void Rotate()
    {
        StopSequences();
        if (cpAdsInfo.Count == 0)
        {
            CrossPromotion.LogEmpty(this);
            return;
        }
        StartSequence(StartAdsCp(), nameof(StartAdsCp));
    }

    /// <summary>Steps to the next entry at once, then every 5 s of game time (it halts while paused).</summary>
    private IEnumerator<Wait> StartAdsCp()
    {
        while (true)
        {
            currentAds++;
            if (currentAds >= cpAdsInfo.Count || currentAds < 0) currentAds = 0;
            Adsimg.Show(cpAdsInfo[currentAds].cpImg);
            yield return Wait.GameSeconds(RotationSeconds);
        }
    }
}
