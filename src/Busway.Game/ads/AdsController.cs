using System.Globalization;
using Busway.AdNetwork;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Platform;
using Busway.Engine.Rendering;
using Busway.Engine.Sequences;
using Busway.Engine.Widgets;
using Busway.Game.Platform;

namespace Busway.Game.Ads;

/// <summary>
/// The game's one ad service. It lives on an object that survives every scene change and is
/// reached through <see cref="Instance"/>. At start it decides whether this device may show ads,
/// starts the ad network and, once the network is ready, preloads every format 0.3 s apart. It
/// owns the ad loading overlay, the background drawn behind a visible banner or native banner,
/// and writes a status line for every ad event. Everything that follows a network callback
/// reaches the game on the main thread, through the network's executor.
/// </summary>
public sealed partial class AdsController : Behaviour, ILevelAds, IMenuAds, ICrossPromotionAds
{
    public const string TemplateName = "AdsController";
    private const string LoadingTextActive = "Rewarded Video Loading Please Wait 3 Sec...";
    private const string LoadingTextInactive = "Advertisment Loading ......";

    // Per program run, so worlds playing side by side each keep their own controller.
    private static readonly RunLocal<AdsController?> RunInstance = new();
    private static readonly RunLocal<World?> RunWorld = new();

    public bool TestAD;
    public string BannerID = "";
    public string NativeBannerID = "";
    public string Interstitial1ID = "";
    public string Interstitial2ID = "";
    public string RewardedVideoID = "";
    public AdPosition _BannerPostions = AdPosition.Top;
    public AdPosition _NativeBannerPostions = AdPosition.Top;
    public GameObject? _CPBannerAd;
    public GameObject? _CPNativeAd;
    public GameObject? _LoadingScreen;
    public BannerView? bannerView;
    public BannerView? bannerViewNative;
    public InterstitialAd? interstitial1;
    public InterstitialAd? interstitial2;
    public RewardedAd? rewardedAd;
    public AdEvent OnAdLoadedEvent = new();
    public AdEvent OnAdFailedToLoadEvent = new();
    public AdEvent OnAdOpeningEvent = new();
    public AdEvent OnAdFailedToShowEvent = new();
    public AdEvent? OnUserEarnedRewardEvent = new();
    public AdEvent OnAdClosedEvent = new();
    public string? _API_Level;
    public List<string> ExculdeDevicesList = new();
    public string DeviceModel = "";
    public bool DeviceInculdeExculde_Flag = true;
    public bool isAdsSdkInitialized;
    public Wait adRequestDealy = Wait.GameSeconds(0.3f);
    public TextureData? tex;
    public bool showBannerAdBG;
    public bool showNativeAdBG;
    public float height;
    public float width;
    public float Native_height;
    public float Native_width;
    public float heightPadding = 15f;
    public float widthPadding = 30f;

    /// <summary>
    /// The service: the registered one, else one found in the loaded scenes, else a new copy of
    /// the stored template "AdsController". None only when the game runs without ads (no
    /// template stored, as with <c>--ads off</c>).
    /// </summary>
    public static AdsController? Instance
    {
        get
        {
            var world = RunWorld.Value;
            if (world is null) return RunInstance.Value.IsAlive() ? RunInstance.Value : null;
            if (RunInstance.Value.IsAlive() && RunInstance.Value.GameObject.World == world) return RunInstance.Value;
            var found = world.FindBehaviour<AdsController>(includeInactive: true);
            if (found is not null)
            {
                RunInstance.Value = found;
                return found;
            }
            var template = world.Templates.Find(TemplateName);
            if (template is null) return null;
            var created = world.Instantiate(template).GetBehaviour<AdsController>();
            if (created is null) return null;
            RunInstance.Value = created;
            return created;
        }
    }

    /// <summary><see cref="Instance"/> for the world the caller lives in (a behaviour's own world).</summary>
    public static AdsController? InstanceIn(World world)
    {
        UseWorld(world);
        return Instance;
    }

    /// <summary>The world whose scenes <see cref="Instance"/> searches and creates the service in.</summary>
    public static void UseWorld(World world)
    {
        RunWorld.Value = world;
        if (RunInstance.Value.IsAlive() && RunInstance.Value.GameObject.World != world) RunInstance.Value = null;
    }

