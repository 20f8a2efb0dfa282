/*
 * Tests how timed sequences start, wait and end, driving a game host by hand one frame at a time.
 * Boot builds one scene with a Runner on it and fixes the frame length, and a test then starts
 * routines through the Runner and advances them with RunFrames. The routines write a numbered step
 * before a wait and an end mark after the last one, so the Runner's Steps list is the record most
 * checks read. The host has to be booted before the Runner exists, because the scene's build
 * callback creates it.
 */
using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Core;

public class SequenceTests
{
    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Shared by the routines started on this runner, so the list also shows the order in which
        /// several sequences stepped. The name in front of an entry tells them apart.
        /// </summary>
        public readonly List<string> Steps = new();

        /// <summary>
        /// Returns the handle, so a test can ask whether the sequence is running or has ended. With
        /// the default name, two waits give "s0", "s1" and "s end".
        /// </summary>
        public TimedSequence Run(IEnumerable<Wait> waits, string name = "s") => StartSequence(Steps0(waits, name));

        /// <summary>Runs a sequence nobody holds, of the routine given.</summary>
        public void RunUnheld(IEnumerator<Wait> routine, string name) => RunSequence(routine, name);

        /// <summary>
        /// Makes the routine without starting it. An iterator's body waits for its first step, so
        /// nothing is added to Steps here.
        /// </summary>
        public IEnumerator<Wait> Routine(IEnumerable<Wait> waits, string name) => Steps0(waits, name);

        /// <summary>
        /// Raised once for a wait and once more at the end, so a full run over three waits adds 4.
        /// </summary>
        public int Counted;

        /// <summary>A routine that makes nothing as it steps, for counting the scheduler's bytes alone.</summary>
        public IEnumerator<Wait> Quiet(Wait[] waits)
        {
            // A foreach over an array needs no enumerator object, so stepping stays free of
            // allocation. The iterator object itself is made when Quiet is called, which is why
            // callers do that ahead of measuring.
            foreach (var w in waits)
            {
                Counted++;
                yield return w;
            }
            // Reached when the routine is stepped again after its last wait, so a sequence cut
            // short leaves this out of the count.
            Counted++;
        }

