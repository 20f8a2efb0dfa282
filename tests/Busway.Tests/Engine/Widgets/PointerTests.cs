/*
 * Checks how pointer and keyboard input reach widgets, and how layout maps to the window. Tests
 * build a small scene, drive it by name through the host or by raw pointer position, and read the
 * shared list that AddButton's listeners append to. A raw pointer frame is BeginFrame, then
 * SetPointer, then Tick, in that order. Positions are in a 1920 by 1080 space, so a centred widget
 * lies at (960, 540). The last test uses a WidgetSystem alone, without a host.
 */
using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Widgets;

public class PointerTests
{
    /// <summary>
    /// The listener records the object's name, so the clicks list shows both which button fired and
    /// in what order.
    /// </summary>
    private static Button AddButton(GameObject parent, string name, RectLayout layout, List<string> clicks)
    {
        var b = parent.AddChild(name).AddBehaviour<Button>();
        b.Layout = layout;
        b.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void TheTopmostInteractableWidgetTakesTheClick()
    {
        var clicks = new List<string>();
        Button back = null!, front = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            var low = s.Create("Low");
            low.AddBehaviour<Canvas>().SortOrder = 0;
            back = AddButton(low, "back", RectLayout.Centered(400, 200), clicks);
            var high = s.Create("High");
            high.AddBehaviour<Canvas>().SortOrder = 5;
            front = AddButton(high, "front", RectLayout.Centered(200, 100), clicks);
        }));

        host.Click("front");
        Assert.Equal(new[] { "front" }, clicks);

        // The back button's own centre is covered by the front one.
        Assert.False(host.CanClick("back"));
        // Click refuses a covered widget by throwing, so a test cannot pass by accident through a
        // click that landed on the button in front.
        Assert.Throws<InvalidOperationException>(() => host.Click("back"));

        // With the front object inactive, the same point reaches the lower canvas again.
        front.GameObject.SetActive(false);
        host.Click("back");
        Assert.Equal(new[] { "front", "back" }, clicks);
    }

    [Fact]
    public void ADisabledButtonIgnoresTheClickAndAPanelAboveBlocksIt()
    {
        var clicks = new List<string>();
        Button button = null!;
        Panel blocker = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            var c = s.Create("Canvas");
            c.AddBehaviour<Canvas>();
            button = AddButton(c, "OnPauseButton", RectLayout.Centered(300, 100), clicks);
            blocker = c.AddChild("pausePanel", active: false).AddBehaviour<Panel>();
        }));

        button.Interactable = false;
        // The pointer path and the direct Click call are both tried, since a disabled button has
        // to refuse each of them.
        PressAt(host, new Vector2(960, 540));
        Assert.Empty(clicks);
        Assert.False(button.Click());

        button.Interactable = true;
        // The panel has no listener of its own, yet it is drawn after the button and swallows the
        // press at the centre.
        blocker.GameObject.SetActive(true);
        PressAt(host, new Vector2(960, 540));
        Assert.Empty(clicks);

        blocker.GameObject.SetActive(false);
        PressAt(host, new Vector2(960, 540));
        Assert.Equal(new[] { "OnPauseButton" }, clicks);
    }

    [Fact]
    public void PressingOneButtonAndReleasingOverAnotherClicksNeither()
    {
        var clicks = new List<string>();
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            var c = s.Create("Canvas");
            c.AddBehaviour<Canvas>();
            AddButton(c, "left", RectLayout.Centered(200, 100, -400), clicks);
            AddButton(c, "right", RectLayout.Centered(200, 100, 400), clicks);
        }));
        host.World.Input.BeginFrame();
        // Down at 960 - 400 = 560, over "left"; the release below comes at 960 + 400 = 1360, over
        // "right". A click needs both on the same button.
        host.World.Input.SetPointer(new Vector2(560, 540), true);
        host.World.Tick(1 / 60f);
        host.World.Input.BeginFrame();
        host.World.Input.SetPointer(new Vector2(1360, 540), false);
        host.World.Tick(1 / 60f);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ADraggedSliderChangesItsValueAndNotifiesOncePerChange()
    {
        var values = new List<float>();
        Slider slider = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            var c = s.Create("Canvas");
            c.AddBehaviour<Canvas>();
            slider = c.AddChild("MusicSlider").AddBehaviour<Slider>();
            // Anchored at the top left and 1000 wide, so the pointer's x divided by 1000 is the
            // value: 250 gives 0.25. The y of 25 used in Frame is the middle of its height.
            slider.Layout = RectLayout.At(new Vector2(0, 0), Vector2.Zero, new Vector2(1000, 50), Vector2.Zero);
            slider.AddListener(values.Add);
        }));

        var input = host.World.Input;
        void Frame(float x, bool held)
        {
            input.BeginFrame();
            input.SetPointer(new Vector2(x, 25), held);
            host.World.Tick(1 / 60f);
        }

        Frame(250, true);
        // Repeating the same position must not notify again.
        Frame(250, true);
        Frame(750, true);
        // Beyond the right end the value is held at 1. The release at the same spot changes
        // nothing, and the later move to 100 is ignored because the button is up.
        Frame(2000, true);
        Frame(2000, false);
        Frame(100, false);

        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, values);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void KeyboardFocusMovesWithTabAndEnterPresses()
    {
        var clicks = new List<string>();
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            var c = s.Create("Canvas");
            c.AddBehaviour<Canvas>();
            AddButton(c, "first", RectLayout.Centered(200, 100, -400), clicks);
            AddButton(c, "second", RectLayout.Centered(200, 100, 400), clicks);
        }));
        host.PressKey(Busway.Engine.Input.Key.Tab);
        // The first Tab lands on "first" and the second moves on to "second".
        host.PressKey(Busway.Engine.Input.Key.Tab);
        host.PressKey(Busway.Engine.Input.Key.Enter);
        Assert.Equal(new[] { "second" }, clicks);
    }

    [Fact]
    public void LayoutScalesTheReferenceCanvasToTheWindow()
    {
        var ws = new WidgetSystem();
        ws.UpdateCanvas(new Vector2(1280, 720));
        // 1280 / 1920 and 720 / 1080 are both about 0.667, so this window keeps the reference
        // shape and the canvas stays 1920 wide.
        Assert.Equal(1280f / 1920f, ws.Scale, 4);
        Assert.Equal(1920f, ws.Canvas.Width, 2);

        // A wider window keeps the height and widens the canvas.
        ws.UpdateCanvas(new Vector2(2560, 1080));
        Assert.True(ws.Canvas.Width > 1920f);
        var corner = RectLayout.At(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50)).Resolve(ws.Canvas);
        // Anchored to the right edge: 20 of margin plus 100 of width puts its left side 120 from
        // the edge, however wide the canvas gets.
        Assert.Equal(ws.Canvas.Width - 120, corner.X, 2);
        Assert.Equal(20f, corner.Y, 2);
    }

    /// <summary>
    /// Press and release need a frame each, because the widgets see only the pointer state present
    /// at a Tick.
    /// </summary>
    private static void PressAt(Busway.Engine.Hosting.GameHost host, Vector2 p)
    {
        host.World.Input.BeginFrame();
        host.World.Input.SetPointer(p, true);
        host.World.Tick(1 / 60f);
        host.World.Input.BeginFrame();
        host.World.Input.SetPointer(p, false);
        host.World.Tick(1 / 60f);
    }
}
