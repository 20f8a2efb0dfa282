using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Game.Ads;

/// <summary>A button that starts the rewarded flow; the reward later runs <see cref="RewadFunction"/>.</summary>
public sealed class WatchVideo : Behaviour
{
    public Button? WatchVideoButton;
    public AdEvent RewadFunction = new();

    protected override void OnStart()
    {
        WatchVideoButton ??= GameObject.GetBehaviour<Button>();
        WatchVideoButton?.AddListener(ShowWatchVideo);
    }

    public void ShowWatchVideo() => AdsController.InstanceIn(World)?.WatchVideoFunc(RewadFunction);
}
