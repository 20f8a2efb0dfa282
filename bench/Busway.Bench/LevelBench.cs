using System.Diagnostics;
using Busway.Content.Autoplay;
using Busway.Engine.Hosting;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Bench;

/// <summary>A real level headless: frames per second and managed bytes per frame while the bus waits at the start.</summary>
public static class LevelBench
{
    public static void Run(string[] args)
    {
        var level = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1;
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: 1f / 60f);
        host.Prefs.SetInt(SavedKeys.SelectedLevel, level);
        host.Boot(SceneNames.StageSetter);
        host.RunFrames(600); // countdown over, traffic moving, lists warm
        const int frames = 3000;
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"level {level}: {frames / sw.Elapsed.TotalSeconds:N0} headless frames/s, {(double)bytes / frames:N0} bytes allocated per frame");
    }
}
