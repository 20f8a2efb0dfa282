using Busway.Engine.Core;

namespace Busway.Game.Ads;

/// <summary>Makes sure the ad service exists when its scene is created.</summary>
public sealed class InitializeAds : Behaviour
{
    protected override void OnCreate() => AdsController.InstanceIn(World)?.Initialize();
}
