using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Widgets;

/// <summary>The draw list keeps up with canvases that come, go and switch mid-run.</summary>
public class DrawListTests
{
    private static bool Shown(Busway.Engine.Hosting.GameHost host, Widget w)
    {
        var list = host.World.Widgets.DrawList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] == w) return true;
        return false;
    }

    [Fact]
    public void CanvasesJoiningLeavingAndSwitchingMidRunShowUpInTheDrawList()
    {
        Panel first = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            var c = s.Create("First");
            c.AddBehaviour<Canvas>();
            first = c.AddChild("panel").AddBehaviour<Panel>();
        }));
        host.RunFrames(3);
        Assert.True(Shown(host, first));

        // A new object with its canvas, created after the list was last picked.
        var late = host.World.CreateObject("Late");
        late.AddBehaviour<Canvas>().SortOrder = 10;
        var latePanel = late.AddChild("panel").AddBehaviour<Panel>();
        // A canvas added to an object that already held a widget.
        var bare = host.World.CreateObject("Bare");
        var barePanel = bare.AddChild("panel").AddBehaviour<Panel>();
        host.RunFrames(1);
        Assert.False(Shown(host, barePanel));
        var bareCanvas = bare.AddBehaviour<Canvas>();
        bareCanvas.SortOrder = -5;
        host.RunFrames(1);
        Assert.True(Shown(host, latePanel));
        Assert.True(Shown(host, barePanel));
        var list = host.World.Widgets.DrawList;
        Assert.True(IndexOf(list, barePanel) < IndexOf(list, first) && IndexOf(list, first) < IndexOf(list, latePanel));

        // Switched off without leaving the world, then destroyed.
        bareCanvas.Enabled = false;
        host.RunFrames(1);
        Assert.False(Shown(host, barePanel));
        bareCanvas.Enabled = true;
        host.RunFrames(1);
        Assert.True(Shown(host, barePanel));
        Behaviour.Destroy(late);
        host.RunFrames(2);
        Assert.False(Shown(host, latePanel));
        Assert.True(Shown(host, first));
    }

    private static int IndexOf(IReadOnlyList<Widget> list, Widget w)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == w) return i;
        return -1;
    }
}
