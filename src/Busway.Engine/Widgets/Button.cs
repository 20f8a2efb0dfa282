using Busway.Engine.Assets;

namespace Busway.Engine.Widgets;

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>
/// A clickable control. A click is a press and a release over the button while it is shown and
/// interactable; the listeners then run in the order they were added.
/// </summary>
public sealed class Button : Widget
{
    private readonly List<Action> _listeners = new();

    public bool Interactable { get; set; } = true;
    public Color32 NormalColor { get; set; } = new(38, 120, 220);
    public Color32 HoverColor { get; set; } = new(62, 146, 240);
    public Color32 PressedColor { get; set; } = new(26, 88, 170);
    public Color32 DisabledColor { get; set; } = new(90, 96, 108, 200);
    public float CornerRadius { get; set; } = 18f;
    public TextureData? Picture { get; set; }
    public Color32 PictureColor { get; set; } = Color32.White;

    /// <summary>Draw no background, only the picture and children (icon buttons).</summary>
    public bool Transparent { get; set; }

    /// <summary>For a button that steps through values: left and right on the keyboard or pad call it with -1 or +1.</summary>
    public Action<int>? StepListener { get; set; }

    public ButtonState State { get; internal set; }
    public int ClickCount { get; private set; }

    public Color32 CurrentColor => !Interactable ? DisabledColor : State switch
    {
        ButtonState.Hover => HoverColor,
        ButtonState.Pressed => PressedColor,
        _ => NormalColor,
    };

    public void AddListener(Action onClick) => _listeners.Add(onClick);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the click if the button is shown and interactable; false when it refused.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        ClickCount++;
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                Log.Write($"Button '{GameObject.Name}' failed: {e.GetType().Name}: {e.Message}");
            }
        }
        return true;
    }
}
