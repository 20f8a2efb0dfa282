using System.Diagnostics;
using Busway.Content;
using Busway.Engine.Hosting;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Bench;

/// <summary>
/// The main menu headless, its showroom orbiting and its cross-promotion card stepping every
/// 5 s: frames per second and managed bytes per frame.
/// </summary>
public static class MenuBench
{
    public static void Run(string[] args)
    {
        using var host = new GameHost(GameBuild.CreateBuildList(), frameDelta: 1f / 60f);
        host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
        host.Boot(SceneNames.MainMenu);
        host.RunFrames(600); // built, the first steps of the rotation done, lists warm
        const int frames = 6000; // 100 s of menu: twenty steps of the cross-promotion
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"main menu: {frames / sw.Elapsed.TotalSeconds:N0} headless frames/s, {(double)bytes / frames:N1} bytes allocated per frame");
    }
}
