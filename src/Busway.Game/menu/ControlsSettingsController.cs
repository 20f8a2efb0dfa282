using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Widgets;

namespace Busway.Game.Menu;

/// <summary>
/// The Controls tab: one row per driving action with its two keys and its pad control. Pressing a
/// slot waits for the new key or pad control (Esc cancels); a control another action already
/// has is swapped and the line under the table says so; a refused one is said too. Every change
/// and "reset to defaults" is saved at once.
/// </summary>
public sealed class ControlsSettingsController : Behaviour
{
    public const string WaitingText = "Press a key…";
    public const string WaitingPadText = "Press a pad control…";

    /// <summary>The slot buttons' captions, by action and slot.</summary>
    public readonly Dictionary<(GameAction, BindingSlot), Label> slotTexts = new();

    /// <summary>Says what the last change did, or what is awaited.</summary>
    public Label? messageText;

    private (GameAction Action, BindingSlot Slot)? _waiting;
    private bool _releaseKeys;
    private int _waitingSince;
    private int _frame;

    public bool Waiting => _waiting is not null;

    private ActionMap Map => Input.Actions;

    /// <summary>Starts waiting for the control to put in this slot.</summary>
    public void OnSlot(GameAction action, BindingSlot slot)
    {
        _waiting = (action, slot);
        _releaseKeys = false;
        _waitingSince = _frame + 1; // the key that pressed this slot is not the new binding
        World.Widgets.KeysCaptured = true;
        ShowValues();
        if (slotTexts.TryGetValue((action, slot), out var label)) label.Text = slot == BindingSlot.Pad ? WaitingPadText : WaitingText;
        Say($"{ActionMap.ActionName(action)}: press the new {(slot == BindingSlot.Pad ? "pad button, trigger or stick" : "key")} (Esc cancels, Backspace clears)");
    }

    public void OnResetControls()
    {
        StopWaiting();
        Map.ResetToDefaults();
        Map.Save(Prefs);
        ShowValues();
        Say("Controls reset to the defaults");
    }

    protected override void OnActivate()
    {
        StopWaiting();
        ShowValues();
        Say("");
    }

    protected override void OnDeactivate()
    {
        StopWaiting();
        ReleaseKeys();
    }

    protected override void OnFrame()
    {
        _frame++;
        if (_releaseKeys) ReleaseKeys();
        if (_waiting is not { } w || _frame == _waitingSince) return;
        var input = Input;
        if (input.WasPressed(Key.Escape))
        {
            StopWaiting();
            ShowValues();
            Say("Unchanged");
            return;
        }
        InputBinding pressed;
        if (input.WasPressed(Key.Backspace)) pressed = InputBinding.None;
        else if (!input.TryGetPressed(out pressed)) return;

        var result = Map.Rebind(w.Action, w.Slot, pressed);
        StopWaiting();
        if (result.Accepted) Map.Save(Prefs);
        ShowValues();
        Say(result.Message);
    }

    /// <summary>
    /// Stops waiting. The keys go back to the menus only in the next frame, so the Esc that
    /// cancelled (or a key just bound) is not also taken as "back" by a behaviour later in this frame.
    /// </summary>
    private void StopWaiting()
    {
        if (_waiting is null) return;
        _waiting = null;
        _releaseKeys = true;
    }

    private void ReleaseKeys()
    {
        _releaseKeys = false;
        if (_waiting is null && World is not null) World.Widgets.KeysCaptured = false;
    }

    private void ShowValues()
    {
        foreach (var ((action, slot), label) in slotTexts)
            if (label.IsAlive()) label.Text = Map[action, slot].DisplayName;
    }

    private void Say(string text)
    {
        if (messageText.IsAlive()) messageText.Text = text;
    }
}
