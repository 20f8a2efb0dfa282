using System.Diagnostics;
using System.Globalization;
using Busway.Content.Autoplay;
using Busway.Content.Tutorial;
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
/// {"scene":…,"fps":…,"fps1Low":…,"ratio":…,"bytesPerFrame":…,"rssMB":…,"drawCalls":…,"triangles":…}
/// (ratio = mean frame time ÷ the bare loop's; draw calls and triangles of the last frame
/// measured), then {"worstRatio":…,"maxBytesPerFrame":…,"maxRssMB":…}.
/// Options: --width W --height H (default 1280×720), --seconds S measured per scene (default 4),
/// --scenes 1,8,MainMenu (default all).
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
        using var rig = WindowRig.Open("scenes", width, height);
        if (rig is null) return;
        var meter = new FrameMeter(20000);

        // The bare loop: what the window costs on this machine today.
        for (var i = 0; i < 120; i++) WindowRig.BareFrame();
        meter.Start();
        while (meter.Tick(seconds)) WindowRig.BareFrame();
        var bare = meter.MeanSeconds;
        Console.WriteLine(Line("bare", meter, bare, 0, 0));

        var worst = 0.0;
        var maxBytes = 0.0;
        var maxRss = 0.0;
        var scenes = Enumerable.Range(1, 18).Select(n => n.ToString(CultureInfo.InvariantCulture)).Append(SceneNames.MainMenu).Append(SceneNames.Tutorial);
        foreach (var scene in scenes)
        {
            if (only is not null && !only.Contains(scene, StringComparer.OrdinalIgnoreCase)) continue;
            if (!Measure(rig, scene, meter, seconds)) continue;
            var stats = rig.Renderer.Scene.Stats;
            Console.WriteLine(Line(scene, meter, bare, stats.DrawCalls, stats.Triangles));
            worst = Math.Max(worst, meter.MeanSeconds / bare);
            maxBytes = Math.Max(maxBytes, meter.BytesPerFrame);
            maxRss = Math.Max(maxRss, WindowRig.ResidentMB(collect: false));
        }
        Console.WriteLine($"{{\"worstRatio\":{FrameMeter.F(worst)},\"maxBytesPerFrame\":{FrameMeter.F(maxBytes, "0")},\"maxRssMB\":{FrameMeter.F(maxRss, "0")}}}");
    }

    private static bool Measure(WindowRig rig, string scene, FrameMeter meter, double seconds)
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
                        if (!meter.Tick(seconds)) throw new Measured();
                        return;
                    }
                    // Once the countdown is over and the bus is moving for a second, measure.
                    if (settled < 0 && world.FindBehaviour<GameplaySystem>() is { raceStarted: true }) settled = world.Time.FrameCount + 60;
                    if (settled >= 0 && world.Time.FrameCount >= settled) meter.Start();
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
                meter.Start();
                do host.Frame(); while (meter.Tick(seconds));
                return true;
            }
            // The tutorial: measured in its practice drive, once the pilot has the bus.
            var driving = -1L;
            TutorialAutoplay.Run(host, h =>
            {
                if (meter.Running)
                {
                    if (!meter.Tick(seconds)) throw new Measured();
                    return;
                }
                if (driving < 0 && world.FindBehaviour<TutorialDrive>() is { } drive && drive.Bus.Driver is not null) driving = world.Time.FrameCount + 60;
                if (driving >= 0 && world.Time.FrameCount >= driving) meter.Start();
            });
            Console.Error.WriteLine("the tutorial ended before it was measured");
            return false;
        }
        catch (Measured)
        {
            return true;
        }
    }

    private static string Line(string scene, FrameMeter m, double bare, int drawCalls, long triangles)
    {
        var name = int.TryParse(scene, out _) ? $"Level{scene}" : scene;
        return $"{{\"scene\":\"{name}\",\"fps\":{FrameMeter.F(m.Fps, "0.#")},\"fps1Low\":{FrameMeter.F(m.Fps1Low, "0.#")},\"ratio\":{FrameMeter.F(m.MeanSeconds / bare)}," +
               $"\"bytesPerFrame\":{FrameMeter.F(m.BytesPerFrame, "0")},\"rssMB\":{FrameMeter.F(WindowRig.ResidentMB(collect: false), "0")},\"drawCalls\":{drawCalls},\"triangles\":{triangles}}}";
    }
}
