using Busway.Engine.Core;
using Busway.Engine.Diagnostics;

namespace Busway.Game.Ads;

/// <summary>
/// A list of listeners without arguments, as scenes wire them to buttons and ads. A listener may
/// name the behaviour it belongs to: once that behaviour is gone (its scene was left), the
/// listener is dropped with one log line instead of running against a dead object. A listener
/// that throws is logged and the others still run.
/// </summary>
public sealed class AdEvent
{
    private readonly List<(Action Listener, Behaviour? Owner)> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action listener, Behaviour? owner = null) => _listeners.Add((listener, owner));

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener in the order they were added.</summary>
    public void Invoke(PlatformLog? log = null)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            var (listener, owner) = _listeners[i];
            if (owner is not null && !owner.IsAlive())
            {
                log?.Write($"A listener of {owner.GetType().Name} is gone; its event is dropped");
                _listeners.RemoveAt(i--);
                continue;
            }
            try
            {
                listener();
            }
            catch (Exception e)
            {
                log?.Write($"An event listener failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
