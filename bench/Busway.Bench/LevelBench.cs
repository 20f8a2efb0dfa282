using System.Diagnostics;
using Busway.Content.Ads;
using Busway.Content.Autoplay;
using Busway.Engine.Hosting;
using Busway.Engine.Platform;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Bench;

/// <summary>
/// A real level headless, without ads and with the shipped ads (the repeatable network, answering
/// by the host's clock): the slowest frame while the ads load at the start, then frames per second and
/// managed bytes per frame while the bus waits at the start.
/// </summary>
public static class LevelBench
{
    public static void Run(string[] args)
    {
        var level = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1;
        // A first pass of each warms the code up; the second is reported.
        Measure(level, ads: false, report: false);
        Measure(level, ads: true, report: false);
        Measure(level, ads: false, report: true);
        Measure(level, ads: true, report: true);
    }

    private static void Measure(int level, bool ads, bool report)
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: 1f / 60f);
        host.World.SetService(new NetworkReachability(true));
        // The repeatable network answers by the host's clock, so the ads load within the run's first seconds.
        var sdk = ads ? AdsSetup.InstallDeterministic(host.World, AdsSettingsFile.Load(AdsSettingsFile.ShippedPath)) : null;
        host.Prefs.SetInt(SavedKeys.SelectedLevel, level);
        host.Boot(SceneNames.StageSetter);
        // The ads ask for their five formats in the first seconds: watch the frames while they do.
        var worst = 0.0;
        var frame = new Stopwatch();
        for (var i = 0; i < 600; i++)
        {
            frame.Restart();
            host.Frame();
            if (i > 60) worst = Math.Max(worst, frame.Elapsed.TotalMilliseconds);
        }
        const int frames = 3000;
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var shown = sdk?.BannerViews.Count(v => v.IsShowing) ?? 0;
        if (report) Console.WriteLine($"level {level} {(ads ? "with ads   " : "without ads")}: {frames / sw.Elapsed.TotalSeconds:N0} headless frames/s "
            + $"({sw.Elapsed.TotalMilliseconds / frames:N3} ms a frame), {(double)bytes / frames:N0} bytes allocated per frame, "
            + $"slowest frame of seconds 1-10 {worst:N2} ms, banners showing {shown}");
        sdk?.Dispose();
    }
}
