/*
 * Builds the opening scene's objects and wires them to one SplashSceneStuff behaviour, which
 * receives the clicks of the consent card. Build creates that behaviour before the widgets,
 * because they bind their clicks to its methods and several are stored back in its fields. TickBox
 * makes the two consent boxes for the same card. Consent itself is neither read nor saved here:
 * the code only lays out widgets and connects them.
 */
using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Menu;
using Busway.Game.Scenes;

namespace Busway.Content.Menu;

/// <summary>
/// The scene the game opens with: the title over the menu background and, on the very first
/// start, the consent panel asking for the privacy policy and the terms.
/// </summary>
public static class LaunchScene
{
    public const string Name = "Launch";

    /// <summary>The game's own privacy page, in the pages folder shipped beside the executable.</summary>
    public const string PrivacyPage = "privacy.html";

    public static void Build(World world, Scene scene)
    {
        // Everything is created through the scene, so the world is not needed; the discard marks
        // that.
        _ = world;
        MenuAudio.AddAudioManager(scene);
        Ads.AdsInitializer.AddTo(scene);
        MenuAnalytics.AddAnalytics(scene);
        var root = scene.Create(nameof(SplashSceneStuff));
        var loader = root.AddBehaviour<LoadingScreenManager>();
        // Its panel and button fields are still unset here and are filled in as the card is built
        // below. Only the ticked picture is given now; TickBox puts the unticked one on each box.
        var splash = root.AddBehaviour(new SplashSceneStuff { acceptedSprite = MenuPictures.Get(MenuPictures.TickBoxTicked) });

        var canvas = MenuKit.Canvas(scene, "SplashCanvas", 0);
        canvas.AddChild("background").AddBehaviour(new Image
        {
            Picture = MenuPictures.Get(MenuPictures.Background),
            PreserveAspect = false,
        });
        // The banner takes the top band of the screen from the first frame, so the title and the
        // card sit below it.
        MenuKit.Text(canvas, "title", "BUSWAY", RectLayout.At(MenuKit.Top, new Vector2(0, 132), new Vector2(1400, 110), MenuKit.Top), 100f, bold: true);

        var panel = MenuKit.Modal(canvas, nameof(SplashSceneStuff.PrivacyPanel), 1300, 700, out var card, down: 60f);
        splash.PrivacyPanel = panel;
        MenuKit.Text(card, "heading", "Before you drive", RectLayout.At(MenuKit.Top, new Vector2(0, 40), new Vector2(1100, 80), MenuKit.Top), 60f, bold: true);
        MenuKit.Text(card, "summary",
            "Busway keeps your progress, cash, buses and settings in one file on this computer. It sends nothing anywhere: "
            + "the ads in the game are simulated inside the game itself.",
            RectLayout.At(MenuKit.Top, new Vector2(0, 140), new Vector2(1120, 150), MenuKit.Top), 36f, color: InterfaceColours.TextSoft);
        MenuKit.Button(card, nameof(SplashSceneStuff.OnPolicyAccepted), "Read the privacy policy and terms",
            RectLayout.At(MenuKit.Top, new Vector2(0, 300), new Vector2(760, 80), MenuKit.Top),
            () => splash.OnPolicyAccepted(PrivacyPage), InterfaceColours.Quiet, 36f);

        splash.policyButton = TickBox(card, nameof(SplashSceneStuff.policyButton), "I accept the privacy policy", 410, splash.OnPolicyChecked);
        // 482 is the first row's 410 plus the box height of 72, so the rows meet without
        // overlapping. A taller box needs a larger step.
        splash.termsButton = TickBox(card, nameof(SplashSceneStuff.termsButton), "I accept the terms of use", 482, splash.OnTermsAccepted);

        splash.AcceptButton = MenuKit.Button(card, nameof(SplashSceneStuff.AcceptButton), "Accept",
            RectLayout.At(MenuKit.Bottom, new Vector2(200, -40), new Vector2(340, 100), MenuKit.Bottom), splash.OnPolicyAccept, InterfaceColours.Go);
        // Accept starts disabled, so it can't be pressed before the boxes are ticked. Build never
        // enables it; the splash behaviour holds the button and gets both boxes' clicks.
        splash.AcceptButton.Interactable = false;
        MenuKit.Button(card, nameof(SplashSceneStuff.OnPolicyReject), "Reject",
            RectLayout.At(MenuKit.Bottom, new Vector2(-200, -40), new Vector2(340, 100), MenuKit.Bottom), splash.OnPolicyReject, InterfaceColours.Danger);

        MenuKit.LoadingScreen(scene, loader);
    }

    private static Button TickBox(GameObject card, string name, string caption, float y, Action onClick)
    {
        // With no caption and a transparent button, the picture is what the player sees of the
        // box. The words are a separate text centred at 70 and 820 wide, so they start at -340,
        // just past the box's right edge at -344.
        var box = MenuKit.Button(card, name, "", RectLayout.At(MenuKit.Top, new Vector2(-380, y), new Vector2(72, 72), MenuKit.Top), onClick);
        box.Transparent = true;
        box.Picture = MenuPictures.Get(MenuPictures.TickBox);
        MenuKit.Text(card, name + "Text", caption, RectLayout.At(MenuKit.Top, new Vector2(70, y), new Vector2(820, 72), MenuKit.Top),
            40f, align: TextAlign.Left);
        return box;
    }
}
