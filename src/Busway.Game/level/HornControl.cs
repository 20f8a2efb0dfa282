using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Vehicle;

namespace Busway.Game.Level;

/// <summary>
/// The horn control of a level: the horn sounds on the player's bus for as long as its button
/// (or the horn action's key or pad button, H by default) is held, and stops on release. Paused, the horn falls silent; a hidden button
/// lets go of it.
/// </summary>
public sealed class HornControl : Behaviour
{
    /// <summary>The on-screen horn button.</summary>
    public Button? button;

    private CarHorn? _horn;
    private bool _sounding;

    /// <summary>True while the horn is held down.</summary>
    public bool Sounding => _sounding;

    protected override void OnFrame()
    {
        var held = Time.TimeScale > 0f && (Input.IsHeld(GameAction.Horn) || ButtonHeld());
        if (held == _sounding) return;
        var horn = Horn();
        if (held && horn is null) return;
        _sounding = held;
        if (held) horn!.PlayHorn();
        else horn?.StopHorn();
    }

    protected override void OnDeactivate()
    {
        if (_sounding && _horn.IsAlive()) _horn.StopHorn();
        _sounding = false;
    }

    private bool ButtonHeld()
    {
        if (!button.IsAlive() || !button.IsActiveAndEnabled || !button.Interactable || !Input.PointerHeld) return false;
        var widgets = World.Widgets;
        return button.State == ButtonState.Pressed && widgets.RectOf(button).Contains(widgets.ToReference(Input.PointerPosition));
    }

    /// <summary>The horn of the bus the player drives now (a new level run brings a new bus).</summary>
    private CarHorn? Horn()
    {
        if (_horn.IsAlive() && _horn.IsActiveAndEnabled) return _horn;
        _horn = VehicleController.ActivePlayer?.GameObject.GetBehaviourInChildren<CarHorn>();
        return _horn;
    }
}
