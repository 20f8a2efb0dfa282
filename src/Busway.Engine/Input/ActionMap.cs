using System.Text;
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;

namespace Busway.Engine.Input;

/// <summary>How a request to rebind ended; the controls screen shows <see cref="Message"/>.</summary>
public readonly record struct RebindResult(bool Accepted, string Message, GameAction? SwappedWith = null, BindingSlot? SwappedSlot = null);

/// <summary>
/// Which keys and pad controls do what while driving: two keys and one pad control per action.
/// Rebinding a control that another action already uses swaps the two, and says so; the keys the
/// window and the menus keep for themselves are refused. Saved as one line under a key of its own.
/// </summary>
public sealed class ActionMap
{
    public const string SavedKey = "Controls.Bindings";

    private static readonly int ActionCount = Enum.GetValues<GameAction>().Length;
    private const int SlotCount = 3;

    /// <summary>Escape pauses and goes back, Tab moves focus, F11 and F12 belong to the window.</summary>
    public static readonly Key[] ReservedKeys = { Key.Escape, Key.Tab, Key.F11, Key.F12 };

    private readonly InputBinding[] _bindings = new InputBinding[ActionCount * SlotCount];

    public ActionMap() => ResetToDefaults();

    public static IReadOnlyList<GameAction> Actions { get; } = Enum.GetValues<GameAction>();

    /// <summary>Raised after any change, so a screen showing the map can redraw it.</summary>
    public int Version { get; private set; }

    public InputBinding this[GameAction action, BindingSlot slot]
    {
        get => _bindings[Index(action, slot)];
        private set => _bindings[Index(action, slot)] = value;
    }

