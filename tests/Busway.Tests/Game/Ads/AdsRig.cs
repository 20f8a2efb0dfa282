using Busway.AdNetwork;
using Busway.Content.Ads;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Platform;
using Busway.Engine.Scenes;
using Busway.Game.Ads;
using Busway.Tests.Support;

namespace Busway.Tests.Game.Ads;

/// <summary>
/// A world with the ads installed over two small scenes ("First" and "Second"), each with the
/// scene object that brings up the ad service, on the repeatable network unless asked for the
/// real worker thread. Every unit fills after 0.125 s unless the case says otherwise.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    /// <summary>1/16 s: exact in binary, so waits land on whole frames.</summary>
    public const float Frame = 0.0625f;

    public const string Banner = "u/banner", Native = "u/native", Slot1 = "u/i1", Slot2 = "u/i2", Rewarded = "u/rewarded";

    public static AdsSettingsFile Settings(params (string Unit, AdUnitSettings Settings)[] units) => new(
        new AdServiceSettings
        {
            BannerID = Banner, NativeBannerID = Native, Interstitial1ID = Slot1, Interstitial2ID = Slot2, RewardedVideoID = Rewarded,
            NativeBannerPostions = AdPosition.BottomLeft,
        },
        new AdNetworkSettings
        {
            InitialisationDelay = 0.25,
            CloseDelay = 1,
            RewardedSeconds = 2,
            DefaultUnit = Fills,
            Units = units.ToDictionary(u => u.Unit, u => u.Settings),
        },
        30, "Desk 1", 8000);

    public static AdUnitSettings Fills => new() { FillRate = 1, LatencyMin = 0.125, LatencyMax = 0.125, Errors = ["Boom."] };
    public static AdUnitSettings NeverFills => Fills with { FillRate = 0 };

    public AdsRig(AdsSettingsFile? settings = null, bool online = true, DeviceProfile? device = null, bool realThread = false,
        Action<World, Scene>? second = null, bool initializers = true)
    {
        Host = new GameHost(new BuildList([
            TestScenes.Scene("First", (_, s) =>
            {
                if (initializers) AdsInitializer.AddTo(s);
            }),
            TestScenes.Scene("Second", (w, s) =>
            {
                if (initializers) AdsInitializer.AddTo(s);
                second?.Invoke(w, s);
            }),
        ]), frameDelta: Frame);
        Network = new NetworkReachability(online);
        World.SetService(Network);
        SettingsFile = settings ?? Settings();
        Sdk = realThread
            ? AdsSetup.InstallRealTime(World, SettingsFile, TimeProvider.System, device)
            : AdsSetup.InstallDeterministic(World, SettingsFile, device);
    }

    public GameHost Host { get; }
    public World World => Host.World;
    public AdsSdk Sdk { get; }
    public AdsSettingsFile SettingsFile { get; }
    public NetworkReachability Network { get; }

    public AdsController Ads => AdsController.Instance ?? throw new InvalidOperationException("no ad service");

    public AdCreatives Creatives => Sdk.Creatives!;

    public AdsRig Boot()
    {
        Host.Boot();
        return this;
    }

    /// <summary>Boots and runs until the preload has asked for everything and every answer is in.</summary>
    public AdsRig BootReady()
    {
        Boot();
        Host.RunSeconds(0.25f + 1.8f + 0.5f);
        return this;
    }

    public int Count(string line) => Host.Log.Lines.Count(l => l == line);

    public void Dispose()
    {
        Sdk.Dispose();
        Host.Dispose();
    }
}
