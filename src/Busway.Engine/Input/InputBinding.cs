/*
 * Describes one physical control as a kind plus a numeric code, and converts it to and from the
 * text kept in the preferences. ActionMap stores these values in its slots, finds clashes by
 * comparing them with ==, and uses IsKeyboard and IsPad to decide which slot may take which
 * control. ToSaved and TryParse must stay in step, because a name that no longer parses makes
 * ActionMap fall back to that slot's default. DisplayName is separate wording for the screen and
 * is not meant to be parsed.
 */
using System.Globalization;

namespace Busway.Engine.Input;

public enum BindingKind
{
    /// <summary>
    /// Must stay the zero value: the empty binding is the struct's default.
    /// </summary>
    None,
    Key,
    PadButton,
    PadAxisPlus,
    PadAxisMinus,
}

/// <summary>One physical control: a key, a pad button, or one direction of a pad axis.</summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static InputBinding None => default;

    /// <summary>
    /// Key.None becomes the empty binding, so "nothing bound" has a single form and equality checks
    /// hold.
    /// </summary>
    public static InputBinding Of(Key key) => key == Input.Key.None ? None : new(BindingKind.Key, (int)key);
    public static InputBinding Of(GamepadButton button) => new(BindingKind.PadButton, (int)button);
    /// <summary>
    /// The direction is part of the kind, so the two halves of one axis are different controls:
    /// LeftX minus can steer left while LeftX plus steers right.
    /// </summary>
    public static InputBinding Of(GamepadAxis axis, bool positive) => new(positive ? BindingKind.PadAxisPlus : BindingKind.PadAxisMinus, (int)axis);

    public bool IsNone => Kind == BindingKind.None;
    public bool IsKeyboard => Kind == BindingKind.Key;
    public bool IsPad => Kind is BindingKind.PadButton or BindingKind.PadAxisPlus or BindingKind.PadAxisMinus;

    /// <summary>
    /// Codes of keys, buttons and axes overlap as numbers, so a pad binding answers None here
    /// instead of some unrelated key.
    /// </summary>
    public Key Key => Kind == BindingKind.Key ? (Key)Code : Input.Key.None;

    /// <summary>The form saved in the preferences: "W", "Pad.South", "Pad.LeftX-", "-" for none.</summary>
    public string ToSaved() => Kind switch
    {
        BindingKind.Key => ((Key)Code).ToString(),
        BindingKind.PadButton => "Pad." + (GamepadButton)Code,
        BindingKind.PadAxisPlus => "Pad." + (GamepadAxis)Code + "+",
        BindingKind.PadAxisMinus => "Pad." + (GamepadAxis)Code + "-",
        _ => "-",
    };

    /// <summary>Reads the saved form; false for a name this build does not know.</summary>
    public static bool TryParse(string text, out InputBinding binding)
    {
        // Set first, so each false return leaves the empty binding in the out parameter.
        binding = None;
        text = text.Trim();
        // An empty slot is a valid result, not a failure: ActionMap then clears the slot, whereas
        // false makes it keep the default.
        if (text is "-" or "") return true;
        if (text.StartsWith("Pad.", StringComparison.Ordinal))
        {
            var name = text[4..];
            // The trailing sign tells an axis from a button: "Pad.LeftX-" leaves "LeftX-", which
            // parses as LeftX in the negative direction.
            if (name.EndsWith('+') || name.EndsWith('-'))
            {
                // Enum.TryParse also takes numeric text, so IsDefined is needed to refuse a number
                // that matches no member.
                if (!Enum.TryParse<GamepadAxis>(name[..^1], out var axis) || !Enum.IsDefined(axis)) return false;
                binding = Of(axis, name.EndsWith('+'));
                return true;
            }
            if (!Enum.TryParse<GamepadButton>(name, out var button) || !Enum.IsDefined(button)) return false;
            binding = Of(button);
            return true;
        }
        // Without this "5" would be read as the key whose code is 5; the digit key is saved as
        // "Digit5".
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false; // no raw codes
        if (!Enum.TryParse<Key>(text, out var key) || !Enum.IsDefined(key) || key == Input.Key.None) return false;
        binding = Of(key);
        return true;
    }

    /// <summary>What the controls screen shows for it.</summary>
    public string DisplayName => Kind switch
    {
        BindingKind.Key => KeyName((Key)Code),
        BindingKind.PadButton => "Pad " + ButtonName((GamepadButton)Code),
        BindingKind.PadAxisPlus or BindingKind.PadAxisMinus => AxisName((GamepadAxis)Code, Kind == BindingKind.PadAxisPlus),
        _ => "—",
    };

    /// <summary>
    /// The digit arms subtract the first key of the range, so Digit7 gives "7" and Keypad7 "Num 7".
    /// This needs both ranges to stay consecutive and in order in the enum.
    /// </summary>
    private static string KeyName(Key key) => key switch
    {
        >= Input.Key.Digit0 and <= Input.Key.Digit9 => ((int)(key - Input.Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        >= Input.Key.Keypad0 and <= Input.Key.Keypad9 => "Num " + ((int)(key - Input.Key.Keypad0)).ToString(CultureInfo.InvariantCulture),
        Input.Key.LeftShift => "Left Shift",
        Input.Key.RightShift => "Right Shift",
        Input.Key.LeftControl => "Left Ctrl",
        Input.Key.RightControl => "Right Ctrl",
        Input.Key.LeftAlt => "Left Alt",
        Input.Key.RightAlt => "Right Alt",
        Input.Key.Escape => "Esc",
        Input.Key.PageUp => "Page Up",
        Input.Key.PageDown => "Page Down",
        Input.Key.KeypadEnter => "Num Enter",
        _ => key.ToString(),
    };

    /// <summary>
    /// DisplayName puts "Pad " in front, so South shows as "Pad A / Cross"; a button without an arm
    /// shows its enum name.
    /// </summary>
    private static string ButtonName(GamepadButton b) => b switch
    {
        GamepadButton.South => "A / Cross",
        GamepadButton.East => "B / Circle",
        GamepadButton.West => "X / Square",
        GamepadButton.North => "Y / Triangle",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        GamepadButton.LeftStick => "left stick press",
        GamepadButton.RightStick => "right stick press",
        _ => b.ToString(),
    };

    /// <summary>
    /// Returns the full text, with no prefix added by DisplayName. Triggers read the same in either
    /// direction, and plus on a stick's Y axis means down. An axis without its own arm gets the
    /// right stick's vertical wording.
    /// </summary>
    private static string AxisName(GamepadAxis a, bool plus) => a switch
    {
        GamepadAxis.LeftTrigger => "Pad LT",
        GamepadAxis.RightTrigger => "Pad RT",
        GamepadAxis.LeftX => plus ? "Left stick right" : "Left stick left",
        GamepadAxis.LeftY => plus ? "Left stick down" : "Left stick up",
        GamepadAxis.RightX => plus ? "Right stick right" : "Right stick left",
        _ => plus ? "Right stick down" : "Right stick up",
    };
}
