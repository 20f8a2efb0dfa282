using System.Diagnostics;
using System.Globalization;
using Busway.Content.Autoplay;
using Busway.Content.Procedural;
using Busway.Content.Tutorial;
using Busway.Desktop.Rendering;
using Busway.Engine.Hosting;
using Busway.Game.Level;
using Busway.Game.Menu;
using Busway.Game.Scenes;

namespace Busway.Bench;

/// <summary>
/// Every scene in the real window with vsync off, each against the bare clear-and-present loop
/// of the same run: the levels 1–18 with their traffic, driven by the autopilot once the
/// countdown is over; "MainMenu" with its bus showroom shown; "Tutorial" in its practice drive.
/// One JSON line a scene:
/// {"scene":…,"fps":…,"fps1Low":…,"ratio":…,"bytesPerFrame":…,"rssMB":…,"drawCalls":…,"triangles":…,"cpuMsPerFrame":…}
/// (ratio = mean frame time ÷ the bare loop's, measured again right after each scene; draw
/// calls and triangles of the last frame measured; cpuMsPerFrame the processor time of the whole
/// process per frame, steadier than the ratio on a shared machine), then {"worstRatio":…,"maxBytesPerFrame":…,"maxRssMB":…}.
/// Options: --width W --height H (default 1280×720), --seconds S measured per scene (default 4),
/// --scenes 1,8,MainMenu (default all), --quality low|medium|high (default the game's);
/// --detail (where the triangles are), --hitches (each scene's five slowest frames),
/// --allocations (each frame that allocated, with its bytes), --depth-compare off (shadow maps read texel by texel), --shadow-reach off (every surface reads the moving things' shadow map), --flat-light off (every surface lit pixel by pixel).
/// </summary>
public static class ScenesBench
{
    private sealed class Measured : Exception;

    public static void Run(string[] args)
    {
        var width = BenchArgs.Int(args, "--width", 1280);
        var height = BenchArgs.Int(args, "--height", 720);
        var seconds = BenchArgs.Double(args, "--seconds", 4);
        var only = BenchArgs.Option(args, "--scenes")?.Split(',');
        // A picture of each scene in the frame its measuring starts (the same frame every run).
        var shots = BenchArgs.Option(args, "--shots");
        // Switches to tell what each part of the drawing costs.
        var settings = new RenderSettings
        {
            Shadows = BenchArgs.Option(args, "--shadows") != "off",
            Instancing = BenchArgs.Option(args, "--instancing") != "off",
            StaticCellSize = (float)BenchArgs.Double(args, "--cell", StaticBatcher.DefaultCellSize),
            FarDistance = BenchArgs.Option(args, "--far") == "off" ? 0f : (float)BenchArgs.Double(args, "--far", 150),
            FarCellSize = (float)BenchArgs.Double(args, "--far-cell", 1.6),
            LightDetail = BenchArgs.Option(args, "--light") == "off" ? 0f : (float)BenchArgs.Double(args, "--light", 0.12),
            ShadowDepthBits = BenchArgs.Int(args, "--shadow-bits", 16),
            DepthCompare = BenchArgs.Option(args, "--depth-compare") != "off",
            MovingShadowReach = BenchArgs.Option(args, "--shadow-reach") != "off",
            FlatLight = BenchArgs.Option(args, "--flat-light") != "off",
        };
        using var rig = WindowRig.Open("scenes", width, height, settings: settings);
        if (rig is null) return;
        // The player's graphics preset (shadows, draw distance, the 3D view's resolution); the default is the game's.
        if (BenchArgs.Option(args, "--quality") is { } quality)
            rig.World.Graphics.Quality = Enum.Parse<Busway.Engine.Rendering.GraphicsQuality>(quality, ignoreCase: true);
        // --cache DIR: the game's asset cache, and what its first screen asks for made (or read
        // back) before anything is measured, as the game does before its first scene: the
        // resident figures then count the radio's tracks and the cues the game keeps all along.
        if (BenchArgs.Option(args, "--cache") is { } cacheDir)
        {
            ProceduralCache.Enable(Path.GetFullPath(cacheDir), "bench");
            var startup = StartupAssets.ForFirstScreen();
            startup.Start();
            while (!startup.IsFinished) Thread.Sleep(20);
            if (startup.Failure is { } failure) throw failure;
        }
        var meter = new FrameMeter(20000);

        // The bare loop: what the window costs on this machine today.
        for (var i = 0; i < 120; i++) WindowRig.BareFrame();
        meter.Start();
        while (meter.Tick(seconds)) WindowRig.BareFrame();
        Console.WriteLine(Line("bare", meter, 1, 0, 0));

        var worst = 0.0;
        var maxBytes = 0.0;
        var maxRss = 0.0;
        var bareMeter = new FrameMeter(20000);
        var scenes = Enumerable.Range(1, 18).Select(n => n.ToString(CultureInfo.InvariantCulture)).Append(SceneNames.MainMenu).Append(SceneNames.Tutorial);
        foreach (var scene in scenes)
        {
            if (only is not null && !only.Contains(scene, StringComparer.OrdinalIgnoreCase)) continue;
            // --ghost: the level has a best run (the autopilot's), so its ghost drives along while measured.
            if (args.Contains("--ghost") && int.TryParse(scene, CultureInfo.InvariantCulture, out var ghostLevel)) SeedBestRun(rig, ghostLevel);
            if (!Measure(rig, scene, meter, seconds, shots is null ? null : Path.Combine(Path.GetFullPath(shots), $"{scene}.png"))) continue;
            var stats = rig.Renderer.Scene.Stats;
            // The machine is shared: the bare loop is measured again right after each scene, so
            // each ratio compares frames taken under the same load.
            bareMeter.Start();
            while (bareMeter.Tick(Math.Min(seconds, 1.5))) WindowRig.BareFrame();
            var ratio = meter.MeanSeconds / bareMeter.MeanSeconds;
            Console.WriteLine(Line(scene, meter, ratio, stats.DrawCalls, stats.Triangles));
            if (args.Contains("--detail")) Detail(rig, stats);
            if (args.Contains("--allocations"))
                Console.Error.WriteLine($"  {scene} frames that allocated (frame:bytes) of {meter.Count}: " + string.Join(" ", meter.Allocating().Select(a => $"{a.Frame}:{a.Bytes}")));
            if (args.Contains("--hitches"))
                foreach (var (frame, ms, bytes, bakes) in meter.Slowest(5))
                    Console.Error.WriteLine($"  slow frame {frame}: {ms:F1} ms (mean {meter.MeanSeconds * 1000:F1}), {bytes} bytes{(bakes > 0 ? ", static shadows baked" : "")}");
            if (args.Contains("--memory")) { Console.Error.WriteLine(MemoryDetail.Line(scene)); Console.Error.WriteLine(MeshCensus.Line(rig.World, rig.Renderer.Scene) + $", scenery builds {rig.Renderer.SceneryBuilds}"); Console.Error.WriteLine(MemoryDetail.DeviceLine(rig)); Console.Error.WriteLine(MemoryDetail.HeldMeshesLine()); Console.Error.WriteLine(MemoryDetail.UploadedPicturesLine()); Console.Error.WriteLine(MemoryDetail.CHeapLine()); }
            worst = Math.Max(worst, ratio);
            maxBytes = Math.Max(maxBytes, meter.BytesPerFrame);
            maxRss = Math.Max(maxRss, WindowRig.ResidentMB(collect: false));
        }
        Console.WriteLine($"{{\"worstRatio\":{FrameMeter.F(worst)},\"maxBytesPerFrame\":{FrameMeter.F(maxBytes, "0")},\"maxRssMB\":{FrameMeter.F(maxRss, "0")}}}");
    }

