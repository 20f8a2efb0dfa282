using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Engine.Widgets;

namespace Busway.Game.Ads;

/// <summary>
/// The ad service's cross-promotion banner: a title picture and three more per promoted game,
/// changing every 3 s of real time, starting from the first entry on every activation. Coming up
/// it hides the real banner; taking it down is the service's <c>HideBannerNative()</c>, which
/// brings the banner back. Tapping it opens the store page of the game shown.
/// </summary>
public sealed class BannerCp : Behaviour
{
    public const float RotationSeconds = 3f;

    public List<BannerData> banner = new();

    /// <summary>Where the title picture is drawn.</summary>
    public Image? cptitle;

    public Image? Image1;
    public Image? Image2;
    public Image? Image3;

    /// <summary>The entry shown now.</summary>
    public int cpcount;

    protected override void OnActivate()
    {
        cpcount = 0;
        CrossPromotion.Ads(World)?.HideBanner();
        var any = banner.Count > 0;
        foreach (var element in new[] { cptitle, Image1, Image2, Image3 })
            if (element.IsAlive()) element.Enabled = any;
        if (!any)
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
        if (cpcount < 0 || cpcount >= banner.Count) return;
        CrossPromotion.OpenStorePage(World, banner[cpcount].gamelink);
    }

    private IEnumerator<Wait> CpBannerActive()
    {
        while (true)
        {
            var entry = banner[cpcount];
            cptitle.Show(entry.gamebg);
            Image1.Show(entry.Image1);
            Image2.Show(entry.Image2);
            Image3.Show(entry.Image3);
            yield return Wait.RealSeconds(RotationSeconds);
            cpcount++;
            if (cpcount > banner.Count - 1) cpcount = 0;
        }
    }
}