        private IEnumerator<Wait> Steps0(IEnumerable<Wait> waits, string name)
        {
            var i = 0;
            foreach (var w in waits)
            {
                Steps.Add($"{name}{i++}");
                yield return w;
            }
            // Written when the last wait is over. Its absence is how tests see that a sequence is
            // still waiting or was ended early.
            Steps.Add($"{name} end");
        }
    }

    /// <summary>
    /// The scene callback fills r while TestScenes.Boot runs, so it is set by the time the tuple is
    /// made. The tuple carries its own copy of the reference. The caller disposes the host.
    /// </summary>
    private static (Busway.Engine.Hosting.GameHost host, Runner runner) Boot()
    {
        Runner r = null!;
        var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) => r = s.Create("runner").AddBehaviour<Runner>()));
        // Ten frames make one second, which lets the tests turn waits into frame counts: 0.25 s is
        // reached on the third frame.
        host.FrameDelta = 0.1f;
        return (host, r);
    }

    /// <summary>
    /// No frame is run here, so "s0" can only come from the start call itself.
    /// </summary>
    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        var (host, r) = Boot();
        using var _ = host;
        var seq = r.Run(new[] { Wait.GameSeconds(1) });
        Assert.Equal(new[] { "s0" }, r.Steps);
        Assert.True(seq.IsRunning);
    }

    /// <summary>
    /// A sequence run without a handle steps exactly as a started one, ends with its owner, and
    /// once ended its record serves the next such run without a byte; a started one's handle is
    /// never taken over.
    /// </summary>
    [Fact]
    public void SequencesNobodyHoldsStepAsOthersAndReuseTheirRecords()
    {
        var (host, r) = Boot();
        using var _ = host;
        // At 0.1 s a frame these waits take about 3, 1 and 2 frames, so the 8 frames run below see
        // the whole routine out.
        var waits = new[] { Wait.GameSeconds(0.25f), Wait.NextFrame, Wait.RealSeconds(0.15f) };
        var held = r.Run(waits, "held");
        var heldName = held.Name;
        r.RunUnheld(r.Routine(waits, "free"), "free");
        Assert.Equal(["held0", "free0"], r.Steps);
        host.RunFrames(8);
        // Both names are four letters long, so x[4..] leaves "0", "1", "2" and " end" for either
        // one. A name of another length would break the comparison.
        var held2 = r.Steps.Where(x => x.StartsWith("held", StringComparison.Ordinal)).Select(x => x[4..]);
        var free2 = r.Steps.Where(x => x.StartsWith("free", StringComparison.Ordinal)).Select(x => x[4..]);
        Assert.Equal(held2, free2);
        Assert.Contains("held end", r.Steps);
        Assert.True(held.HasEnded);

        // Ended, the unheld record is taken up again; the held handle stays ended and its own.
        var routines = Enumerable.Range(0, 3).Select(_ => r.Quiet(waits)).ToArray();
        // The reading comes after ToArray has made the three routines, since those objects take
        // memory of their own. From here the bytes counted are those of starting and stepping on
        // this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var routine in routines)
        {
            r.RunUnheld(routine, "again");
            // Running a routine to its end before the next one starts is what lets the same record
            // serve all three.
            host.RunFrames(8);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three routines of three waits give 3 * (3 + 1) = 12, which proves they ran to the end
        // and did not just allocate nothing by doing nothing.
        Assert.Equal(3 * (waits.Length + 1), r.Counted);
        Assert.True(held.HasEnded);
        Assert.Equal(heldName, held.Name);

        // Switched off, its owner ends it as it ends any other.
        r.RunUnheld(r.Routine(waits, "cut"), "cut");
        // "cut0" was written in the start call, so the sequence is in its first wait when the
        // owner goes inactive.
        r.GameObject.SetActive(false);
        host.RunFrames(8);
        Assert.DoesNotContain("cut end", r.Steps);
    }

    /// <summary>
    /// Both waits are equally long, so the time scale alone decides which one ends.
    /// </summary>
    [Fact]
    public void GameWaitsStandStillAtTimeScaleZeroWhileRealWaitsRun()
    {
        var (host, r) = Boot();
        using var _ = host;
        host.World.Time.TimeScale = 0;
        r.Run(new[] { Wait.GameSeconds(0.5f) }, "game");
        r.Run(new[] { Wait.RealSeconds(0.5f) }, "real");
        // Ten frames are one real second, twice the wait, while no game time passes.
        host.RunFrames(10);
        Assert.Contains("real end", r.Steps);
        Assert.DoesNotContain("game end", r.Steps);

        host.World.Time.TimeScale = 1;
        // The game wait still has its full 0.5 s to go. Five frames cover that, and the sixth
        // leaves room for float rounding.
        host.RunFrames(6);
        Assert.Contains("game end", r.Steps);
    }

    /// <summary>
    /// Two frames give 0.2 s, short of 0.3, and the third reaches it. This pins the exact frame, so
    /// an extra frame of delay would fail.
    /// </summary>
    [Fact]
    public void GameSecondsWaitEndsOnTheFrameThatReachesIt()
    {
        var (host, r) = Boot();
        using var _ = host;
        r.Run(new[] { Wait.GameSeconds(0.3f) });
        host.RunFrames(2);
        Assert.DoesNotContain("s end", r.Steps);
        host.RunFrames(1);
        Assert.Contains("s end", r.Steps);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("disable")]
    public void SequencesEndWithTheirOwner(string how)
    {
        var (host, r) = Boot();
        using var _ = host;
        var seq = r.Run(new[] { Wait.NextFrame, Wait.NextFrame, Wait.NextFrame });
        // One frame on, the routine has waits left, so an end seen below comes from the owner and
        // not from the routine running out.
        host.RunFrames(1);
        switch (how)
        {
            case "deactivate": r.GameObject.SetActive(false); break;
            case "destroy": Behaviour.Destroy(r.GameObject); break;
            case "stop": r.StopSequences(); break;
            case "disable": r.Enabled = false; break;
        }
        // Checked before another frame runs: the sequence has to end within the call that stops
        // it.
        Assert.True(seq.HasEnded);
        var steps = r.Steps.Count;
        host.RunFrames(5);
        Assert.Equal(steps, r.Steps.Count);
    }

    [Fact]
    public void DeactivatingAParentEndsTheChildsSequences()
    {
        Runner child = null!;
        GameObject parent = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            parent = s.Create("parent");
            child = parent.AddChild("child").AddBehaviour<Runner>();
        }));
        // The ten-second wait cannot run out, as no frame follows. The child's own active state is
        // not touched, so the end has to come down from the parent.
        var seq = child.Run(new[] { Wait.GameSeconds(10) });
        parent.SetActive(false);
        Assert.True(seq.HasEnded);
    }

    [Fact]
    public void StartingOnAnInactiveObjectDoesNothingAndLogsOneLine()
    {
        var (host, r) = Boot();
        using var _ = host;
        r.GameObject.SetActive(false);
        // Counted first, so that lines written while booting do not matter.
        var before = host.Log.Lines.Count;
        var seq = r.Run(new[] { Wait.NextFrame });
        Assert.Empty(r.Steps);
        // The caller still gets a handle, one that has already ended, so it can be asked without a
        // null check.
        Assert.True(seq.HasEnded);
        Assert.Equal(before + 1, host.Log.Lines.Count);
        Assert.Contains("inactive", host.Log.Lines[^1]);
    }

    [Fact]
    public void WaitsForAnotherSequenceAndForALoad()
    {
        var (host, r) = Boot();
        using var _ = host;
        var first = r.Run(new[] { Wait.GameSeconds(0.25f) }, "first");
        // The first wait ends on frame 3, as 0.3 s passes 0.25. After two frames the second
        // sequence is still held, and by frame 4 both have ended, the awaited one first.
        r.Run(new[] { Wait.ForSequence(first) }, "second");
        host.RunFrames(2);
        Assert.DoesNotContain("second end", r.Steps);
        host.RunFrames(2);
        Assert.Equal(new[] { "first0", "second0", "first end", "second end" }, r.Steps);

        // Additive keeps the first scene and its runner in place, so the sequence waiting on the
        // load survives it. If the scene's callback runs again it sets the variable inside Boot,
        // not the r held here.
        var load = host.World.Scenes.LoadSceneAsync("A", Busway.Engine.Scenes.LoadMode.Additive);
        r.Run(new[] { Wait.ForLoad(load) }, "load");
        // Shows that the wait began on a load still under way, so its end below is a real one.
        Assert.False(load.IsDone);
        host.RunFrames(3);
        Assert.True(load.IsDone);
        Assert.Contains("load end", r.Steps);
    }

    [Fact]
    public void AFailingStepIsLoggedAndEndsOnlyThatSequence()
    {
        var (host, r) = Boot();
        using var _ = host;
        // The start call runs the routine as far as its first yield. The exception comes on the
        // next step, inside RunFrames, which has to log it and carry on.
        var bad = r.StartSequence(Throwing());
        var good = r.Run(new[] { Wait.NextFrame, Wait.NextFrame });
        host.RunFrames(3);
        Assert.True(bad.HasEnded);
        // The throwing routine writes no steps, so this entry belongs to the good sequence.
        Assert.Contains("s end", r.Steps);
        Assert.Contains(host.Log.Lines, l => l.Contains("boom"));
        Assert.True(good.HasEnded);

        static IEnumerator<Wait> Throwing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
    }
}