    private static void SeedBestRun(WindowRig rig, int level)
    {
        var record = LevelAutoplay.Run(level, seed: 2).Record ?? throw new InvalidOperationException($"level {level} made no record");
        // A frame makes the rig's world the current one again, so the best run is kept in its memory.
        rig.Host.Frame();
        new Busway.Game.Replay.BestRuns(rig.World.Prefs, rig.World.Log).Offer(record);
    }

    private static bool Measure(WindowRig rig, string scene, FrameMeter meter, double seconds, string? shot)
    {
        var host = rig.Host;
        var world = host.World;
        try
        {
            if (int.TryParse(scene, CultureInfo.InvariantCulture, out var level))
            {
                var settled = -1L;
                LevelAutoplay.Run(host, level, eachFrame: h =>
                {
                    if (meter.Running)
                    {
                        if (!meter.Tick(seconds, Bakes(rig))) throw new Measured();
                        return;
                    }
                    // Once the countdown is over and the bus is moving for a second, measure.
                    if (settled < 0 && world.FindBehaviour<GameplaySystem>() is { raceStarted: true }) settled = world.Time.FrameCount + 60;
                    if (settled >= 0 && world.Time.FrameCount >= settled) Begin();
                });
                Console.Error.WriteLine($"level {scene} ended before it was measured");
                return false;
            }
            if (scene == SceneNames.MainMenu)
            {
                world.Scenes.LoadScene(SceneNames.MainMenu);
                host.RunUntil(() => UIManager.Current(world) is not null && !world.Scenes.IsLoading, 60f);
                UIManager.Current(world)!.OnMainMenuPlay();
                host.RunFrames(120);
                Begin();
                do host.Frame(); while (meter.Tick(seconds, Bakes(rig)));
                return true;
            }
            // The tutorial: measured in its practice drive, once the pilot has the bus.
            var driving = -1L;
            TutorialAutoplay.Run(host, h =>
            {
                if (meter.Running)
                {
                    if (!meter.Tick(seconds, Bakes(rig))) throw new Measured();
                    return;
                }
                if (driving < 0 && world.FindBehaviour<TutorialDrive>() is { } drive && drive.Bus.Driver is not null) driving = world.Time.FrameCount + 60;
                if (driving >= 0 && world.Time.FrameCount >= driving) Begin();
            });
            Console.Error.WriteLine("the tutorial ended before it was measured");
            return false;
        }
        catch (Measured)
        {
            return true;
        }

        void Begin()
        {
            if (shot is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
                rig.Window.RequestScreenshot(shot);
            }
            meter.Start();
        }
    }

