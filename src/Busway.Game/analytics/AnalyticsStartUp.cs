using Busway.Engine.Core;
using Busway.Engine.Platform.Analytics;
using Busway.Game.State;

namespace Busway.Game.Analytics;

/// <summary>
/// Starts the analytics client when the game starts and records named events through it. It
/// lives for the whole run like the audio manager: the first one created keeps the role and
/// survives every scene load, a copy in a later scene removes itself. Nothing is started or
/// recorded before the player has accepted the privacy policy on the consent screen; after that
/// the client starts with the first event. No game code records events yet.
/// </summary>
public sealed class AnalyticsStartUp : Behaviour
{
    public static AnalyticsStartUp? Instance
    {
        get => RunInstance.Value;
        private set => RunInstance.Value = value;
    }

    private static readonly RunLocal<AnalyticsStartUp?> RunInstance = new();

    private IAnalyticsClient? _client;

    protected override void OnCreate()
    {
        // One left over from another world (an earlier run in the same process) does not count.
        if (Instance.IsAlive() && Instance != this && Instance.World == World)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        World.KeepAcrossLoads(GameObject);
    }

    protected override void OnStart()
    {
        if (Consented) Begin();
    }

    /// <summary>Records one named event, once the player has accepted the policy; before that it is dropped.</summary>
    public void LogEvent(string eventName)
    {
        if (!Consented || !Begin()) return;
        _client!.LogEvent(eventName);
    }

    private bool Consented => Prefs.GetInt(SavedKeys.PolicyAccepted) != 0;

    private bool Begin()
    {
        if (_client is not null) return true;
        _client = World.GetService<IAnalyticsClient>();
        _client?.Start();
        return _client is not null;
    }
}
