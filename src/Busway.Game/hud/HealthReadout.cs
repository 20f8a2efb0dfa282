using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Level;
using Busway.Vehicle;

namespace Busway.Game.Hud;

/// <summary>The player bus's health in figures beside the health bar ("250"), never below 0; the text changes only when the whole number does.</summary>
public sealed class HealthReadout : Behaviour
{
    public Label? healthText;

    private PlayerManager? _bus;
    private int _shown = int.MinValue;

    // The sturdiest bus has 550: those texts are made once, so a knock allocates nothing.
    private static readonly string[] Texts = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Format(float health)
    {
        var whole = (int)MathF.Ceiling(MathF.Max(0f, health));
        return whole < Texts.Length ? Texts[whole] : whole.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnLateFrame()
    {
        if (!healthText.IsAlive()) return;
        if (!_bus.IsAlive())
        {
            _bus = VehicleController.ActivePlayer?.GameObject.GetBehaviour<PlayerManager>();
            if (_bus is null) return;
        }
        var health = (int)MathF.Ceiling(MathF.Max(0f, _bus.playerHealth));
        if (health == _shown) return;
        _shown = health;
        healthText.Text = Format(health);
    }
}
