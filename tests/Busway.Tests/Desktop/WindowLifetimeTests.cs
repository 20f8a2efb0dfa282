/*
 * Opens two windows in turn and asks for the same mesh in each: the handle from the closed window
 * stops being current, asking without a window throws, and the second window gets a new handle.
 */
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Desktop.Window;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

[Collection(TestCollections.Window)]
public sealed class WindowLifetimeTests
{
    private static readonly WindowOptions Small = new() { Width = 320, Height = 180, VSync = false, Msaa = false, Resizable = false };

    [DisplayFact]
    public void MeshesKeptAcrossWindowsAreUploadedAgainToTheNewOne()
    {
        var mesh = Meshes.Box("kept", Vector3.One);
        DeviceMesh first;
        // The window closes as this statement ends, before first is examined.
        using (GameWindow.Open(Small)) first = DeviceMesh.Of(mesh);
        Assert.False(first.IsCurrent);
        Assert.Throws<InvalidOperationException>(() => DeviceMesh.Of(mesh)); // no window, no upload

        using var again = GameWindow.Open(Small);
        var second = DeviceMesh.Of(mesh);
        Assert.NotSame(first, second);
        Assert.True(second.IsCurrent);
    }
}
