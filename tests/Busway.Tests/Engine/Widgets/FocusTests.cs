/*
 * Checks which widget holds focus after simulated key, pad and stick input. Each test boots a host
 * through Grid, which builds nine buttons and a hidden modal, then sends input and compares the
 * focused object's name, so the names given in Grid are what the assertions rely on. Buttons add
 * their name to the shared clicks list when pressed. Focus starts out empty, so the first Down in
 * a test only lands on a starting widget and does not move.
 */
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Widgets;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Widgets;

/// <summary>Keyboard and pad focus: spatial moves, the modal on top keeps it, sliders and steppers change with left and right.</summary>
public class FocusTests
{
    private static string? FocusedName(Busway.Engine.Hosting.GameHost host) => host.World.Widgets.Focused?.GameObject.Name;

    /// <summary>A 3×3 grid of buttons "r0c0" … "r2c2" on a canvas, and a hidden modal with two buttons and a slider.</summary>
    private static Busway.Engine.Hosting.GameHost Grid(List<string> clicks, out GameObject modal, out Slider slider, bool navigable = true)
    {
        // A lambda cannot assign out parameters, so the scene callback fills these locals and they
        // are copied out after Boot has built the scene.
        GameObject m = null!;
        Slider sl = null!;
        var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddBehaviour(new Canvas { Navigable = navigable });
            for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
            {
                var name = $"r{r}c{c}";
                var b = canvas.AddChild(name).AddBehaviour<Button>();
                // Column and row become offsets from the centre: r0c0 sits at (-400, -250), r1c1
                // at (0, 0) and r2c2 at (400, 250), with y growing downwards. Spatial moves depend
                // on these positions.
                b.Layout = RectLayout.Centered(200, 100, (c - 1) * 400, (r - 1) * 250);
                b.AddListener(() => clicks.Add(name));
            }
            m = canvas.AddChild("modal", active: false);
            m.AddBehaviour(new Panel());
            foreach (var (name, x) in new[] { ("yes", -200f), ("no", 200f) })
            {
                var b = m.AddChild(name).AddBehaviour<Button>();
                b.Layout = RectLayout.Centered(200, 100, x, 0);
                b.AddListener(() => clicks.Add(name));
            }
            sl = m.AddChild("volume").AddBehaviour<Slider>();
            // Lies 200 below the two buttons, so Down from either one reaches the slider and Up
            // leaves it.
            sl.Layout = RectLayout.Centered(600, 40, 0, 200);
        }));
        modal = m;
        slider = sl;
        return host;
    }

    [Fact]
    public void ArrowsAndThePadMoveFocusToTheNeighbourThatWay_AndEnterOrSouthPresses()
    {
        var clicks = new List<string>();
        using var host = Grid(clicks, out _, out _);
        host.PressKey(Key.Down);
        Assert.Equal("r0c0", FocusedName(host));

        // (key, pad button, where focus lands)
        var moves = new (Key key, GamepadButton pad, string expected)[]
        {
            (Key.Right, GamepadButton.DpadRight, "r0c1"),
            (Key.Down, GamepadButton.DpadDown, "r1c1"),
            (Key.Right, GamepadButton.DpadRight, "r1c2"),
            (Key.Right, GamepadButton.DpadRight, "r1c2"), // nothing further right: stays
            (Key.Up, GamepadButton.DpadUp, "r0c2"),
            (Key.Left, GamepadButton.DpadLeft, "r0c1"),
        };
        for (var i = 0; i < moves.Length; i++)
        {
            // Even steps use the keyboard and odd steps the pad, so a single walk through the grid
            // covers both devices.
            if (i % 2 == 0) host.PressKey(moves[i].key);
            else host.PressButton(moves[i].pad);
            Assert.Equal(moves[i].expected, FocusedName(host));
        }

        host.PressKey(Key.Enter);
        host.PressButton(GamepadButton.South);
        // One entry comes from Enter and one from South; both press the button the walk ended on.
        Assert.Equal(new[] { "r0c1", "r0c1" }, clicks);
    }

    [Fact]
    public void TheLeftStickMovesFocusOncePerPush()
    {
        using var host = Grid(new List<string>(), out _, out _);
        host.PressKey(Key.Down);
        host.SetAxis(GamepadAxis.LeftX, 1f);
        // The stick stays pushed for three frames yet focus moves one column only. It has to
        // return to zero for a frame before the next push counts.
        host.RunFrames(3);
        Assert.Equal("r0c1", FocusedName(host));
        host.SetAxis(GamepadAxis.LeftX, 0f);
        host.RunFrames(1);
        host.SetAxis(GamepadAxis.LeftX, 1f);
        host.RunFrames(1);
        Assert.Equal("r0c2", FocusedName(host));
    }

    [Fact]
    public void AModalKeepsFocusInside_WithTabToo_AndAKeyboardPlayerLandsInIt()
    {
        var clicks = new List<string>();
        using var host = Grid(clicks, out var modal, out var slider);
        host.PressKey(Key.Down);
        modal.SetActive(true);
        host.RunFrames(1);
        // Showing the modal is enough to pull focus off r0c0 within a frame, without another key
        // press.
        Assert.Equal("yes", FocusedName(host));

        var seen = new HashSet<string>();
        // Eight presses go round the three modal widgets more than twice, so the set would also
        // pick up a grid button if Tab ever left the modal.
        for (var i = 0; i < 8; i++)
        {
            host.PressKey(Key.Tab);
            seen.Add(FocusedName(host)!);
        }
        Assert.Equal(new HashSet<string> { "yes", "no", "volume" }, seen);

        modal.SetActive(false);
        host.RunFrames(1);
        // Grid names start with "r" and modal names do not, so this accepts any grid button
        // without fixing which one regains focus.
        Assert.StartsWith("r", FocusedName(host));
    }

    [Fact]
    public void LeftAndRightChangeAFocusedSliderAndStepAStepper_UpAndDownStillMove()
    {
        var clicks = new List<string>();
        using var host = Grid(clicks, out var modal, out var slider);
        var steps = new List<int>();
        // The modal is still hidden here, so the lookup has to include inactive objects. Setting a
        // StepListener is what makes "no" act as a stepper.
        host.World.FindObject("no", includeInactive: true)!.GetBehaviour<Button>()!.StepListener = steps.Add;
        slider.SetValueWithoutNotify(0.5f);
        modal.SetActive(true);
        // Nothing is focused yet, so the first Down lands on "yes" and the second moves down to
        // the slider.
        host.PressKey(Key.Down);
        host.PressKey(Key.Down);
        Assert.Equal("volume", FocusedName(host));
        host.PressKey(Key.Right);
        host.PressKey(Key.Right);
        host.PressKey(Key.Left);
        // Two steps up and one down leave one step of 0.05 above the starting 0.5.
        Assert.Equal(0.55f, slider.Value, 3);

        host.PressKey(Key.Up);
        Assert.Equal("yes", FocusedName(host));
        host.PressKey(Key.Right); // a plain button: focus moves
        Assert.Equal("no", FocusedName(host));
        host.PressKey(Key.Right);
        host.PressKey(Key.Left);
        // The stepper receives the direction as +1 or -1 and keeps focus, where the plain button
        // "yes" let Right move on.
        Assert.Equal(new[] { 1, -1 }, steps);
        Assert.Equal("no", FocusedName(host));
    }

    [Fact]
    public void ACanvasThatDrivesWithTheArrows_TakesNoFocusUntilAModalIsUp()
    {
        // With Navigable off, the arrows leave focus empty while only the grid is showing; the
        // modal on the same canvas still takes it once active.
        using var host = Grid(new List<string>(), out var modal, out _, navigable: false);
        host.PressKey(Key.Down);
        host.PressKey(Key.Right);
        Assert.Null(host.World.Widgets.Focused);
        modal.SetActive(true);
        host.PressKey(Key.Down);
        Assert.Equal("yes", FocusedName(host));
    }
}
