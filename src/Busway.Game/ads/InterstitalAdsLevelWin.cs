using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Engine.Widgets;

namespace Busway.Game.Ads;

/// <summary>
/// On the level-cleared panel: each time the panel appears its buttons lock, and after
/// <see cref="waittime"/> seconds of real time, online, the second interstitial shows behind the
/// ad loading overlay; then the buttons unlock and <see cref="nativeadsload"/> is raised.
/// </summary>
public sealed class InterstitalAdsLevelWin : Behaviour
{
    private const float OverlayLeadSeconds = 2f;
    private const float OverlayTailSeconds = 2f;

    public float waittime = 3f;
    public List<Button?> btns = new();
    public AdEvent? nativeadsload;
    public AdEvent? disableEvent;

    protected override void OnActivate() => CompletAdsWin();

    protected override void OnDeactivate() => disableEvent?.Invoke(Log);

    public void CompletAdsWin()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartSequence(ShowcompleteAdsAfterLevelWin(), nameof(ShowcompleteAdsAfterLevelWin));
    }

    private IEnumerator<Wait> ShowcompleteAdsAfterLevelWin()
    {
        ButtonsIntreactableFalseorTrue(false);
        yield return Wait.RealSeconds(waittime);
        var ads = AdsController.InstanceIn(World);
        if (ads is not null && ads.IsInternetAvailable())
        {
            ads._LoadingScreen.ShowIfPresent(true);
            yield return Wait.RealSeconds(OverlayLeadSeconds);
            AdsController.InstanceIn(World)?.ShowInterstitial2();
            yield return Wait.RealSeconds(OverlayTailSeconds);
            ads._LoadingScreen.ShowIfPresent(false);
        }
        ButtonsIntreactableFalseorTrue(true);
        nativeadsload?.Invoke(Log);
    }

    public void ButtonsIntreactableFalseorTrue(bool isActive)
    {
        foreach (var b in btns)
            if (b.IsAlive()) b.Interactable = isActive;
    }
}

internal static class OverlayExtensions
{
    public static void ShowIfPresent(this GameObject? overlay, bool shown)
    {
        if (overlay.IsAlive()) overlay.SetActive(shown);
    }
}
