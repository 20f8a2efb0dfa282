/*
 * Builds one persistent canvas with a fixed set of banner slots and a full-screen ad panel, then
 * updates them each frame from the SDK's banner views and settings. Create wires up the SDK before
 * Build makes the widgets, since Build reads the settings. Open puts an ad on the panel,
 * UpdateFullScreen runs its countdown, reward and close control from the time it opened, and Close
 * or Forget takes it down. OpenAd is the shared state: while it is null the full-screen half of
 * the frame is skipped. Banners are handled first and independently of it.
 */
using System.Globalization;
using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Widgets;

namespace Busway.AdNetwork;

/// <summary>
/// Draws the network's ads on a canvas above everything else, the overlay pictures included:
/// the banner views that are showing, at their positions and in their pixel sizes, and the one
/// open full-screen ad with its close control "AdCloseButton" (mouse, Esc, Enter or the
/// gamepad close it once it shows). Everything is built once; a frame only moves and fills it.
/// </summary>
public sealed class AdCreatives : Behaviour
{
    public const string CloseButtonName = "AdCloseButton";
    /// <summary>
    /// Upper limit on banners drawn at once; once the slots are full, further showing views are
    /// passed over.
    /// </summary>
    private const int BannerSlots = 3;

    private readonly BannerSlot[] _slots = new BannerSlot[BannerSlots];
    private AdsSdk _sdk = null!;
    private GameObject _fullScreen = null!;
    private Image _art = null!;
    private Label _title = null!;
    private Label _tagline = null!;
    private Label _countdown = null!;
    private Image _progress = null!;
    private Button _close = null!;
    /// <summary>
    /// Countdown texts indexed by whole seconds, built once so that a running countdown formats no
    /// new string per frame.
    /// </summary>
    private string[] _closeIn = [];
    private string[] _rewardIn = [];
    /// <summary>
    /// The Time.RealTime reading when the current ad opened; the countdown, reward and picture
    /// movement are all derived from it.
    /// </summary>
    private double _openedAt;
    /// <summary>
    /// Limits Earned to one call per opening, since the countdown stays at or below zero on the
    /// frames that follow.
    /// </summary>
    private bool _rewardEarned;
    private int _adIndex;

    /// <summary>The open full-screen ad, if any.</summary>
    public AdHandle? OpenAd { get; private set; }

    public bool IsFullScreenOpen => OpenAd is not null;

    /// <summary>Whether the open ad's close control shows.</summary>
    public bool CloseShown => OpenAd is not null && _close.GameObject.ActiveSelf;

    /// <summary>Banner views drawn in the last frame.</summary>
    public int BannersDrawn { get; private set; }

    /// <summary>
    /// Sets _sdk in the initialiser because Build needs its settings. The root joins the persistent
    /// objects, so it does not belong to a loaded scene.
    /// </summary>
    internal static AdCreatives Create(World world, AdsSdk sdk)
    {
        var root = new GameObject("AdNetwork");
        root.AddBehaviour(new Canvas { SortOrder = Canvas.AboveOverlayOrder + 100 });
        var creatives = new AdCreatives { _sdk = sdk };
        root.AddBehaviour(creatives);
        creatives.Build(root);
        world.Scenes.Persistent.Add(root);
        return creatives;
    }

