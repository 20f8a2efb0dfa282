using Busway.Content.Menu;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Content.Tutorial;

/// <summary>
/// The mock-ups' controls, made with the menus' own kit so they look exactly like the screens
/// the player is about to meet: one that leads on (with a shine to draw the eye), and ones the
/// tutorial only shows.
/// </summary>
internal static class TutorialKit
{
    public static Button LeadOn(GameObject parent, string name, string caption, RectLayout layout, Action onClick, Color32 color, float size = 46f)
    {
        var button = MenuKit.Button(parent, name, caption, layout, onClick, color, size);
        button.GameObject.AddChild("shine").AddBehaviour(new ShineEffect { Layout = RectLayout.Fill });
        return button;
    }

    /// <summary>A control of the real menu that the tutorial only shows: a little faded, it takes no clicks or focus.</summary>
    public static Button ShownOnly(GameObject parent, string name, string caption, RectLayout layout, Color32 color, float size = 46f)
    {
        var button = MenuKit.Button(parent, name, caption, layout, static () => { }, color, size);
        button.Interactable = false;
        button.DisabledColor = color.WithAlpha(160);
        return button;
    }
}
