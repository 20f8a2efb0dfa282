using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Storage;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.State;

namespace Busway.Game.Level;

/// <summary>
/// The level-cleared panel's watch-video offer: a rewarded ad watched to the end pays this
/// level's reward a second time, once per level run. The cash is saved the moment the reward
/// arrives, even if the player has left the panel or the level meanwhile. The button only takes
/// presses while an ad is ready and the offer is still open.
/// </summary>
public sealed class DoubleCashReward : Behaviour
{

    public Button? button;
    public Label? caption;

    /// <summary>The results panel's own buttons: the offer waits until they are unlocked.</summary>
    public Button? unlockedWith;

    private PreferenceStore? _prefs;
    private RewardedReadyCheck _ready;

    /// <summary>True once the reward has been paid in this level run.</summary>
    public bool Paid { get; private set; }

    /// <summary>Hooks the offer into the watch-video button's reward.</summary>
    public void Listen(WatchVideo watch) => watch.RewadFunction.AddListener(Credit);

    protected override void OnStart()
    {
        _prefs = Prefs;
        UpdateButton();
    }

    protected override void OnActivate()
    {
        // Closed until the next check finds an ad ready.
        _ready.Reset();
        if (button.IsAlive()) button.Interactable = false;
    }

    protected override void OnFrame()
    {
        _ready.Update(World, Time.RealTime);
        UpdateButton();
    }

    private void UpdateButton()
    {
        if (!button.IsAlive()) return;
        // A run that earned nothing (a route served badly) has nothing to double.
        var open = !Paid && ScoreSystem.cashEarned > 0 && _ready.Ready && (!unlockedWith.IsAlive() || unlockedWith.Interactable);
        if (button.Interactable != open) button.Interactable = open;
    }

    private void Credit()
    {
        if (Paid || _prefs is null) return;
        Paid = true;
        var amount = ScoreSystem.cashEarned;
        ScoreSystem.cash = SavedRanges.AddCash(_prefs, amount);
        if (caption.IsAlive()) caption.Text = "+" + amount.ToString(CultureInfo.InvariantCulture) + " CASH ADDED";
        if (button.IsAlive()) button.Interactable = false;
    }
}
