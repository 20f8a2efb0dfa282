namespace Busway.AdNetwork;

/// <summary>
/// A banner view: shown at its position as soon as it has loaded, unless hidden. Its size in
/// screen pixels is the ad size times the network's density; that is also what is drawn.
/// </summary>
public sealed class BannerView : AdHandle
{
    private volatile bool _visible = true;
    private int _impressionPending;

    internal BannerView(AdsSdk sdk, string unitId, AdSize size, AdPosition position) : base(sdk, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; private set; }

    /// <summary>Not hidden (a view shows itself once loaded).</summary>
    public bool IsVisible => _visible;

    /// <summary>Loaded, not hidden and not destroyed: on screen.</summary>
    public bool IsShowing => _visible && Loaded && !IsDestroyed;

    public bool IsLoaded => Loaded;

    public void Show()
    {
        _visible = true;
        // A fill that came while hidden is paid for when it is first seen.
        if (Loaded && Interlocked.Exchange(ref _impressionPending, 0) == 1) RaisePaid();
    }

    public void Hide() => _visible = false;

    public void SetPosition(AdPosition position) => Position = position;

    /// <summary>The player tapped the banner: its page opens, and a moment later the player is back.</summary>
    public void Click()
    {
        if (!IsShowing) return;
        RaiseOpening();
        Sdk.Dispatcher.After(ReturnSeconds, () =>
        {
            if (!IsDestroyed) RaiseClosedNow();
        });
    }

    /// <summary>Seconds the advertised page stays open after a tap on a banner.</summary>
    public const double ReturnSeconds = 1.0;

    public float GetHeightInPixels() => Size.Height * Sdk.Density;

    public float GetWidthInPixels() => Size.Width * Sdk.Density;

    private protected override void AfterLoaded(AdUnitSettings unit)
    {
        // Each fill of a banner is one impression, paid once it is on screen.
        if (_visible) RaisePaidNow();
        else Interlocked.Exchange(ref _impressionPending, 1);
    }

    public override void Destroy()
    {
        base.Destroy();
        Sdk.Forget(this);
    }
}
