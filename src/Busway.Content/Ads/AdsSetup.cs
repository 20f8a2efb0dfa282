using Busway.AdNetwork;
using Busway.Engine.Core;
using Busway.Engine.Platform;
using Busway.Game.Ads;

namespace Busway.Content.Ads;

/// <summary>Gives a world its ads: the network, the device profile and the stored template "AdsController".</summary>
public static class AdsSetup
{
    /// <summary>Installs the ads with the given network; the service itself comes when a scene's <see cref="InitializeAds"/> asks for it.</summary>
    public static AdsSdk Install(World world, AdsSettingsFile settings, AdsSdk sdk, DeviceProfile? device = null)
    {
        sdk.Attach(world);
        world.SetService(device ?? DeviceProfile.FromMachine(settings.ApiLevel, settings.Model, settings.MemoryMegabytes));
        world.Templates.Register(AdsTemplate.Create(settings.Service));
        AdsController.UseWorld(world);
        return sdk;
    }

    /// <summary>Repeatable ads for tests and headless runs: answers at frame starts by the world's real time.</summary>
    public static AdsSdk InstallDeterministic(World world, AdsSettingsFile settings, DeviceProfile? device = null) =>
        Install(world, settings, AdsSdk.Deterministic(world, settings.Network), device);

    /// <summary>Ads as the window plays them: the network answers on its own thread by the machine's clock.</summary>
    public static AdsSdk InstallRealTime(World world, AdsSettingsFile settings, TimeProvider time, DeviceProfile? device = null) =>
        Install(world, settings, AdsSdk.RealTime(settings.Network, time, world.Log), device);
}

/// <summary>The scene object that makes sure the ad service exists when its scene is created.</summary>
public static class AdsInitializer
{
    public static void AddTo(Busway.Engine.Scenes.Scene scene) => scene.Create(nameof(InitializeAds)).AddBehaviour(new InitializeAds());
}
