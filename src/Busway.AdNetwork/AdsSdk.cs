using Busway.Engine.Core;
using Busway.Engine.Diagnostics;

namespace Busway.AdNetwork;

/// <summary>
/// The simulated mobile ad network the game's ad service talks to: initialise, banner views,
/// interstitials, rewarded ads, the default request and the main-thread executor. Loads are
/// decided on the caller's thread with the settings' seed; the answers come through the
/// dispatcher (the network's worker thread, or the main thread in repeatable runs). Its house
/// ads are drawn by <see cref="AdCreatives"/> on a canvas above everything else.
/// Call its operations from the main thread; its events may come from any thread.
/// </summary>
public sealed class AdsSdk : IFrameStartSystem, IDisposable
{
    private readonly Random _random;
    private readonly List<BannerView> _banners = new();

    public AdsSdk(AdNetworkSettings settings, IAnswerDispatcher dispatcher, Action<string>? report = null)
    {
        Settings = settings;
        Dispatcher = dispatcher;
        MainThread = new MainThreadExecutor(report);
        _random = new Random(settings.Seed);
    }

    /// <summary>A network that answers at frame starts by the world's real time: the same every run.</summary>
    public static AdsSdk Deterministic(World world, AdNetworkSettings settings) =>
        new(settings, new DeterministicDispatcher(() => world.Time.RealTime, world.Log.Write), world.Log.Write);

    /// <summary>A network that answers on its own worker thread by the given clock.</summary>
    public static AdsSdk RealTime(AdNetworkSettings settings, TimeProvider time, PlatformLog log) =>
        new(settings, new WorkerThreadDispatcher(time, log.Write), log.Write);

    public AdNetworkSettings Settings { get; }
    public IAnswerDispatcher Dispatcher { get; }
    public MainThreadExecutor MainThread { get; }

    /// <summary>The network's drawing of its ads; present once attached to a world.</summary>
    public AdCreatives? Creatives { get; private set; }

    /// <summary>Banner views created and not destroyed, oldest first.</summary>
    public IReadOnlyList<BannerView> BannerViews => _banners;

    /// <summary>Screen pixels per unit of ad size: the ads grow with the window, keeping to a 1280×720 layout.</summary>
    public float Density { get; private set; } = 1f;

    public int InitialiseCalls { get; private set; }

    /// <summary>Joins the world: the executor and the answers run at its frame starts, the ads are drawn in it.</summary>
    public void Attach(World world)
    {
        world.SetService(this);
        world.AddFrameStartSystem(this);
        Creatives = AdCreatives.Create(world, this);
        UpdateDensity(world.Input.ScreenSize.X, world.Input.ScreenSize.Y);
    }

    void IFrameStartSystem.AtFrameStart(World world)
    {
        UpdateDensity(world.Input.ScreenSize.X, world.Input.ScreenSize.Y);
        Dispatcher.AtFrameStart();
        MainThread.Drain();
    }

    private void UpdateDensity(float width, float height)
    {
        if (width > 0 && height > 0) Density = Math.Max(0.5f, Math.Min(width / 1280f, height / 720f));
    }

    /// <summary>Starts the network; the callback comes once, after the settings' delay, unless the network never completes.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        InitialiseCalls++;
        if (Settings.NeverCompletesInitialisation) return;
        var status = new InitializationStatus(["Busway house ads"]);
        Dispatcher.After(Settings.InitialisationDelay, () => onComplete(status));
    }

    public BannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        var view = new BannerView(this, unitId, size, position);
        _banners.Add(view);
        return view;
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    public RewardedAd CreateRewardedAd(string unitId) => new(this, unitId);

    /// <summary>The plain request: no keywords, targeting or extras.</summary>
    public AdRequest DefaultRequest() => new();

    internal void Forget(BannerView view) => _banners.Remove(view);

    internal LoadOutcome Decide(string unitId)
    {
        var unit = Settings.UnitFor(unitId);
        var silent = _random.NextDouble() < unit.SilentRate;
        var fill = _random.NextDouble() < unit.FillRate;
        var latency = unit.LatencyMin + (unit.LatencyMax - unit.LatencyMin) * _random.NextDouble();
        var error = unit.Errors[_random.Next(unit.Errors.Count)];
        return new LoadOutcome(unit, silent, fill, latency, error);
    }

    internal bool RollShowFailure(string unitId) => _random.NextDouble() < Settings.UnitFor(unitId).ShowFailureRate;

    public void Dispose() => Dispatcher.Dispose();
}

internal readonly record struct LoadOutcome(AdUnitSettings Unit, bool Silent, bool Fill, double Latency, string Error);