    /// <summary>The ad network; none leaves every operation on its "not initialised" path.</summary>
    private AdsSdk? Sdk => World.GetService<AdsSdk>();

    GameObject? IInterstitialAds.LoadingScreen => _LoadingScreen;

    protected override void OnCreate()
    {
        // A service from another world (an earlier run in the same process) does not count.
        if (RunInstance.Value.IsAlive() && RunInstance.Value != this && RunInstance.Value.GameObject.World == World)
        {
            Destroy(GameObject);
            return;
        }
        RunInstance.Value = this;
        World.KeepAcrossLoads(GameObject);
        World.SetService<ILevelAds>(this);
        World.SetService<IMenuAds>(this);
        World.SetService<ICrossPromotionAds>(this);
    }

    protected override void OnStart()
    {
        if (TestAD) SetUpTestIDs();
        else _API_Level = getSDKInt().ToString(CultureInfo.InvariantCulture);
        DeviceModel = World.GetService<DeviceProfile>()?.Model ?? "";
        DeviceInculdeExculde_Flag = !CheckExculdeDeviceModel();
        var sdk = Sdk;
        if (sdk is null)
        {
            PrintStatus("No ad network; the game runs without ads");
            return;
        }
        sdk.Initialize(HandleInitCompleteAction);
    }

    /// <summary>Does nothing; reaching it through <see cref="Instance"/> makes sure the service exists.</summary>
    public void Initialize()
    {
    }

    /// <summary>The operating system's API level; throws when the device cannot tell it.</summary>
    public static int getSDKInt()
    {
        var profile = RunInstance.Value.IsAlive() ? RunInstance.Value.World.GetService<DeviceProfile>() : RunWorld.Value?.GetService<DeviceProfile>();
        return profile?.ApiLevel ?? throw new InvalidOperationException("SDK_INT of android.os.Build$VERSION cannot be read on this device");
    }

    private void SetUpTestIDs()
    {
        BannerID = "test-unit/banner";
        NativeBannerID = "test-unit/banner";
        Interstitial1ID = "test-unit/interstitial";
        Interstitial2ID = "test-unit/interstitial";
        RewardedVideoID = "test-unit/rewarded";
    }

    /// <summary>True when this device is excluded: API level 27 with a listed model or under 600 MB of memory.</summary>
    private bool CheckExculdeDeviceModel()
    {
        foreach (var model in ExculdeDevicesList)
        {
            if (string.Equals(model, DeviceModel, StringComparison.Ordinal) && _API_Level == "27") return true;
        }
        var memory = World.GetService<DeviceProfile>()?.MemoryMegabytes ?? int.MaxValue;
        return _API_Level == "27" && memory < 600;
    }

    /// <summary>Reachable through carrier data (1) or a local area network (2), asked afresh each time.</summary>
    public bool IsInternetAvailable()
    {
        var reachability = World.GetService<NetworkReachability>()?.Reachability ?? 0;
        return reachability is 1 or 2;
    }

    /// <summary>The network's completion callback; may come from the network's own thread.</summary>
    private void HandleInitCompleteAction(InitializationStatus status)
    {
        _ = status;
        Log.Write("Initialization complete.");
        var sdk = Sdk;
        sdk?.MainThread.Enqueue(() =>
        {
            if (!this.IsAlive()) return;
            PrintStatus("Initialization complete.");
            isAdsSdkInitialized = true;
            StartSequence(InitializeFullScreenAds(), nameof(InitializeFullScreenAds));
        });
    }

    /// <summary>The preload: every format one after the other, 0.3 s of game time apart.</summary>
    public IEnumerator<Wait> InitializeFullScreenAds()
    {
        yield return adRequestDealy;
        RequestBanner();
        yield return adRequestDealy;
        RequestInterstitial1();
        yield return adRequestDealy;
        RequestInterstitial2();
        yield return adRequestDealy;
        RequestRewardBasedVideo();
        yield return adRequestDealy;
        RequestBannerNative();
        HideBannerNative();
        yield return adRequestDealy;
    }