    private static int Bakes(WindowRig rig) => rig.Renderer.Scene.Shadows?.StaticBakes ?? 0;

    /// <summary>Where the triangles are: static scenery by material and the moving meshes by name.</summary>
    private static void Detail(WindowRig rig, RenderStats stats)
    {
        var scene = rig.Renderer.Scene;
        Console.Error.WriteLine($"  drawn: {stats.Vertices} vertices; scenery near {stats.NearSceneryTriangles}, light {stats.LightSceneryTriangles} ({stats.ChunksLight} chunks), far {stats.FarSceneryTriangles} ({stats.ChunksFar} of {stats.ChunksDrawn} chunks), moving {stats.MovingTriangles} triangles ({stats.ObjectsLight} of {stats.ObjectsDrawn} lighter); shadow maps {stats.ShadowTriangles} triangles in {stats.ShadowDrawCalls} calls; {stats.DrawsOutOfMovingShadows} draws out of the moving shadows' reach");
        foreach (var g in scene.Scenery.Chunks.GroupBy(c => c.Material.Name).OrderByDescending(g => g.Sum(c => c.Mesh.TriangleCount)))
            Console.Error.WriteLine($"  static {g.Key}: {g.Count()} chunks, {g.Sum(c => c.Mesh.TriangleCount)} triangles ({g.Sum(c => (long)c.Mesh.VertexCount)} vertices); lighter in {g.Count(c => c.LightMesh is not null)}: {g.Sum(c => (c.LightMesh ?? c.Mesh).TriangleCount)} triangles ({g.Sum(c => (long)(c.LightMesh ?? c.Mesh).VertexCount)} vertices); far in {g.Count(c => c.FarMesh is not null)}: {g.Sum(c => (c.FarMesh ?? c.Mesh).TriangleCount)} triangles");
        if (Busway.Engine.Rendering.Camera.Main(rig.World) is { } cam)
        {
            var eye = cam.Transform.Position;
            var byDistance = new long[8];
            foreach (var c in scene.Scenery.Chunks)
            {
                var d = System.Numerics.Vector3.Distance(Vector3Clamp(eye, c.Bounds.Min, c.Bounds.Max), eye);
                byDistance[Math.Min(7, (int)(d / 100))] += c.Mesh.TriangleCount;
            }
            Console.Error.WriteLine("  static triangles by 100 m of distance: " + string.Join(", ", byDistance));
        }
        // The static scenery before merging: which generated models the triangles come from.
        var pieces = rig.World.AllBehaviours.OfType<Busway.Engine.Rendering.MeshRenderer>().Where(m => m.IsStatic && m.Mesh is not null && m.IsActiveAndEnabled);
        foreach (var g in pieces.GroupBy(m => m.Mesh!.Name).OrderByDescending(g => g.Sum(m => (long)m.Mesh!.TriangleCount)).Take(10))
            Console.Error.WriteLine($"  static piece {g.Key}: {g.Count()} copies, {g.Sum(m => (long)m.Mesh!.TriangleCount)} triangles");
        Console.Error.WriteLine($"  moving shadow map: {scene.Dynamic.Items.Count(i => i.CastShadows)} of {scene.Dynamic.Count} moving meshes cast shadows; maps compare in one read: {scene.Shadows?.DepthCompare}");
        foreach (var g in scene.Dynamic.Items.GroupBy(i => i.Mesh.Name).OrderByDescending(g => g.Sum(i => i.Mesh.TriangleCount)).Take(12))
            Console.Error.WriteLine($"  moving {g.Key}: {g.Count()} copies of {g.First().Mesh.TriangleCount} triangles");
    }

    private static System.Numerics.Vector3 Vector3Clamp(System.Numerics.Vector3 v, System.Numerics.Vector3 min, System.Numerics.Vector3 max) => System.Numerics.Vector3.Clamp(v, min, max);

    private static string Line(string scene, FrameMeter m, double ratio, int drawCalls, long triangles)
    {
        var name = int.TryParse(scene, out _) ? $"Level{scene}" : scene;
        return $"{{\"scene\":\"{name}\",\"fps\":{FrameMeter.F(m.Fps, "0.#")},\"fps1Low\":{FrameMeter.F(m.Fps1Low, "0.#")},\"ratio\":{FrameMeter.F(ratio)}," +
               $"\"bytesPerFrame\":{FrameMeter.F(m.BytesPerFrame, "0")},\"rssMB\":{FrameMeter.F(WindowRig.ResidentMB(collect: false), "0")},\"drawCalls\":{drawCalls},\"triangles\":{triangles},\"cpuMsPerFrame\":{FrameMeter.F(m.CpuMsPerFrame, "0.#")}}}";
    }
}
