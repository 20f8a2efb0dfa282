using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Storage;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.State;

namespace Busway.Game.Menu;

/// <summary>
/// The bus shop's offer to a player short of a bus's price: a rewarded ad for a gift of cash.
/// The button is open while a rewarded ad is ready. Each press pays at most one gift, only when
/// the reward is earned, and the cash is saved at once and shown in the header; a reward
/// reported twice for one ad, or one meant for another offer, pays nothing.
/// </summary>
public sealed class CashGiftReward : Behaviour
{
    public const int DefaultGift = 500;

    public int gift = DefaultGift;
    public Button? button;
    public Label? caption;
    public UIManager? menu;

    private PreferenceStore? _prefs;
    private RewardedReadyCheck _ready;
    private bool _awaiting;

    public int Gifts { get; private set; }

    /// <summary>Wires the offer: the press comes first, so the gift is awaited before the ad is asked for.</summary>
    public void Listen(WatchVideo watch)
    {
        watch.RewadFunction.AddListener(Credit);
        if (button is not null)
        {
            button.AddListener(() => _awaiting = _ready.Ready);
            watch.WatchVideoButton = button;
        }
    }

    protected override void OnStart()
    {
        _prefs = Prefs;
        if (caption.IsAlive()) caption.Text = Offer;
    }

    protected override void OnActivate()
    {
        // The popup opened again: the offer, not the last gift.
        if (caption.IsAlive() && _prefs is not null) caption.Text = Offer;
        _ready.Reset();
        if (button.IsAlive()) button.Interactable = false;
    }

    protected override void OnFrame()
    {
        _ready.Update(World, Time.RealTime);
        if (button.IsAlive() && button.Interactable != _ready.Ready) button.Interactable = _ready.Ready;
    }

    private string Offer => "WATCH AN AD: +" + gift.ToString(CultureInfo.InvariantCulture) + " CASH";

    private void Credit()
    {
        if (!_awaiting || _prefs is null) return;
        _awaiting = false;
        Gifts++;
        SavedRanges.AddCash(_prefs, gift);
        if (menu.IsAlive()) menu.ShowCash();
        if (caption.IsAlive()) caption.Text = "+" + gift.ToString(CultureInfo.InvariantCulture) + " CASH ADDED";
    }
}
