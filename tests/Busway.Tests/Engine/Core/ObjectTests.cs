/*
 * Covers the life of game objects: creation, activation, lookup, templates, transforms and
 * destruction. Most of the tests build a small scene, attach probes that write their hooks to a
 * journal, and compare that journal after a change. Booting a scene runs its first frame, so
 * journals are cleared, or that frame is counted, before expectations are set. The transform test
 * needs no host and works on bare objects.
 */
using Busway.Engine.Core;
using Busway.Engine.Templates;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Core;

public class ObjectTests
{
    private sealed class Marker : Behaviour;

    /// <summary>Switches another object on as it is itself switched on.</summary>
    private sealed class Switcher : Behaviour
    {
        /// <summary>
        /// Activating this from inside the hook nests a second activation within the one that is
        /// still running.
        /// </summary>
        public GameObject? Other;
        protected override void OnActivate() => Other?.SetActive(true);
    }

    [Fact]
    public void ADestroyedObjectCountsAsNoneAndRunsItsDeactivationHooksOnce()
    {
        var journal = new List<string>();
        GameObject obj = null!;
        Probe probe = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            obj = s.Create("doomed");
            obj.Tag = "Traffic";
            probe = obj.AddBehaviour(new Probe { Journal = journal });
            obj.AddChild("child").AddBehaviour(new Probe { Journal = journal });
        }));
        journal.Clear();

        host.World.Destroy(obj);
        // The repeated call must do nothing: the journal below holds one deactivation for the
        // object and one for its child.
        host.World.Destroy(obj);

        // The variable still holds a reference after destruction, so a null check would not
        // notice; IsAlive does.
        Assert.False(obj.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(host.World.FindObject("doomed", includeInactive: true));
        Assert.Null(host.World.FindWithTag("Traffic"));
        Assert.Null(host.World.FindBehaviour<Probe>());
        host.RunFrames(3);
        Assert.Equal(new[] { "deactivate doomed", "deactivate child" }, journal);
        Assert.Empty(host.World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void ActivationRunsHooksDownTheHierarchyButLeavesInactiveChildrenAlone()
    {
        var journal = new List<string>();
        GameObject panel = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            panel = s.Create("panel", active: false);
            panel.AddBehaviour(new Probe { Journal = journal });
            panel.AddChild("shown").AddBehaviour(new Probe { Journal = journal });
            panel.AddChild("hidden", active: false).AddBehaviour(new Probe { Journal = journal });
        }));
        // Under an inactive parent even the creation hooks wait, so booting leaves the journal
        // empty.
        Assert.Empty(journal);

        panel.SetActive(true);
        Assert.Equal(new[] { "create panel", "create shown", "activate panel", "activate shown" }, journal);
        // The hidden child is inactive in its own right, so switching on its parent does not reach
        // it, and its probe writes nothing.
        Assert.False(panel.FindChild("hidden")!.ActiveInHierarchy);

        journal.Clear();
        panel.SetActive(false);
        Assert.Equal(new[] { "deactivate panel", "deactivate shown" }, journal);

        journal.Clear();
        panel.SetActive(true);
        // Creation is not repeated on the second activation. The start hooks run now because the
        // panel was switched off again before a frame could reach them.
        host.RunFrames(1);
        Assert.Equal(new[] { "activate panel", "activate shown", "start panel", "start shown", "frame panel", "frame shown", "late panel", "late shown" }, journal);
    }

    [Fact]
    public void AnObjectSwitchedOnByAnotherOnesActivationLeavesThatActivationWhole()
    {
        var journal = new List<string>();
        GameObject panel = null!, earlier = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            earlier = s.Create("earlier", active: false);
            var other = s.Create("other", active: false);
            other.AddBehaviour(new Probe { Journal = journal });
            panel = s.Create("panel", active: false);
            // The switcher sits on the panel itself, so it activates the other object while the
            // panel's child is still waiting for its activation hook.
            panel.AddBehaviour(new Switcher { Other = other });
            panel.AddChild("shown").AddBehaviour(new Probe { Journal = journal });
        }));
        // Activations before this one leave their lists behind for reuse.
        earlier.SetActive(true);

        panel.SetActive(true);

        // The nested activation runs both hooks of the other object, then the outer one carries
        // on. If the two shared one working list, "activate shown" could be lost or repeated.
        Assert.Equal(new[] { "create shown", "create other", "activate other", "activate shown" }, journal);
    }

    [Fact]
    public void FindsByNameTagAndBehaviourAmongLoadedScenes()
    {
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            s.Create("finish").Tag = "LevelComplete";
            s.Create("hidden", active: false).AddBehaviour<Marker>();
        }));
        Assert.Equal("finish", host.World.FindWithTag("LevelComplete")!.Name);
        // Lookups by name and by behaviour skip inactive objects unless includeInactive is passed.
        Assert.Null(host.World.FindObject("hidden"));
        Assert.NotNull(host.World.FindObject("hidden", includeInactive: true));
        Assert.Null(host.World.FindBehaviour<Marker>());
        Assert.NotNull(host.World.FindBehaviour<Marker>(includeInactive: true));
    }

    [Fact]
    public void ATemplateRunsItsCreationAndActivationHooksInsideTheCall()
    {
        var journal = new List<string>();
        using var host = TestScenes.Boot(TestScenes.Empty("A"));
        // The callback returns a bare object belonging to no scene; Instantiate gives it its
        // position and puts it in the active scene, "A".
        var bus = new Template("Bus", _ =>
        {
            var o = new GameObject("bus");
            o.AddBehaviour(new Probe { Journal = journal });
            return o;
        });
        host.World.Templates.Register(bus);

        var made = host.World.Instantiate("Bus", new System.Numerics.Vector3(1, 2, 3));
        // No frame has run since the call, so both hooks must have run before Instantiate
        // returned.
        Assert.Equal(new[] { "create bus", "activate bus" }, journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made!.Transform.Position);
        Assert.Equal("A", made.Scene!.Name);

        // An unknown template name gives null and a log line containing the name, not an
        // exception.
        Assert.Null(host.World.Instantiate("NoSuchThing"));
        Assert.Contains(host.Log.Lines, l => l.Contains("NoSuchThing"));
    }

    [Fact]
    public void WorldTransformsFollowTheParent()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new(10, 0, 0);
        parent.Transform.LocalEulerAngles = new(0, 90, 0);
        var child = parent.AddChild("c");
        child.Transform.LocalPosition = new(0, 0, 2);

        // The parent's 90 degree turn about Y points the child's local Z along world X, so the
        // offset of 2 adds to the parent's 10 and gives 12.
        var p = child.Transform.Position;
        Assert.Equal(12f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);

        // Setting the world position works backwards through the parent: 5 along world Z is -5
        // along the turned local X.
        child.Transform.Position = new(10, 0, 5);
        Assert.Equal(-5f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(90f, parent.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheOthersStillRun()
    {
        var journal = new List<string>();
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            s.Create("bad").AddBehaviour(new Probe { Journal = journal, OnFrameAction = _ => throw new InvalidOperationException("broken") });
            s.Create("good").AddBehaviour(new Probe { Journal = journal });
        }));
        host.RunFrames(2);
        // One frame from booting and two run here make three, although the other object's hook
        // throws in each of them.
        Assert.Equal(3, journal.Count(l => l == "frame good"));
        Assert.Contains(host.Log.Lines, l => l.Contains("broken"));
    }
}
