using System.Numerics;
using Busway.Content.CrossPromotion;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Templates;
using Busway.Engine.Widgets;
using Busway.Game.Ads;

namespace Busway.Content.Ads;

/// <summary>
/// The stored template "AdsController": the service configured from the settings file, its ad
/// loading overlay (a dimmed screen whose first child is the label), the two cross-promotion
/// objects (off until the service switches them on) and the background picture behind banners.
/// </summary>
public static class AdsTemplate
{
    /// <summary>Above every game screen, below the ad network's own canvas.</summary>
    public const int OverlaySortOrder = 5000;

    public static Template Create(AdServiceSettings settings) => new(AdsController.TemplateName, _ => Build(settings));

    /// <summary>A detached copy of the service object, as a scene that brings its own service holds it.</summary>
    public static GameObject Build(AdServiceSettings settings)
    {
        var root = new GameObject(AdsController.TemplateName);
        var ads = root.AddBehaviour(new AdsController());
        ads.Configure(settings, Background);

        var canvas = root.AddChild("AdsCanvas");
        canvas.AddBehaviour(new Canvas { SortOrder = OverlaySortOrder });

        var overlay = canvas.AddChild("_LoadingScreen", active: false);
        overlay.AddBehaviour(new Panel { Color = new Color32(8, 10, 16, 225) });
        var label = overlay.AddChild("LoadingText").AddBehaviour(new Label { Text = "Advertisment Loading ......", FontSize = 56f, Bold = true });
        label.Layout = RectLayout.Centered(1400, 120, 0, -20);
        var hint = overlay.AddChild("LoadingHint").AddBehaviour(new Label { Text = "The game goes on in a moment", FontSize = 34f, Color = new Color32(190, 196, 210) });
        hint.Layout = RectLayout.Centered(1200, 60, 0, 70);
        ads._LoadingScreen = overlay;

        BuildCrossPromotion(canvas, ads);
        return root;
    }

    /// <summary>
    /// The cross-promotion banner and native objects the service switches on when ads cannot be
    /// shown (the rotators of <see cref="CrossPromotionObjects"/>), each inactive at start.
    /// </summary>
    public static void BuildCrossPromotion(GameObject canvas, AdsController ads)
    {
        var banner = CrossPromotionObjects.BannerAd();
        banner.Transform.SetParent(canvas.Transform);
        var native = CrossPromotionObjects.NativeAd();
        native.Transform.SetParent(canvas.Transform);
        ads._CPBannerAd = banner;
        ads._CPNativeAd = native;
    }

    private static readonly Lazy<TextureData> PaintedBackground = new(PaintBackground);

    /// <summary>A dark band with a lighter rim: what shows around a banner.</summary>
    public static TextureData Background => PaintedBackground.Value;

    private static TextureData PaintBackground()
    {
        const int w = 64, h = 32;
        var px = new Color32[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var rim = x < 2 || y < 2 || x >= w - 2 || y >= h - 2;
            px[y * w + x] = rim ? new Color32(90, 100, 122, 240) : Color32.Lerp(new Color32(28, 32, 44, 235), new Color32(16, 18, 26, 235), y / (float)h);
        }
        return new TextureData("ad-background", w, h, px);
    }
}
