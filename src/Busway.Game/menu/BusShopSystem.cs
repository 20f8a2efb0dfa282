using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.State;
using Menu = Busway.Game.Menu;

namespace Busway.Game.Menu;

/// <summary>
/// The bus selection, which is also the bus shop: browses the buses one at a time in the
/// showroom, shows the shown bus's ratings as bars, sells it for cash, and lets the player go on
/// only with a bus that is owned. Every browse step saves the shown bus as the one to drive.
/// </summary>
/// <remarks>
/// <see cref="busData"/> and <see cref="busModels"/> hold the same buses in the same order, the
/// order of the level run's list. A saved "SelectedBus" that names no bus (a save from a build
/// with more buses) shows the first one.
/// </remarks>
public sealed class BusShopSystem : Behaviour
{
    public const float TopSpeedScale = 200f;
    public const float RatingScale = 10f;
    public const float HealthScale = 550f;

    public List<BusMetaData> busData = new();
    public List<GameObject> busModels = new();
    public int currentBusIndex;

    /// <summary>Shown only while the shown bus is not owned.</summary>
    public Button? buyButton;

    public Label? buyButtonAmountText;

    /// <summary>Lock badge, shown only while the shown bus is not owned.</summary>
    public GameObject? lockedImage;

    /// <summary>The control that leads on (to <see cref="UIManager.OnCarSelectDone"/>); usable only for an owned bus.</summary>
    public Button? PlayGameButton;

    public Slider? topSpeed;
    public Slider? Acceleration;
    public Slider? Handling;
    public Slider? Grip;
    public Slider? Health;

    /// <summary>Opened when the cash does not cover the price.</summary>
    public GameObject? buyPopup;

    /// <summary>The menu object carrying the <see cref="Menu.UIManager"/>.</summary>
    public GameObject? UIManager;

    /// <summary>Shows the shown bus's name.</summary>
    public Label? busNameText;

    /// <summary>Shows the shown bus's top speed and health in figures.</summary>
    public Label? busFiguresText;

    /// <summary>A short confirmation shown for a moment after a purchase, and its text.</summary>
    public GameObject? purchaseNotice;

    public Label? purchaseNoticeText;

    /// <summary>How long the purchase confirmation stays, seconds of real time.</summary>
    public const float NoticeSeconds = 2.5f;

    private TimedSequence? _notice;
    private int _pricedIndex = -1;
    private int _describedIndex = -1;

    /// <summary>The bus shown now, or none for an empty list.</summary>
    public BusMetaData? Shown => currentBusIndex >= 0 && currentBusIndex < busData.Count ? busData[currentBusIndex] : null;

    protected override void OnStart()
    {
        foreach (var bus in busData)
            bus.isUnlocked = bus.price == 0 || Prefs.GetInt(bus.OwnershipKey) != 0;
        currentBusIndex = Math.Max(0, BusList.SelectedIndex(Prefs, busData.Count));
        foreach (var model in busModels) model.Show(false);
        ShowModel(currentBusIndex, true);
    }

    protected override void OnFrame() => UpdateUI();

    protected override void OnDeactivate()
    {
        if (purchaseNotice.IsAlive()) purchaseNotice.SetActive(false);
    }

    /// <summary>Brings the controls, the price and the bars in line with the shown bus.</summary>
    public void UpdateUI()
    {
        var bus = Shown;
        if (bus is null) return;
        if (bus.isUnlocked)
        {
            buyButton?.GameObject.Show(false);
            lockedImage.Show(false);
            if (PlayGameButton is not null) PlayGameButton.Interactable = true;
        }
        else
        {
            lockedImage.Show(true);
            buyButton?.GameObject.Show(true);
            if (PlayGameButton is not null) PlayGameButton.Interactable = false;
            if (_pricedIndex != currentBusIndex && buyButtonAmountText is not null)
            {
                buyButtonAmountText.Text = bus.price.ToString(CultureInfo.InvariantCulture);
                _pricedIndex = currentBusIndex;
            }
        }
        if (_describedIndex != currentBusIndex)
        {
            _describedIndex = currentBusIndex;
            if (busNameText is not null) busNameText.Text = bus.BusName;
            if (busFiguresText is not null)
                busFiguresText.Text = "Top speed " + Hud.UnitFormat.Speed(bus.topSpeed, InterfacePreferences.Units(Prefs))
                    + string.Create(CultureInfo.InvariantCulture, $"    Health {bus.BusHealth:0}");
        }
        SetBar(topSpeed, bus.topSpeed / TopSpeedScale);
        SetBar(Acceleration, bus.acceleration / RatingScale);
        SetBar(Handling, bus.handling / RatingScale);
        SetBar(Grip, bus.grip / RatingScale);
        SetBar(Health, bus.BusHealth / HealthScale);
    }

