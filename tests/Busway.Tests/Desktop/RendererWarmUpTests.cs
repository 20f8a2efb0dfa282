using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Tests.Support;
using Material = Busway.Engine.Rendering.Material;

namespace Busway.Tests.Desktop;

/// <summary>
/// The pictures and models a level shows, taken from the warm-up's headless world, go to the GPU
/// while the menus are shown, a few a frame and never while a scene loads, so the first trip's
/// frames find them there; what is left when the trip begins is left to the scenes that show it.
/// </summary>
[Collection(TestCollections.Window)]
public sealed class RendererWarmUpTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static TextureData Picture(string name) => new(name, 8, 8, Enumerable.Repeat(new Color32(200, 30, 30), 64).ToArray());

    [DisplayFact]
    public void WhatTheWarmUpWorldShows_IsUploadedBetweenLoads_AFewAFrame_AndRemakeableModelsAreLeft()
    {
        var hudPicture = Picture("hud picture");
        var busPaint = Picture("bus paint");
        var roadPaint = Picture("road paint");
        var bus = Meshes.Box("bus", Vector3.One);
        var traffic = Meshes.Box("traffic car", Vector3.One);
        traffic.CanBeRemade(() => Meshes.Box("traffic car", Vector3.One));
        using var played = new GameHost(new BuildList([
            TestScenes.Scene("Level", (_, s) =>
            {
                var canvas = s.Create("Canvas");
                canvas.AddBehaviour<Canvas>();
                canvas.AddChild("hidden hud", active: false).AddBehaviour(new Image { Picture = hudPicture });
                s.Create("bus").AddBehaviour(new MeshRenderer { Mesh = bus, Material = new Material("paint", Color32.White, busPaint) });
                s.Create("car").AddBehaviour(new MeshRenderer { Mesh = traffic, Material = new Material("grey") });
                s.Create("road").AddBehaviour(new MeshRenderer { Mesh = Meshes.Box("road", Vector3.One), Material = new Material("asphalt", Color32.White, roadPaint), IsStatic = true });
            }),
        ]));
        played.Boot("Level");

        using var fonts = GameFonts.Load(fixture.Log.Add);
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add);
        renderer.WarmUp.MillisecondsPerFrame = 0;
        renderer.WarmUp.Gather(played.World);
        Assert.Equal(4, renderer.WarmUp.Pending);
        Assert.All(new object?[] { hudPicture.DeviceHandle, busPaint.DeviceHandle, roadPaint.DeviceHandle, bus.DeviceHandle }, Assert.Null);

        var slowBuild = 0;
        using var menu = new GameHost(new BuildList([
            TestScenes.Empty("Menu"),
            new SceneDefinition("Level", (Func<Busway.Engine.Core.World, Scene, IEnumerable<float>>)((_, _) => Slowly())),
        ]));
        IEnumerable<float> Slowly()
        {
            for (slowBuild = 0; slowBuild < 20; slowBuild++) yield return slowBuild / 20f;
        }
        menu.World.Renderer = renderer;
        menu.Boot("Menu");
        menu.RunFrames(1);
        Assert.Equal(3, renderer.WarmUp.Pending);
        Assert.Single(new object?[] { hudPicture.DeviceHandle, busPaint.DeviceHandle, roadPaint.DeviceHandle, bus.DeviceHandle }, h => h is not null);

        // A load under way holds the rest back; once the level is there, it uploads what it shows itself.
        var load = menu.World.Scenes.LoadSceneAsync("Level", LoadMode.Additive);
        menu.RunFrames(3);
        Assert.InRange(slowBuild, 1, 19);
        Assert.Equal(3, renderer.WarmUp.Pending);
        menu.RunUntil(() => load.IsDone, 100);
        menu.RunFrames(1);
        Assert.Equal(0, renderer.WarmUp.Pending);
        Assert.Null(busPaint.DeviceHandle);

        // Between loads everything goes, a few a frame; a model that can be built again stays for its level.
        renderer.WarmUp.Gather(played.World);
        menu.RunFrames(10);
        Assert.Equal(0, renderer.WarmUp.Pending);
        Assert.All(new[] { hudPicture.DeviceHandle, busPaint.DeviceHandle, roadPaint.DeviceHandle }, h => Assert.IsType<DeviceTexture>(h));
        Assert.IsType<DeviceMesh>(bus.DeviceHandle);
        Assert.Null(traffic.DeviceHandle);
    }
}