    public static InputBinding Default(GameAction action, BindingSlot slot) => (action, slot) switch
    {
        (GameAction.Accelerate, BindingSlot.Key1) => InputBinding.Of(Key.W),
        (GameAction.Accelerate, BindingSlot.Key2) => InputBinding.Of(Key.Up),
        (GameAction.Accelerate, BindingSlot.Pad) => InputBinding.Of(GamepadAxis.RightTrigger, true),
        (GameAction.BrakeReverse, BindingSlot.Key1) => InputBinding.Of(Key.S),
        (GameAction.BrakeReverse, BindingSlot.Key2) => InputBinding.Of(Key.Down),
        (GameAction.BrakeReverse, BindingSlot.Pad) => InputBinding.Of(GamepadAxis.LeftTrigger, true),
        (GameAction.SteerLeft, BindingSlot.Key1) => InputBinding.Of(Key.A),
        (GameAction.SteerLeft, BindingSlot.Key2) => InputBinding.Of(Key.Left),
        (GameAction.SteerLeft, BindingSlot.Pad) => InputBinding.Of(GamepadAxis.LeftX, false),
        (GameAction.SteerRight, BindingSlot.Key1) => InputBinding.Of(Key.D),
        (GameAction.SteerRight, BindingSlot.Key2) => InputBinding.Of(Key.Right),
        (GameAction.SteerRight, BindingSlot.Pad) => InputBinding.Of(GamepadAxis.LeftX, true),
        (GameAction.Handbrake, BindingSlot.Key1) => InputBinding.Of(Key.Space),
        (GameAction.Handbrake, BindingSlot.Pad) => InputBinding.Of(GamepadButton.West),
        (GameAction.Horn, BindingSlot.Key1) => InputBinding.Of(Key.H),
        (GameAction.Horn, BindingSlot.Pad) => InputBinding.Of(GamepadButton.LeftShoulder),
        (GameAction.Camera, BindingSlot.Key1) => InputBinding.Of(Key.C),
        (GameAction.Camera, BindingSlot.Pad) => InputBinding.Of(GamepadButton.North),
        (GameAction.Pause, BindingSlot.Key1) => InputBinding.Of(Key.P),
        (GameAction.Pause, BindingSlot.Pad) => InputBinding.Of(GamepadButton.Start),
        (GameAction.RadioNext, BindingSlot.Key1) => InputBinding.Of(Key.N),
        (GameAction.RadioNext, BindingSlot.Pad) => InputBinding.Of(GamepadButton.DpadRight),
        (GameAction.RadioPrevious, BindingSlot.Key1) => InputBinding.Of(Key.B),
        (GameAction.RadioPrevious, BindingSlot.Pad) => InputBinding.Of(GamepadButton.DpadLeft),
        (GameAction.Doors, BindingSlot.Key1) => InputBinding.Of(Key.E),
        (GameAction.Doors, BindingSlot.Pad) => InputBinding.Of(GamepadButton.RightShoulder),
        _ => InputBinding.None,
    };

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.Accelerate => "Accelerate",
        GameAction.BrakeReverse => "Brake / reverse",
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.Handbrake => "Handbrake",
        GameAction.Horn => "Horn",
        GameAction.Camera => "Camera",
        GameAction.Pause => "Pause",
        GameAction.RadioNext => "Radio next",
        GameAction.Doors => "Doors",
        _ => "Radio previous",
    };

    public void ResetToDefaults()
    {
        foreach (var action in Actions)
            for (var s = 0; s < SlotCount; s++)
                this[action, (BindingSlot)s] = Default(action, (BindingSlot)s);
        Version++;
    }

    /// <summary>
    /// Puts <paramref name="binding"/> in the slot. A key belongs in a key slot and a pad control
    /// in the pad slot; reserved keys are refused; a control another slot holds moves there the
    /// slot's old binding (a swap), and the message names it.
    /// </summary>
    public RebindResult Rebind(GameAction action, BindingSlot slot, InputBinding binding)
    {
        var padSlot = slot == BindingSlot.Pad;
        if (binding.IsNone)
        {
            this[action, slot] = InputBinding.None;
            Version++;
            return new RebindResult(true, $"{ActionName(action)}: cleared");
        }
        if (padSlot && !binding.IsPad) return new RebindResult(false, "Press a pad button, trigger or stick for this one");
        if (!padSlot && !binding.IsKeyboard) return new RebindResult(false, "Press a key for this one");
        if (binding.IsKeyboard && Array.IndexOf(ReservedKeys, binding.Key) >= 0)
            return new RebindResult(false, $"{binding.DisplayName} is kept for the menus and the window");

        var old = this[action, slot];
        if (old == binding) return new RebindResult(true, $"{ActionName(action)}: {binding.DisplayName}");
        foreach (var other in Actions)
        {
            for (var s = 0; s < SlotCount; s++)
            {
                var otherSlot = (BindingSlot)s;
                if ((other == action && otherSlot == slot) || this[other, otherSlot] != binding) continue;
                this[other, otherSlot] = old;
                this[action, slot] = binding;
                Version++;
                var moved = old.IsNone ? "now unbound" : "now " + old.DisplayName;
                return new RebindResult(true, $"{binding.DisplayName} was on {ActionName(other)}: swapped ({ActionName(other)} {moved})", other, otherSlot);
            }
        }
        this[action, slot] = binding;
        Version++;
        return new RebindResult(true, $"{ActionName(action)}: {binding.DisplayName}");
    }

    /// <summary>The action a control drives, if any (the first one found).</summary>
    public GameAction? ActionOf(InputBinding binding)
    {
        foreach (var action in Actions)
            for (var s = 0; s < SlotCount; s++)
                if (this[action, (BindingSlot)s] == binding) return action;
        return null;
    }

    /// <summary>"Accelerate=W,Up,Pad.RightTrigger+;BrakeReverse=..." in action order.</summary>
    public string ToSaved()
    {
        var sb = new StringBuilder();
        foreach (var action in Actions)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(action).Append('=');
            for (var s = 0; s < SlotCount; s++)
            {
                if (s > 0) sb.Append(',');
                sb.Append(this[action, (BindingSlot)s].ToSaved());
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a saved line over the defaults. An action this build does not know is skipped and a
    /// control it does not know leaves that slot at its default, each with one log line; the rest
    /// of the map still loads.
    /// </summary>
    public static ActionMap FromSaved(string saved, PlatformLog? log = null)
    {
        var map = new ActionMap();
        foreach (var entry in saved.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = entry.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse<GameAction>(entry[..eq], out var action) || !Enum.IsDefined(action)
                || int.TryParse(entry[..eq], out _))
            {
                log?.Write($"Controls: skipped the unknown binding \"{Clip(entry)}\"");
                continue;
            }
            var parts = entry[(eq + 1)..].Split(',');
            for (var s = 0; s < SlotCount && s < parts.Length; s++)
            {
                var slot = (BindingSlot)s;
                if (!InputBinding.TryParse(parts[s], out var binding)
                    || (binding.IsKeyboard && (slot == BindingSlot.Pad || Array.IndexOf(ReservedKeys, binding.Key) >= 0))
                    || (binding.IsPad && slot != BindingSlot.Pad))
                {
                    log?.Write($"Controls: {ActionName(action)} keeps its default for the unknown control \"{Clip(parts[s])}\"");
                    continue;
                }
                map[action, slot] = binding;
            }
        }
        return map;
    }

    public static ActionMap Load(PreferenceStore prefs, PlatformLog? log = null) =>
        prefs.HasKey(SavedKey) ? FromSaved(prefs.GetString(SavedKey), log) : new ActionMap();

    public void Save(PreferenceStore prefs) => prefs.SetString(SavedKey, ToSaved());

    /// <summary>Copies another map's bindings into this one (the live map keeps its identity).</summary>
    public void CopyFrom(ActionMap other)
    {
        Array.Copy(other._bindings, _bindings, _bindings.Length);
        Version++;
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static int Index(GameAction action, BindingSlot slot) => (int)action * SlotCount + (int)slot;
}
