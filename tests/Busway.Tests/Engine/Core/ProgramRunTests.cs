/*
 * Checks that values which look like ordinary statics belong to a run, so several worlds can tick
 * in one process without sharing them. A RunLocal counter and two of the game's static fields
 * serve as samples. A new world starts from the values in the flow that creates it, then keeps its
 * own, and ticking a world brings that world's values into view for the caller. Threads are used
 * to show both separation and inheritance.
 */
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Core;

public class ProgramRunTests
{
    /// <summary>
    /// The factory supplies 100 to a flow that has neither set nor inherited a value.
    /// </summary>
    private static readonly RunLocal<int> Counter = new(static () => 100);

    /// <summary>Adds one to the run's counter each frame, and remembers what it read.</summary>
    private sealed class Counting : Behaviour
    {
        public readonly List<int> Seen = new();

        protected override void OnFrame()
        {
            Counter.Value++;
            Seen.Add(Counter.Value);
        }
    }

    private static (GameHost host, Counting counting) CountingWorld()
    {
        var counting = new Counting();
        var host = TestScenes.Boot(TestScenes.Scene("Count", (_, s) => s.Create("counter").AddBehaviour(counting)));
        return (host, counting);
    }

    [Fact]
    public void WorldsTickingOnTwoThreadsAtOnce_EachCountOnTheirOwn()
    {
        const int frames = 200;
        // Makes both threads meet before each frame, so their ticks overlap and a counter shared
        // between them would show up as wrong numbers.
        using var inStep = new Barrier(2);
        List<int> Play(int start)
        {
            // Set before the world exists, because a world takes its starting values from the flow
            // that creates it.
            Counter.Value = start;
            LoadAdditiveLevel.currentLevel = start;
            var (host, counting) = CountingWorld();
            using (host)
            {
                for (var i = 0; i < frames; i++)
                {
                    inStep.SignalAndWait();
                    host.Frame();
                }
                Assert.Equal(start, LoadAdditiveLevel.currentLevel);
            }
            return counting.Seen;
        }

        List<int>? a = null, b = null;
        Exception? failed = null;
        // A thread that fails leaves the barrier; otherwise the other one would wait for it
        // without end and the joins below would hang. The exception is kept so it can be reported
        // on the test's own thread.
        var threads = new[]
        {
            new Thread(() => { try { a = Play(0); } catch (Exception e) { failed = e; inStep.RemoveParticipant(); } }),
            new Thread(() => { try { b = Play(5000); } catch (Exception e) { failed = e; inStep.RemoveParticipant(); } }),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Null(failed);
        // Boot ran one frame before the loop; every frame after it adds exactly one to its own run.
        Assert.Equal(Enumerable.Range(1, frames + 1), a);
        Assert.Equal(Enumerable.Range(5001, frames + 1), b);
    }

    [Fact]
    public void ANewWorldStartsFromTheStaticsItsFlowLeft_ThenKeepsItsOwn()
    {
        ScoreSystem.cash = 300;
        var (first, firstCounting) = CountingWorld();
        using (first)
        {
            Assert.Equal(300, ScoreSystem.cash);
            // The initial 100 plus the one frame run while booting.
            Assert.Equal(101, Counter.Value);

            var (second, _) = CountingWorld();
            using (second)
            {
                // The second world began from the first one's 101 and has ticked once since.
                Assert.Equal(102, Counter.Value);
                ScoreSystem.cash = 900;

                // Ticking the first world switches the caller back to its values: cash reads 300
                // again, although 900 was set just before, and its counter goes from 101 to 102,
                // unaffected by the second world.
                first.Frame();
                Assert.Equal(new[] { 101, 102 }, firstCounting.Seen);
                Assert.Equal(300, ScoreSystem.cash);

                second.Frame();
                Assert.Equal(103, Counter.Value);
                Assert.Equal(900, ScoreSystem.cash);
            }
        }
    }

    [Fact]
    public void AFlowThatInheritsNothing_StartsFromTheInitialValues()
    {
        Counter.Value = 7;
        ScoreSystem.cash = 300;
        int counter = 0, cash = 0;
        var fresh = new Thread(() => (counter, cash) = (Counter.Value, ScoreSystem.cash));
        // A new thread normally inherits the execution context of the one that starts it.
        // Suppressing the flow around Start prevents that, so the thread sees initial values and
        // not 7 and 300.
        using (ExecutionContext.SuppressFlow()) fresh.Start();
        // The thread writes to captured locals, so it must finish before they are compared.
        fresh.Join();
        Assert.Equal((100, 0), (counter, cash));
        Assert.Equal(7, Counter.Value);
    }
}
