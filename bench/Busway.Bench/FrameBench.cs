/*
 * Runs an empty scene and one with 5,000 spinning objects through the same headless measurement,
 * so the gap between the two printed lines is what the objects and their hooks cost.
 */
using System.Diagnostics;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;

namespace Busway.Bench;

/// <summary>Headless frames per second and managed bytes allocated per frame in the steady state.</summary>
public static class FrameBench
{
    private sealed class Spinner : Behaviour
    {
        protected override void OnFrame() => Transform.Rotate(System.Numerics.Vector3.UnitY, 30f * Time.DeltaTime);
    }

    public static void Run(string[] args)
    {
        Measure("empty scene", _ => { });
        Measure("5,000 objects with a frame hook each", s =>
        {
            for (var i = 0; i < 5000; i++) s.Create($"o{i}").AddBehaviour<Spinner>();
        });
    }

    private static void Measure(string label, Action<Scene> build)
    {
        using var host = new GameHost(new BuildList(new[] { new SceneDefinition("Bench", (_, s) => build(s)) })).Boot();
        host.RunFrames(600); // warm up the JIT and the lists
        const int frames = 20_000;
        // The counter covers this thread only, so what other threads allocate is not in the
        // figure. The Stopwatch created after this reading is counted, but its few dozen bytes
        // over 20,000 frames round to 0.0.
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"{label}: {frames / sw.Elapsed.TotalSeconds:N0} frames/s, {(double)bytes / frames:N1} bytes allocated per frame");
    }
}
