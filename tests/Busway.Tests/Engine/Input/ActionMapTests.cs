/*
 * Tests how game actions are tied to keys and pad controls: the defaults, rebinding, saving and
 * loading, and reading an action from the input state. An ActionMap holds two key slots and one
 * pad slot for an action, and its saved text serves here as a way to compare whole maps.
 * InputState has a map of its own in Actions and looks actions up through it.
 */
using Busway.Engine.Diagnostics;
using Busway.Engine.Input;
using Busway.Engine.Storage;

namespace Busway.Tests.Engine.Input;

public class ActionMapTests
{
    /// <summary>
    /// The columns are the action, its two keys and its pad control, in saved form. "-" is an empty
    /// slot, and a plus or minus after a pad axis gives the direction that counts.
    /// </summary>
    public static TheoryData<GameAction, string, string, string> Defaults => new()
    {
        { GameAction.Accelerate, "W", "Up", "Pad.RightTrigger+" },
        { GameAction.BrakeReverse, "S", "Down", "Pad.LeftTrigger+" },
        { GameAction.SteerLeft, "A", "Left", "Pad.LeftX-" },
        { GameAction.SteerRight, "D", "Right", "Pad.LeftX+" },
        { GameAction.Handbrake, "Space", "-", "Pad.West" },
        { GameAction.Horn, "H", "-", "Pad.LeftShoulder" },
        { GameAction.Camera, "C", "-", "Pad.North" },
        { GameAction.Pause, "P", "-", "Pad.Start" },
        { GameAction.RadioNext, "N", "-", "Pad.DpadRight" },
        { GameAction.RadioPrevious, "B", "-", "Pad.DpadLeft" },
        { GameAction.Doors, "E", "-", "Pad.RightShoulder" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void DefaultsForKeyboardAndPad(GameAction action, string key1, string key2, string pad)
    {
        var map = new ActionMap();
        Assert.Equal(key1, map[action, BindingSlot.Key1].ToSaved());
        Assert.Equal(key2, map[action, BindingSlot.Key2].ToSaved());
        Assert.Equal(pad, map[action, BindingSlot.Pad].ToSaved());
    }

    [Fact]
    public void AControlInUseIsSwappedAndSaid_AndResetBringsTheDefaultsBack()
    {
        var map = new ActionMap();
        // W belongs to Accelerate, so the two actions trade: Horn gets W and Accelerate takes over
        // H.
        var result = map.Rebind(GameAction.Horn, BindingSlot.Key1, InputBinding.Of(Key.W));
        Assert.True(result.Accepted);
        Assert.Equal(GameAction.Accelerate, result.SwappedWith);
        Assert.Contains("swapped", result.Message);
        Assert.Equal(Key.W, map[GameAction.Horn, BindingSlot.Key1].Key);
        Assert.Equal(Key.H, map[GameAction.Accelerate, BindingSlot.Key1].Key);

        // Into an empty slot: the other action is left without that control, and the message says so.
        result = map.Rebind(GameAction.Horn, BindingSlot.Key2, InputBinding.Of(Key.Up));
        // Horn's second slot was empty, so there was nothing to give back for Up.
        Assert.Contains("unbound", result.Message);
        Assert.True(map[GameAction.Accelerate, BindingSlot.Key2].IsNone);

        map.ResetToDefaults();
        // Comparing saved text with that of a new map covers all the bindings at once.
        Assert.Equal(new ActionMap().ToSaved(), map.ToSaved());
    }

    /// <summary>
    /// Escape and F11 are reserved. The other two pairs put a pad button in a key slot and a key in
    /// the pad slot.
    /// </summary>
    public static TheoryData<BindingSlot, InputBinding> Refusals => new()
    {
        { BindingSlot.Key1, InputBinding.Of(Key.Escape) },
        { BindingSlot.Key2, InputBinding.Of(Key.F11) },
        { BindingSlot.Key1, InputBinding.Of(GamepadButton.South) },
        { BindingSlot.Pad, InputBinding.Of(Key.Q) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ReservedKeysAndTheWrongKindOfControlAreRefusedAndChangeNothing(BindingSlot slot, InputBinding binding)
    {
        var map = new ActionMap();
        // Taken before the attempt, so that a change to any binding shows, not just one to the
        // slot asked for.
        var before = map.ToSaved();
        var result = map.Rebind(GameAction.Camera, slot, binding);
        Assert.False(result.Accepted);
        Assert.NotEmpty(result.Message);
        Assert.Equal(before, map.ToSaved());
    }

    [Fact]
    public void ASavedMapRoundTrips_AndOneWithAnUnknownActionOrControlStillLoadsTheRest()
    {
        var log = new PlatformLog();
        var prefs = new PreferenceStore(null, log);
        var map = new ActionMap();
        map.Rebind(GameAction.Camera, BindingSlot.Key1, InputBinding.Of(Key.V));
        map.Rebind(GameAction.Handbrake, BindingSlot.Pad, InputBinding.Of(GamepadAxis.RightY, true));
        map.Save(prefs);
        // Compares against the rebound map, so falling back to defaults on loading would fail
        // here.
        Assert.Equal(map.ToSaved(), ActionMap.Load(prefs).ToSaved());

        // Semicolons separate actions, and commas separate the two keys and the pad control. A bad
        // entry costs its own slot alone: Camera's unknown first key goes back to C while its
        // second key V is kept.
        var loaded = ActionMap.FromSaved("Nitro=X,-,Pad.South;Camera=Hyperspace,V,Pad.Start;Horn=Escape,-,-;Pause=O,-,Pad.Turbo", log);
        Assert.Equal(Key.C, loaded[GameAction.Camera, BindingSlot.Key1].Key);      // unknown key: default
        Assert.Equal(Key.V, loaded[GameAction.Camera, BindingSlot.Key2].Key);
        Assert.Equal(Key.H, loaded[GameAction.Horn, BindingSlot.Key1].Key);        // reserved key: default
        Assert.Equal(Key.O, loaded[GameAction.Pause, BindingSlot.Key1].Key);
        Assert.Equal("Pad.Start", loaded[GameAction.Pause, BindingSlot.Pad].ToSaved()); // unknown pad control: default
        // One line for each problem: the action Nitro, the key Hyperspace, the reserved Escape and
        // the control Pad.Turbo.
        Assert.Equal(4, log.Lines.Count(l => l.Contains("Controls:")));
    }

    [Fact]
    public void ActionsReadTheirBindings_WithTheStickDeadZoneAndOnlyWithAPad()
    {
        var input = new InputState();
        input.Actions.Rebind(GameAction.Horn, BindingSlot.Key1, InputBinding.Of(Key.Digit1));
        // The key goes down after the frame has begun, so it counts as pressed in this frame.
        input.BeginFrame();
        input.SetKey(Key.Digit1, true);
        input.SetAxis(GamepadAxis.LeftX, -0.56f);
        Assert.True(input.WasPressed(GameAction.Horn));
        // The stick has been moved, but its value is ignored until a pad is connected.
        Assert.Equal(0f, input.Value(GameAction.SteerLeft)); // no pad connected
        input.GamepadConnected = true;
        // The result fits a dead zone of 0.12 with the rest stretched to a full range: (0.56 -
        // 0.12) / (1 - 0.12) = 0.5. A stick at 0.1 falls inside that zone and reads as zero below.
        Assert.Equal(0.5f, input.Value(GameAction.SteerLeft), 3);
        input.SetAxis(GamepadAxis.LeftX, -0.1f);
        Assert.Equal(0f, input.Value(GameAction.SteerLeft));
        // A new frame ends the press but not the hold, as the key has not been let go.
        input.BeginFrame();
        Assert.False(input.WasPressed(GameAction.Horn));
        Assert.True(input.IsHeld(GameAction.Horn));
    }
}
