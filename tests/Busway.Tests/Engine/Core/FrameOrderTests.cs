/*
 * Pins down the order in which hooks run within a frame and how the clock turns real time into
 * game time. Behaviours write to a shared journal as their hooks run, and the tests compare the
 * whole list, so an extra, missing or misplaced call fails. Booting a scene already runs one
 * frame, so tests either count that frame in or clear the journal and take a starting value after
 * it.
 */
using Busway.Engine.Core;
using Busway.Engine.Scenes;
using Busway.Engine.Sequences;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Records its sequence steps and its frame hooks in one journal, so their relative order can
    /// be read from it.
    /// </summary>
    private sealed class SequenceProbe : Behaviour
    {
        public List<string> Journal = new();

        protected override void OnStart() => StartSequence(Run());

        private IEnumerator<Wait> Run()
        {
            // Reached from the start hook, so this entry comes before the first "frame"; the part
            // after the yield waits for the next frame.
            Journal.Add("sequence first step");
            yield return Wait.NextFrame;
            Journal.Add("sequence resumed");
        }

        protected override void OnFrame() => Journal.Add("frame");
        protected override void OnLateFrame() => Journal.Add("late");
    }

    [Fact]
    public void AllCreationHooksOfASceneRunBeforeAnyStartHook_ThenFramesInOrder()
    {
        var journal = new List<string>();
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            s.Create("one").AddBehaviour(new Probe { Journal = journal });
            s.Create("two").AddBehaviour(new Probe { Journal = journal });
        }));

        // Hooks run phase by phase across the scene, not object by object: both creations, then
        // both activations. The start, frame and late entries come from the frame that booting
        // runs.
        Assert.Equal(new[]
        {
            "create one", "create two", "activate one", "activate two",
            "start one", "start two", "frame one", "frame two", "late one", "late two",
        }, journal);
    }

    [Fact]
    public void SequencesResumeAfterFrameHooksAndBeforeLateFrameHooks()
    {
        SequenceProbe probe = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) => probe = s.Create("p").AddBehaviour<SequenceProbe>()));
        host.RunFrames(1);

        // The first three entries belong to the boot frame, the last three to the frame run here.
        Assert.Equal(new[] { "sequence first step", "frame", "late", "frame", "sequence resumed", "late" }, probe.Journal);
    }

    [Fact]
    public void ObjectsCreatedDuringAFrameStartInTheNextOne()
    {
        var journal = new List<string>();
        // Stays false through the boot frame, so the spawn happens in a frame the test controls.
        // The name lookup in the hook then keeps the second frame from spawning another.
        var spawn = false;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
            s.Create("spawner").AddBehaviour(new Probe
            {
                Journal = journal,
                OnFrameAction = p =>
                {
                    if (spawn && p.World.FindObject("late") is null)
                        p.World.CreateObject("late").AddBehaviour(new Probe { Journal = journal });
                },
            })));
        spawn = true;
        journal.Clear();
        host.RunFrames(2);

        // Created inside the first frame's frame hook: creation and activation at once, start next frame.
        Assert.Equal(new[]
        {
            "frame spawner", "create late", "activate late", "late spawner",
            "start late", "frame spawner", "frame late", "late spawner", "late late",
        }, journal);
    }

    [Fact]
    public void FrameDeltaIsCappedAndGameTimeFollowsTheTimeScale()
    {
        using var host = TestScenes.Boot(TestScenes.Empty("A"));
        var clock = host.World.Time;
        var game0 = clock.GameTime;
        var real0 = clock.RealTime;

        // The frame lasts 0.5 s but DeltaTime is capped at 0.1, while the real-time clock takes in
        // the full 0.5.
        host.FrameDelta = 0.5f;
        host.RunFrames(1);
        Assert.Equal(0.1f, clock.DeltaTime, 5);
        Assert.Equal(0.5, clock.RealTime - real0, 5);

        clock.TimeScale = 0;
        host.FrameDelta = 0.05f;
        host.RunFrames(4);
        // Four frames at scale 0 add nothing, so game time has moved by just the 0.1 of the capped
        // frame.
        Assert.Equal(0.1, clock.GameTime - game0, 5);
        Assert.Equal(0f, clock.DeltaTime);
    }

    private sealed class PhysicsCounter : Behaviour
    {
        public int Steps;
        protected override void OnPhysicsStep() => Steps++;
    }

    [Fact]
    public void PhysicsStepsRunEveryFiftiethOfAGameSecondAndNotWhilePaused()
    {
        PhysicsCounter counter = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) => counter = s.Create("c").AddBehaviour<PhysicsCounter>()));
        // Counted as a difference, because booting has already run a frame that may have stepped.
        var before = counter.Steps;
        host.FrameDelta = 0.05f;
        // One frame of 0.05 s holds two and a half steps of 0.02 s, so the remainder must carry
        // over between frames to reach 50.
        host.RunFrames(20); // one game second
        Assert.Equal(50, counter.Steps - before);

        host.World.Time.TimeScale = 0;
        before = counter.Steps;
        host.RunFrames(20);
        Assert.Equal(0, counter.Steps - before);
    }
}
