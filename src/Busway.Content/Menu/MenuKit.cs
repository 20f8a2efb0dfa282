/*
 * Builds the object trees that menu screens are made of: canvases, full-size screens, modals and
 * the widgets placed on them. The helpers share one pattern: add a named object, attach a
 * behaviour, set a layout where one is given, and hand the result back so the caller can nest more
 * under it or wire it up. Modals and the loading screen start inactive, so they stay hidden until
 * other code activates them. The class keeps no state beyond its fixed colours, so the helpers can
 * be called in whatever order the tree needs.
 */
using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Scenes;

namespace Busway.Content.Menu;

/// <summary>The menus' look: colours and the few widget shapes every screen is made of.</summary>
internal static class MenuKit
{
    public static readonly Color32 Card = new(20, 26, 42, 255);
    /// <summary>
    /// An alpha of 170 out of 255 lets a third of what lies underneath show through.
    /// </summary>
    public static readonly Color32 Dim = new(0, 0, 0, 170);

    /// <summary>
    /// Both points are fractions of a rectangle with y growing downwards, so y = 0 is the top edge
    /// and y = 1 the bottom one.
    /// </summary>
    public static Vector2 Top => new(0.5f, 0f);
    public static Vector2 Bottom => new(0.5f, 1f);

    /// <summary>
    /// A higher sort order lies in front; keep menu canvases below 100, the order LoadingScreen
    /// uses to cover them.
    /// </summary>
    public static GameObject Canvas(Scene scene, string name, int sortOrder)
    {
        var canvas = scene.Create(name);
        canvas.AddBehaviour(new Canvas { SortOrder = sortOrder });
        return canvas;
    }

    /// <summary>A screen: a named object filling the canvas that blocks nothing by itself.</summary>
    public static GameObject Screen(GameObject parent, string name, bool active)
    {
        var screen = parent.AddChild(name, active);
        // The panel draws nothing, and BlocksPointer has to stay false or the empty parts of a
        // screen would swallow clicks meant for what is behind it.
        screen.AddBehaviour(new Panel { Color = Color32.Clear, BlocksPointer = false });
        return screen;
    }

    /// <summary>A modal: a named object that dims and blocks everything under it, with a card in the middle.</summary>
    public static GameObject Modal(GameObject parent, string name, float width, float height, out GameObject card,
        Color32? dim = null, Color32? cardColor = null, float down = 0f)
    {
        var modal = parent.AddChild(name, active: false);
        // A Color32 field cannot be a default argument, so null stands for the standard colour,
        // here and for the card below.
        modal.AddBehaviour(new Panel { Color = dim ?? Dim });
        card = modal.AddChild("card");
        // A positive down shifts the card below the middle of the modal, and 0 centres it.
        card.AddBehaviour(new Panel { Color = cardColor ?? Card, CornerRadius = 28f, Layout = RectLayout.Centered(width, height, 0, down) });
        return modal;
    }

    public static Panel Box(GameObject parent, string name, RectLayout layout, Color32 color, float corner = 0f)
    {
        var panel = parent.AddChild(name).AddBehaviour(new Panel { Color = color, CornerRadius = corner });
        panel.Layout = layout;
        return panel;
    }

    public static Label Text(GameObject parent, string name, string text, RectLayout layout, float size = 44f,
        bool bold = false, TextAlign align = TextAlign.Center, Color32? color = null)
    {
        var label = parent.AddChild(name).AddBehaviour(new Label
        {
            Text = text,
            FontSize = size,
            Bold = bold,
            Align = align,
            Color = color ?? Color32.White,
        });
        label.Layout = layout;
        return label;
    }

    /// <summary>A button with a caption, named after what it does.</summary>
    public static Button Button(GameObject parent, string name, string caption, RectLayout layout, Action onClick,
        Color32? color = null, float size = 46f)
    {
        var button = parent.AddChild(name).AddBehaviour(new Button());
        button.Layout = layout;
        // Without a colour the button keeps the state colours it was created with. With one, hover
        // goes 18% of the way to white and pressed 22% of the way to black: a channel of 100
        // becomes about 128 and 78.
        if (color is { } c)
        {
            button.NormalColor = c;
            button.HoverColor = Color32.Lerp(c, Color32.White, 0.18f);
            button.PressedColor = Color32.Lerp(c, Color32.Black, 0.22f);
        }
        // An empty caption adds no label object at all, leaving the button free for other
        // children; a null caption would throw here.
        if (caption.Length > 0)
            button.GameObject.AddChild("caption").AddBehaviour(new Label { Text = caption, FontSize = size, Bold = true });
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A rating bar: a slider the player cannot drag.</summary>
    public static Slider Bar(GameObject parent, string name, RectLayout layout, Color32 fill)
    {
        var bar = parent.AddChild(name).AddBehaviour(new Slider { Interactable = false, FillColor = fill, HandleColor = Color32.Clear });
        bar.Layout = layout;
        return bar;
    }

    public static Image Picture(GameObject parent, string name, TextureData picture, RectLayout layout)
    {
        var image = parent.AddChild(name).AddBehaviour(new Image { Picture = picture });
        image.Layout = layout;
        return image;
    }

    /// <summary>The loading screen the scene's loader shows while the next scene builds, on a canvas above all others.</summary>
    public static void LoadingScreen(Scene scene, LoadingScreenManager loader)
    {
        var canvas = Canvas(scene, "LoadingCanvas", 100);
        var screen = canvas.AddChild("loadingScreen", active: false);
        screen.AddBehaviour(new Image { Picture = MenuPictures.Get(MenuPictures.Background), PreserveAspect = false });
        // The offsets put the text below the middle and the bar under it: 90 high around 260 ends
        // at 305, and the bar, 36 high around 350, starts at 332.
        Text(screen, "loadingText", "Loading...", RectLayout.Centered(800, 90, 0, 260), 56f, bold: true);
        var slider = screen.AddChild("slider").AddBehaviour(new Slider { Interactable = false, FillColor = InterfaceColours.Accent, HandleColor = Color32.Clear });
        slider.Layout = RectLayout.Centered(1100, 36, 0, 350);
        // The loader gets direct references to the screen and its bar, so renaming the objects
        // does not break it, but leaving out these assignments would.
        loader.loadingScreen = screen;
        loader.slider = slider;
    }
}