    private void Build(GameObject root)
    {
        for (var i = 0; i < BannerSlots; i++) _slots[i] = BannerSlot.Build(root, i);

        // Starts inactive; Open and Dismiss switch the whole panel, children included, through
        // this one object.
        _fullScreen = root.AddChild("AdFullScreen", active: false);
        _fullScreen.AddBehaviour(new Panel { Color = new Color32(14, 16, 24, 255) });
        _art = _fullScreen.AddChild("AdPicture").AddBehaviour(new Image { PreserveAspect = false, CornerRadius = 24f });
        _art.Layout = RectLayout.Centered(1020, 640, 0, -90);
        _title = Text(_fullScreen, "AdTitle", RectLayout.Centered(1500, 100, 0, 300), 76f, bold: true);
        _tagline = Text(_fullScreen, "AdTagline", RectLayout.Centered(1500, 70, 0, 380), 44f, bold: false);
        var badge = _fullScreen.AddChild("AdBadge").AddBehaviour(new Panel { Color = new Color32(250, 200, 40), CornerRadius = 10f });
        badge.Layout = RectLayout.At(Vector2.Zero, new Vector2(40, 36), new Vector2(90, 54), Vector2.Zero);
        Text(badge.GameObject, "AdBadgeText", RectLayout.Fill, 36f, bold: true).Color = new Color32(30, 30, 30);
        _countdown = Text(_fullScreen, "AdCountdown", RectLayout.At(new Vector2(1, 0), new Vector2(-330, 36), new Vector2(420, 60), new Vector2(1, 0)), 40f, bold: true);
        _countdown.Align = TextAlign.Right;
        _progress = _fullScreen.AddChild("AdProgress").AddBehaviour(new Image { Fill = FillMethod.Horizontal, Color = new Color32(250, 200, 40), BlocksPointer = false });
        _progress.Layout = RectLayout.Stretch(new Vector2(0, 1), new Vector2(1, 1), 0, -14, 0, 0);

        _close = _fullScreen.AddChild(CloseButtonName, active: false).AddBehaviour(new Button
        {
            NormalColor = new Color32(240, 240, 240, 235),
            HoverColor = Color32.White,
            PressedColor = new Color32(190, 190, 190),
            CornerRadius = 30f,
        });
        _close.Layout = RectLayout.At(new Vector2(1, 0), new Vector2(-36, 30), new Vector2(250, 72), new Vector2(1, 0));
        _close.GameObject.AddChild("caption").AddBehaviour(new Label { Text = "Close  X", FontSize = 40f, Bold = true, Color = new Color32(25, 25, 30), Shadow = false });
        _close.AddListener(Close);

        // Sizes the tables for the longer countdown plus a spare second. With a close delay of 3
        // and a reward time of 6, seconds is 7 and each table has 8 entries, 0 to 7. The tables
        // are not rebuilt, so later lookups clamp their index.
        var seconds = (int)Math.Ceiling(Math.Max(_sdk.Settings.CloseDelay, _sdk.Settings.RewardedSeconds)) + 1;
        _closeIn = new string[seconds + 1];
        _rewardIn = new string[seconds + 1];
        for (var s = 0; s <= seconds; s++)
        {
            _closeIn[s] = "Close in " + s.ToString(CultureInfo.InvariantCulture);
            _rewardIn[s] = "Reward in " + s.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static Label Text(GameObject parent, string name, RectLayout layout, float size, bool bold)
    {
        // The badge caption is the one text fixed here; the other labels start empty and are
        // filled when an ad opens or counts down.
        var label = parent.AddChild(name).AddBehaviour(new Label { FontSize = size, Bold = bold, Text = name == "AdBadgeText" ? "Ad" : "" });
        label.Layout = layout;
        return label;
    }

    internal void OpenInterstitial(InterstitialAd ad) => Open(ad);

    internal void OpenRewarded(RewardedAd ad) => Open(ad);

    /// <summary>
    /// Resets what the previous ad left behind, then updates once so that the first visible frame
    /// already has its countdown. With a close delay of zero that update also shows the close
    /// control at once.
    /// </summary>
    private void Open(AdHandle ad)
    {
        // Takes the house ads in turn across both kinds of full-screen ad: with three of them the
        // picks run 0, 1, 2, 0.
        var house = HouseAds.All[_adIndex++ % HouseAds.All.Count];
        OpenAd = ad;
        _openedAt = Time.RealTime;
        _rewardEarned = false;
        _art.Picture = house.Picture;
        _title.Text = house.Title;
        _tagline.Text = ad is RewardedAd ? "Watch to the end for your reward" : house.Tagline;
        _progress.GameObject.SetActive(ad is RewardedAd);
        _progress.FillAmount = 0f;
        _close.GameObject.SetActive(false);
        _fullScreen.SetActive(true);
        UpdateFullScreen();
    }

    /// <summary>Closes the open ad if its close control shows (the control's click, Esc, Enter, the gamepad).</summary>
    public void Close()
    {
        // The button, the keys and direct callers all end up here, so this check is what enforces
        // the close delay.
        if (OpenAd is not { } ad || !_close.GameObject.ActiveSelf) return;
        // Clears OpenAd before telling the ad, so that code reached from Dismissed finds no ad
        // open and a new one opened there is not wiped afterwards.
        Dismiss();
        if (ad is InterstitialAd i) i.Dismissed();
        else if (ad is RewardedAd r) r.Dismissed();
    }

    /// <summary>An ad destroyed while open goes away without a word.</summary>
    internal void Forget(AdHandle ad)
    {
        // Compares by reference, so destroying an ad that is not on screen leaves the open one
        // alone.
        if (ReferenceEquals(OpenAd, ad)) Dismiss();
    }

    private void Dismiss()
    {
        OpenAd = null;
        _fullScreen.SetActive(false);
    }

    /// <summary>
    /// The keys are read before they are consumed, and the panel is updated before CloseShown is
    /// tested, so a press in the very frame the control appears already closes the ad. Earlier
    /// presses are consumed without effect.
    /// </summary>
    protected override void OnFrame()
    {
        UpdateBanners();
        if (OpenAd is null) return;
        UpdateFullScreen();
        var close = Input.WasPressed(Key.Escape) || Input.WasPressed(Key.Enter)
            || Input.WasPressed(GamepadButton.East) || Input.WasPressed(GamepadButton.South);
        // The ad covers the game: its keys are the ad's, so the screen behind does not also go back.
        Input.Consume(Key.Escape);
        Input.Consume(Key.Enter);
        Input.Consume(GamepadButton.East);
        Input.Consume(GamepadButton.South);
        if (close && CloseShown) Close();
    }

    private void UpdateFullScreen()
    {
        var elapsed = Time.RealTime - _openedAt;
        var settings = _sdk.Settings;
        // The close delay applies to rewarded ads too. With a delay of 3 and a reward time of 6,
        // the control shows at 3 seconds, and closing before 6 ends the ad without Earned being
        // called.
        var closeNow = elapsed >= settings.CloseDelay;
        if (OpenAd is RewardedAd rewarded)
        {
            var left = settings.RewardedSeconds - elapsed;
            if (!_rewardEarned && left <= 0)
            {
                // Set before the call, so that an update reached from inside Earned cannot grant
                // the reward again.
                _rewardEarned = true;
                rewarded.Earned();
            }
            // Rounds up, so 2.3 seconds left reads "Reward in 3" and the text does not reach 0
            // while time remains.
            _countdown.Text = _rewardEarned ? "Reward earned" : _rewardIn[Math.Clamp((int)Math.Ceiling(left), 0, _rewardIn.Length - 1)];
            // A reward time of zero would divide by zero, so the bar is simply full in that case.
            _progress.FillAmount = settings.RewardedSeconds <= 0 ? 1f : (float)Math.Clamp(elapsed / settings.RewardedSeconds, 0, 1);
            // The "video": the picture drifts and breathes while it plays.
            var t = (float)elapsed;
            // Width and height use the same sine and so grow and shrink together, from 980 by 615
            // to 1060 by 665. The position drifts separately, by up to 60 sideways and 12
            // vertically around -90.
            _art.Layout = RectLayout.Centered(1020 + 40 * MathF.Sin(t * 1.3f), 640 + 25 * MathF.Sin(t * 1.3f), 60 * MathF.Sin(t * 0.7f), -90 + 12 * MathF.Cos(t * 0.9f));
        }
        else
        {
            var left = settings.CloseDelay - elapsed;
            _countdown.Text = closeNow ? "" : _closeIn[Math.Clamp((int)Math.Ceiling(left), 0, _closeIn.Length - 1)];
        }
        // Switches the control on once per opening; Open is what hides it again for the next ad.
        if (closeNow && !_close.GameObject.ActiveSelf) _close.GameObject.SetActive(true);
    }

    /// <summary>
    /// Packs the showing views into the slots in list order. A slot is therefore not tied to a
    /// view: when an earlier view hides, the later ones move down a slot on the next frame.
    /// </summary>
    private void UpdateBanners()
    {
        var views = _sdk.BannerViews;
        var screen = Input.ScreenSize;
        // Views report pixels while layouts use canvas units, so positions and sizes are divided
        // by this: at scale 1.5, 480 pixels become 320 units. A scale of zero or less falls back
        // to 1, which avoids dividing by zero.
        var scale = World.Widgets.Scale <= 0 ? 1f : World.Widgets.Scale;
        var used = 0;
        for (var i = 0; i < views.Count && used < BannerSlots; i++)
        {
            var view = views[i];
            if (!view.IsShowing) continue;
            var w = view.GetWidthInPixels();
            var h = view.GetHeightInPixels();
            var at = Place(view.Position, screen.X, screen.Y, w, h);
            // The house ad follows from list index and load count, so it holds steady between
            // frames and moves on with each load. With three ads, index 0 after 4 loads picks ad
            // 1.
            _slots[used].Show(view, at / scale, new Vector2(w, h) / scale, HouseAds.All[(i + view.LoadCount) % HouseAds.All.Count]);
            used++;
        }
        // Slots beyond the last one used may still show a banner from the previous frame, so they
        // are hidden here.
        for (var i = used; i < BannerSlots; i++) _slots[i].Hide();
        BannersDrawn = used;
    }

    /// <summary>Top-left corner of a banner of that pixel size at that position on the screen.</summary>
    public static Vector2 Place(AdPosition position, float screenWidth, float screenHeight, float width, float height) => position switch
    {
        AdPosition.Top => new((screenWidth - width) * 0.5f, 0),
        AdPosition.Bottom => new((screenWidth - width) * 0.5f, screenHeight - height),
        AdPosition.TopLeft => new(0, 0),
        AdPosition.TopRight => new(screenWidth - width, 0),
        AdPosition.BottomLeft => new(0, screenHeight - height),
        AdPosition.BottomRight => new(screenWidth - width, screenHeight - height),
        _ => new((screenWidth - width) * 0.5f, (screenHeight - height) * 0.5f),
    };

    /// <summary>One banner on screen: a card with the advertised game's picture, name and line.</summary>
    private sealed class BannerSlot
    {
        private GameObject _root = null!;
        private Button _card = null!;
        /// <summary>
        /// The view drawn at present, or null while the slot is hidden; clicks are passed to it.
        /// </summary>
        private BannerView? _view;
        private Image _picture = null!;
        private Label _title = null!;
        private Label _tagline = null!;
        private Label _badge = null!;
        private bool _tall;
        /// <summary>
        /// Makes the first Show lay the card out even when it is wide, because _tall starts as
        /// false and would otherwise look unchanged.
        /// </summary>
        private bool _laidOut;

        public static BannerSlot Build(GameObject canvas, int index)
        {
            var slot = new BannerSlot { _root = canvas.AddChild("AdBanner" + (index + 1).ToString(CultureInfo.InvariantCulture), active: false) };
            slot._card = slot._root.AddBehaviour(new Button
            {
                NormalColor = new Color32(250, 250, 246, 255),
                HoverColor = new Color32(255, 255, 236, 255),
                PressedColor = new Color32(225, 225, 215, 255),
                CornerRadius = 4f,
            });
            // Looks up the view at the moment of the click, so one listener serves whichever view
            // holds the slot, and a click with no view does nothing.
            slot._card.AddListener(() => slot._view?.Click());
            slot._picture = slot._root.AddChild("picture").AddBehaviour(new Image { PreserveAspect = false });
            slot._title = slot._root.AddChild("title").AddBehaviour(new Label { Bold = true, Color = new Color32(25, 28, 40), Shadow = false, Wrap = false });
            slot._tagline = slot._root.AddChild("tagline").AddBehaviour(new Label { Color = new Color32(70, 74, 90), Shadow = false, Wrap = false });
            slot._badge = slot._root.AddChild("badge").AddBehaviour(new Label { Text = "Ad", Bold = true, Color = new Color32(200, 140, 0), Shadow = false, Wrap = false });
            slot._badge.Layout = RectLayout.Stretch(new Vector2(0.9f, 0.02f), new Vector2(0.99f, 0.3f));
            return slot;
        }

        /// <summary>
        /// Runs every frame for a showing banner. Position, size and font sizes are set each time,
        /// while the inner layout and the ad's content change only when they differ.
        /// </summary>
        public void Show(BannerView view, Vector2 position, Vector2 size, HouseAd ad)
        {
            _view = view;
            _card.Layout = RectLayout.At(Vector2.Zero, position, size, Vector2.Zero);
            // Judges the shape by the nominal size and not the pixels: 300 by 250 is tall, as 250
            // exceeds 150, while 320 by 50 is wide, as 50 does not exceed 160.
            var tall = view.Size.Height > view.Size.Width * 0.5f;
            if (!_laidOut || tall != _tall) Lay(tall);
            // Font sizes are shares of the card's height in canvas units, so a wide card 100 units
            // high gets a title of 34 and a tagline of 24.
            _title.FontSize = tall ? size.Y * 0.085f : size.Y * 0.34f;
            _tagline.FontSize = tall ? size.Y * 0.06f : size.Y * 0.24f;
            _badge.FontSize = tall ? size.Y * 0.05f : size.Y * 0.22f;
            // The picture identifies the ad: title and tagline are rewritten only together with
            // it, so house ads need distinct pictures for their texts to follow.
            if (!ReferenceEquals(_picture.Picture, ad.Picture))
            {
                _picture.Picture = ad.Picture;
                _title.Text = ad.Title;
                _tagline.Text = ad.Tagline;
            }
            if (!_root.ActiveSelf) _root.SetActive(true);
        }

        /// <summary>
        /// Places the children as fractions of the card, so a new card size needs no new call, just
        /// a change of shape. Tall cards stack picture, title and tagline; wide ones put the
        /// picture on the left.
        /// </summary>
        private void Lay(bool tall)
        {
            _tall = tall;
            _laidOut = true;
            if (tall)
            {
                _picture.Layout = RectLayout.Stretch(new Vector2(0.04f, 0.04f), new Vector2(0.96f, 0.66f));
                _title.Layout = RectLayout.Stretch(new Vector2(0.04f, 0.68f), new Vector2(0.96f, 0.84f));
                _tagline.Layout = RectLayout.Stretch(new Vector2(0.04f, 0.84f), new Vector2(0.96f, 0.97f));
            }
            else
            {
                _picture.Layout = RectLayout.Stretch(new Vector2(0.01f, 0.06f), new Vector2(0.26f, 0.94f));
                _title.Layout = RectLayout.Stretch(new Vector2(0.28f, 0.05f), new Vector2(0.9f, 0.55f));
                _tagline.Layout = RectLayout.Stretch(new Vector2(0.28f, 0.52f), new Vector2(0.99f, 0.95f));
            }
        }

        public void Hide()
        {
            // Lets go of the view, so a hidden slot neither keeps it referenced nor passes a click
            // to it.
            _view = null;
            if (_root.ActiveSelf) _root.SetActive(false);
        }
    }
}
