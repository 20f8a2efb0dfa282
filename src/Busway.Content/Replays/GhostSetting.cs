using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Content.Replays;

/// <summary>The Driving tab's "Ghost of the best run: On/Off", saved at once; on until the player turns it off.</summary>
public sealed class GhostSetting : Behaviour
{
    public const string ButtonName = "OnGhostToggle";

    public Label? text;

    protected override void OnActivate() => Show();

    public void Toggle()
    {
        Prefs.SetInt(GhostBus.SettingKey, GhostBus.IsOn(Prefs) ? 0 : 1);
        Prefs.Save();
        Show();
    }

    private void Show()
    {
        if (text.IsAlive()) text.Text = GhostBus.IsOn(Prefs) ? "Ghost of the best run: On" : "Ghost of the best run: Off";
    }
}
