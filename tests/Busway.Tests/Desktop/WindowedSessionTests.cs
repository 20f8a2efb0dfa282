/*
 * Runs the windowed session and the mesh upload against real windows. The first test drives a
 * world through WindowedSession.Run and compares the tick, input and presentation counts; the
 * second closes one window and opens another to see that GPU meshes follow the current window.
 */
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Desktop.Window;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

public sealed class WindowedSessionTests
{
    private static readonly WindowOptions Small = new() { Width = 320, Height = 180, VSync = false, Msaa = false, Resizable = false };

    [DisplayFact]
    public void ASessionPresentsOneFramePerTickUntilToldToStop()
    {
        // Opened before the host, so the using declarations dispose the host first, while the
        // window still exists.
        using var session = WindowedSession.Open(Small);
        using var host = new Busway.Engine.Hosting.GameHost(new BuildList([TestScenes.Scene("S", (_, s) => s.Create("cam").AddBehaviour<Camera>())]));
        host.World.Scenes.LoadScene(0);
        var reads = 0;

        // The stop condition turns true once FrameCount reaches 3, and the third frame must still
        // be presented and counted.
        var frames = session.Run(host.World, _ => reads++, w => w.Time.FrameCount >= 3);

        Assert.Equal(3, frames);
        Assert.Equal(3, reads);
        Assert.Equal(3, session.Window.FramesPresented);
        Assert.Same(session.Renderer, host.World.Renderer);
        Assert.True(session.Renderer.DrewCamera);
    }

    [DisplayFact]
    public void MeshesKeptAcrossWindowsAreUploadedAgainToTheNewOne()
    {
        var mesh = Meshes.Box("kept", Vector3.One);
        DeviceMesh first;
        // The window closes at the end of this statement, but the mesh handle outlives it and has
        // to report itself stale.
        using (GameWindow.Open(Small)) first = DeviceMesh.Of(mesh);
        Assert.False(first.IsCurrent);
        Assert.Throws<InvalidOperationException>(() => DeviceMesh.Of(mesh)); // no window, no upload

        using var again = GameWindow.Open(Small);
        var second = DeviceMesh.Of(mesh);
        Assert.NotSame(first, second);
        Assert.True(second.IsCurrent);
    }
}