    /// <summary>The next bus, from the last back to the first.</summary>
    public void ChangeNext()
    {
        if (busData.Count == 0) return;
        ShowModel(currentBusIndex, false);
        currentBusIndex++;
        if (currentBusIndex >= busData.Count) currentBusIndex = 0;
        Browsed();
    }

    /// <summary>The previous bus, from the first round to the last.</summary>
    public void ChangePrevious()
    {
        if (busData.Count == 0) return;
        ShowModel(currentBusIndex, false);
        currentBusIndex = currentBusIndex <= 0 ? busData.Count - 1 : currentBusIndex - 1;
        Browsed();
    }

    /// <summary>
    /// Buys the shown bus when the cash covers its price; otherwise opens the buy popup and
    /// changes nothing. A bus already owned is never charged for again.
    /// </summary>
    public void UnlockBus()
    {
        var bus = Shown;
        if (bus is null || bus.isUnlocked) return;
        if (SavedRanges.Cash(Prefs) < bus.price)
        {
            buyPopup.Show(true);
            return;
        }
        Prefs.SetInt(bus.OwnershipKey, 1);
        Prefs.SetInt(SavedKeys.SelectedBus, currentBusIndex);
        bus.isUnlocked = true;
        Play(SoundCues.OnPurchaseSuccess);
        Prefs.SetInt(SavedKeys.Cash, SavedRanges.Cash(Prefs) - bus.price);
        if (UIManager.IsAlive()) UIManager.GetBehaviour<Menu.UIManager>()?.ShowCash();
        // The player sees and hears the sale: the coins drop and a line confirms it.
        Play(SoundCues.CoinSfx);
        if (purchaseNotice.IsAlive())
        {
            _notice?.Stop();
            _notice = StartSequence(ShowNotice(bus.BusName));
        }
    }

    public static string NoticeText(string busName) => "Bought! The " + busName + " is yours.";

    private IEnumerator<Wait> ShowNotice(string busName)
    {
        if (purchaseNoticeText is not null) purchaseNoticeText.Text = NoticeText(busName);
        purchaseNotice!.SetActive(true);
        yield return Wait.RealSeconds(NoticeSeconds);
        purchaseNotice.SetActive(false);
    }

    private void Browsed()
    {
        ShowModel(currentBusIndex, true);
        Prefs.SetInt(SavedKeys.SelectedBus, currentBusIndex);
        Play(SoundCues.ButtonClick);
    }

    private void ShowModel(int index, bool shown)
    {
        if (index >= 0 && index < busModels.Count) busModels[index].Show(shown);
    }

    private static void SetBar(Slider? bar, float value)
    {
        if (bar is not null) bar.SetValueWithoutNotify(float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    private void Play(string cue) => AudioManager.In(World)?.PlaySfx(cue);
}

/// <summary>A small tab switcher: shows one panel of its list and hides the others.</summary>
public sealed class ShopMenuUI : Behaviour
{
    public List<GameObject> panels = new();

    /// <summary>Shows panel <paramref name="i"/> alone. An index outside the list changes nothing.</summary>
    public void OnButtonClick(int i)
    {
        if (i < 0 || i >= panels.Count) return;
        foreach (var panel in panels) panel.Show(false);
        panels[i].Show(true);
    }
}