    private void PrintStatus(string message) => Log.Write(message);

    /// <summary>Shows or hides the ad loading overlay and sets its label.</summary>
    public void ActiveUnActiveLoadingScreen(bool isActive)
    {
        if (!_LoadingScreen.IsAlive()) return;
        _LoadingScreen.SetActive(isActive);
        if (OverlayLabel() is { } label) label.Text = isActive ? LoadingTextActive : LoadingTextInactive;
    }

    private Label? OverlayLabel()
    {
        if (!_LoadingScreen.IsAlive() || _LoadingScreen.Transform.Children.Count == 0) return null;
        return _LoadingScreen.Transform.Children[0].GameObject.GetBehaviour<Label>();
    }

    private void GetBannerHeightWidth()
    {
        if (bannerView is null) return;
        height = bannerView.GetHeightInPixels();
        width = bannerView.GetWidthInPixels();
        PrintStatus("Height" + height);
        PrintStatus("Width" + width);
    }

    private void GetNativeHeightWidth()
    {
        if (bannerViewNative is null) return;
        Native_height = bannerViewNative.GetHeightInPixels();
        Native_width = bannerViewNative.GetWidthInPixels();
        PrintStatus("Height :" + Native_height);
        PrintStatus("Width :" + Native_width);
    }

    protected override void OnOverlay()
    {
        if (tex is null) return;
        var screen = Input.ScreenSize;
        var w = (int)screen.X;
        var h = (int)screen.Y;
        if (showBannerAdBG && BackgroundRect(_BannerPostions, w, h, width, height, widthPadding, heightPadding) is { } banner)
            World.Overlay.DrawPicture(tex, banner);
        if (showNativeAdBG && BackgroundRect(_NativeBannerPostions, w, h, Native_width, Native_height, widthPadding, heightPadding) is { } native)
            World.Overlay.DrawPicture(tex, native);
    }

    /// <summary>
    /// Where the background goes behind an ad of bw × bh pixels at that anchor on a W × H screen:
    /// flush with the edges the ad touches, grown by the paddings towards the middle. None at
    /// the centre or an unknown anchor.
    /// </summary>
    public static ScreenRect? BackgroundRect(AdPosition anchor, int W, int H, float bw, float bh, float widthPadding, float heightPadding)
    {
        var halfW = W / 2;
        var rw = bw + widthPadding;
        var rh = bh + heightPadding;
        return anchor switch
        {
            AdPosition.Top => new ScreenRect(halfW - bw / 2 - widthPadding / 2, 0, rw, rh),
            AdPosition.Bottom => new ScreenRect(halfW - bw / 2 - widthPadding / 2, H - bh - heightPadding, rw, rh),
            AdPosition.TopLeft => new ScreenRect(0, 0, rw, rh),
            AdPosition.TopRight => new ScreenRect(W - bw - widthPadding, 0, rw, rh),
            AdPosition.BottomLeft => new ScreenRect(0, H - bh - heightPadding, rw, rh),
            AdPosition.BottomRight => new ScreenRect(W - bw - widthPadding, H - bh - heightPadding, rw, rh),
            _ => null,
        };
    }

    private void ShowBlackBG() => showBannerAdBG = true;
    private void HideBlackBG() => showBannerAdBG = false;
    private void ShowNativeBG() => showNativeAdBG = true;
    private void HideNativeBG() => showNativeAdBG = false;

    /// <summary>Applies the settings file's values, as the template does when it builds the service.</summary>
    public void Configure(AdServiceSettings settings, TextureData? background)
    {
        TestAD = settings.TestAD;
        BannerID = settings.BannerID;
        NativeBannerID = settings.NativeBannerID;
        Interstitial1ID = settings.Interstitial1ID;
        Interstitial2ID = settings.Interstitial2ID;
        RewardedVideoID = settings.RewardedVideoID;
        _BannerPostions = settings.BannerPostions;
        _NativeBannerPostions = settings.NativeBannerPostions;
        ExculdeDevicesList = settings.ExculdeDevicesList.ToList();
        heightPadding = settings.heightPadding;
        widthPadding = settings.widthPadding;
        tex = background;
    }
}
