using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Engine.Widgets;

namespace Busway.Game.Ads;

/// <summary>
/// The ad service's cross-promotion stand-in for the native banner: one picture per promoted
/// game, changing every 3 s of real time (also while the game is paused), starting from the
/// first entry on every activation. Tapping it opens the store page of the game shown.
/// </summary>
public sealed class NativeCp : Behaviour
{
    public const float RotationSeconds = 3f;

    public List<NativeData> native = new();

    /// <summary>Where the current entry's picture is drawn.</summary>
    public Image? ads;

    /// <summary>The entry shown now.</summary>
    public int cpcount;

    protected override void OnActivate()
    {
        cpcount = 0;
        if (ads.IsAlive()) ads.Enabled = native.Count > 0;
        if (native.Count == 0)
        {
            CrossPromotion.LogEmpty(this);
            return;
        }
        StartSequence(CpBannerActive(), nameof(CpBannerActive));
    }

    protected override void OnDeactivate() => StopSequences();

    /// <summary>Opens the store page of the game shown now.</summary>
    public void GameOpenLink()
    {
        if (cpcount < 0 || cpcount >= native.Count) return;
        CrossPromotion.OpenStorePage(World, native[cpcount].gamelink);
    }

    private IEnumerator<Wait> CpBannerActive()
    {
        while (true)
        {
            ads.Show(native[cpcount].ads_sprite);
            yield return Wait.RealSeconds(RotationSeconds);
            cpcount++;
            if (cpcount > native.Count - 1) cpcount = 0;
        }
    }
}
