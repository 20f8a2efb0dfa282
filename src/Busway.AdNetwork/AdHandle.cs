namespace Busway.AdNetwork;

/// <summary>
/// What every ad of the network shares: its unit, a load that the network answers later (fill
/// or failure, or never), and destruction, after which it raises nothing more.
/// </summary>
public abstract class AdHandle
{
    private volatile bool _loaded;
    private volatile bool _destroyed;
    private int _generation;

    private protected AdHandle(AdsSdk sdk, string unitId)
    {
        Sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public bool IsDestroyed => _destroyed;

    /// <summary>Loads asked for so far.</summary>
    public int LoadCount { get; private set; }

    private protected AdsSdk Sdk { get; }

    /// <summary>Loaded and not yet shown.</summary>
    private protected bool Loaded
    {
        get => _loaded;
        set => _loaded = value;
    }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<AdValue>? OnAdPaid;

    /// <summary>Asks the network for an ad; the answer comes later from the network.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_destroyed) return;
        LoadCount++;
        var generation = Interlocked.Increment(ref _generation);
        _loaded = false;
        var outcome = Sdk.Decide(UnitId);
        if (outcome.Silent) return;
        var answers = outcome.Unit.AnswerTwice ? 2 : 1;
        for (var i = 0; i < answers; i++)
            Sdk.Dispatcher.After(outcome.Latency + i * 0.05, () => Answer(generation, outcome));
    }

    private void Answer(int generation, LoadOutcome outcome)
    {
        // A newer load or a destroy makes this answer stale.
        if (_destroyed || generation != Volatile.Read(ref _generation)) return;
        if (outcome.Fill)
        {
            _loaded = true;
            OnAdLoaded?.Invoke();
            AfterLoaded(outcome.Unit);
        }
        else
        {
            OnAdFailedToLoad?.Invoke(new AdError(3, outcome.Error));
        }
    }

    private protected virtual void AfterLoaded(AdUnitSettings unit) { }

    public virtual void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }

    /// <summary>Raises an event the way the network does: through its dispatcher, never inside the caller's call.</summary>
    private protected void Raise(Action raise) => Sdk.Dispatcher.After(0, () =>
    {
        if (!_destroyed) raise();
    });

    private protected void RaiseOpening() => Raise(() => OnAdOpening?.Invoke());
    private protected void RaiseClosed() => Raise(() => OnAdClosed?.Invoke());

    private protected void RaiseClosedNow() => OnAdClosed?.Invoke();

    private protected void RaisePaid()
    {
        var unit = Sdk.Settings.UnitFor(UnitId);
        var value = new AdValue(unit.Currency, unit.ValueMicros);
        Raise(() => OnAdPaid?.Invoke(value));
    }

    private protected void RaisePaidNow()
    {
        var unit = Sdk.Settings.UnitFor(UnitId);
        OnAdPaid?.Invoke(new AdValue(unit.Currency, unit.ValueMicros));
    }
}
