using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.Scenes;

namespace Busway.Content.CrossPromotion;

/// <summary>
/// The cross-promotion objects as scenes and the ad service carry them: the service's stand-in
/// for its native banner ("_CPNativeAd", a card in the native banner's corner, bottom-right until asked) and for its banner
/// ("_CPBannerAd", a strip along the bottom middle: the title picture and three more), both built
/// inactive and detached for the ad service's canvas to hold and switch on, and a
/// <see cref="CPAds"/> card placed on a menu screen, which comes up with its screen.
/// </summary>
public static class CrossPromotionObjects
{
    public const string NativeName = "_CPNativeAd";
    public const string BannerName = "_CPBannerAd";

    /// <summary>Size of the native card in canvas units (a medium rectangle's shape, larger).</summary>
    public static readonly Vector2 CardSize = new(420, 350);

    /// <summary>Height of the banner strip; the title picture is 3.2 times as wide, the others square.</summary>
    public const float StripHeight = 100f;

    private static readonly Color32 Frame = new(10, 14, 26, 220);
    private static readonly Color32 Caption = InterfaceColours.TextSoft;

    public static GameObject NativeAd()
    {
        var root = new GameObject(NativeName, active: false);
        var frame = root.AddBehaviour(new Panel
        {
            Color = Frame,
            CornerRadius = 14f,
            Layout = RectLayout.At(new Vector2(1f, 1f), new Vector2(-24, -24), CardSize + new Vector2(12, 44), new Vector2(1f, 1f)),
        });
        root.AddBehaviour(new NativeStandInCorner { frame = frame });
        CaptionLabel(root);
        var native = root.AddBehaviour(new NativeCp { native = PromotedGames.NativeEntries() });
        native.ads = Picture(root, nameof(NativeCp.ads), RectLayout.At(new Vector2(0.5f, 1f), new Vector2(0, -6), CardSize, new Vector2(0.5f, 1f)), native.GameOpenLink);
        return root;
    }

    public static GameObject BannerAd()
    {
        const float gap = 8f;
        var titleWidth = StripHeight * PromotedGames.TitleWidth / PromotedGames.TitleHeight;
        var width = titleWidth + 3 * (StripHeight + gap);
        var root = new GameObject(BannerName, active: false);
        root.AddBehaviour(new Panel
        {
            Color = Frame,
            CornerRadius = 14f,
            Layout = RectLayout.At(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(width + 12, StripHeight + 12), new Vector2(0.5f, 1f)),
        });
        var banner = root.AddBehaviour(new BannerCp { banner = PromotedGames.BannerEntries() });
        var x = 6f;
        Image Slot(string name, float w)
        {
            var image = Picture(root, name, RectLayout.At(new Vector2(0f, 0.5f), new Vector2(x, 0), new Vector2(w, StripHeight), new Vector2(0f, 0.5f)), banner.GameOpenLink);
            x += w + gap;
            return image;
        }
        banner.cptitle = Slot(nameof(BannerCp.cptitle), titleWidth);
        banner.Image1 = Slot(nameof(BannerCp.Image1), StripHeight);
        banner.Image2 = Slot(nameof(BannerCp.Image2), StripHeight);
        banner.Image3 = Slot(nameof(BannerCp.Image3), StripHeight);
        return root;
    }

    /// <summary>
    /// A cross-promotion card for a menu screen, placed by <paramref name="layout"/>: its own
    /// pictures offline, the ad service's native banner online.
    /// </summary>
    public static GameObject Placed(GameObject parent, RectLayout layout, AppStore store)
    {
        var root = parent.AddChild(nameof(CPAds));
        root.AddBehaviour(new Panel { Color = Color32.Clear, BlocksPointer = false, Layout = layout });
        // Online the native banner replaces the card; it goes to the free lower right, clear of
        // the menu's own links in the lower left.
        root.AddBehaviour(new NativeBannerCorner { bottomright = true });
        var ads = root.AddBehaviour(new CPAds { cpAdsInfo = PromotedGames.PlacedEntries(store) });
        // The rotator switches the picture's own object, so the frame and caption go with it.
        ads.Adsimg = Picture(root, nameof(CPAds.Adsimg), RectLayout.Stretch(Vector2.Zero, Vector2.One, 0, 36, 0, 0), ads.ClickAds);
        ads.Adsimg.GameObject.SetActive(false);
        ads.Adsimg.GameObject.AddChild("frame").AddBehaviour(new Panel
        {
            Color = Color32.Clear, BorderColor = Frame, BorderWidth = 6f, CornerRadius = 10f, BlocksPointer = false,
            Layout = RectLayout.Stretch(Vector2.Zero, Vector2.One, -3, -3, -3, -3),
        });
        var caption = CaptionLabel(ads.Adsimg.GameObject);
        caption.Layout = RectLayout.At(new Vector2(0.5f, 0f), new Vector2(0, -40), new Vector2(400, 32), new Vector2(0.5f, 0f));
        return root;
    }

    private static Label CaptionLabel(GameObject parent)
    {
        var label = parent.AddChild("caption").AddBehaviour(new Label { Text = "More games from us", FontSize = 26f, Color = Caption });
        label.Layout = RectLayout.At(new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(400, 32), new Vector2(0.5f, 0f));
        return label;
    }

    private static Image Picture(GameObject parent, string name, RectLayout layout, Action onClick)
    {
        var obj = parent.AddChild(name);
        var image = obj.AddBehaviour(new Image { PreserveAspect = true, CornerRadius = 8f, Layout = layout });
        var tap = obj.AddBehaviour(new Button { Transparent = true, Layout = layout });
        tap.AddListener(onClick);
        return image;
    }
}
