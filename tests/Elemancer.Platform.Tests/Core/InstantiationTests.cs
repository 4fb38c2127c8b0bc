/*
 * Checks how object trees are copied from templates, torn down and kept in the engine's lists.
 * BuildTemplate makes a small tree with references inside and outside itself, and the tests
 * compare the copies with it. Other tests cover destruction, both deferred and immediate,
 * listeners on wired events, and the frame-loop entries of several copies. The last one uses
 * reflection to hold the engine's component base classes to a rule that the copier depends on. A
 * HeadlessHost is created before any scene object, and stepped where a test needs frames or a
 * deferred destroy.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Events;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Tests.Core;

public sealed class InstantiationTests
{
    /// <summary>
    /// Has a field for each kind of reference the copier meets: a transform, a component, an object
    /// outside the tree, lists, an array and a wired event. The two counters tell whether a hook or
    /// listener ran on the copy or on the template.
    /// </summary>
    private sealed class Holder : Component
    {
        public Transform? hand;
        public Holder? partner;
        public SceneObject? outside;
        public List<Transform> points = [];
        public Transform[] pointArray = [];
        public List<Holder> hits = [];
        public WiredEvent onUsed = new();
        public int counter;
        public int created;

        protected internal override void OnCreated() => created++;

        public void Used() => counter++;
    }

    /// <summary>
    /// Counts its calls in each of the three phases, so a lost or doubled place in one phase's list
    /// shows up as a wrong number.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int frames;
        public int steps;
        public int afters;

        protected internal override void OnFrame() => frames++;

        protected internal override void OnPhysicsStep() => steps++;

        protected internal override void OnAfterFrame() => afters++;
    }

    /// <summary>
    /// Builds thing &gt; hand &gt; child with a Holder on the root and on the child. The two
    /// Holders name each other as partner, so the copier has to cope with a cycle. The list mixes a
    /// transform from inside the tree with one from outside, so remapping must be decided entry by
    /// entry.
    /// </summary>
    private static (SceneObject Template, Holder Root, Holder Child) BuildTemplate(SceneObject outside)
    {
        var template = SceneObject.CreateTemplate("thing");
        var root = template.Add<Holder>();
        var hand = new SceneObject("hand", template.Transform);
        hand.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        var childObject = new SceneObject("child", hand.Transform);
        var child = childObject.Add<Holder>();
        root.hand = hand.Transform;
        root.partner = child;
        root.outside = outside;
        root.points.Add(hand.Transform);
        root.points.Add(outside.Transform);
        root.pointArray = [childObject.Transform];
        // The listener gets its target as an argument and captures nothing, which lets a copied
        // event call the copy's child with the same delegate.
        root.onUsed.AddAuthored(child, static c => c.Used());
        child.partner = root;
        return (template, root, child);
    }

    [Fact]
    public void Instantiate_RemapsReferencesInsideTheTree_AndKeepsExternalOnes()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var (template, tRoot, tChild) = BuildTemplate(outside);

        // The quarter turn about the vertical axis takes the hand's offset (0, 1, 0.5) to (0.5, 1,
        // 0); with the root at x = 5 the hand ends up at (5.5, 1, 0), as asserted at the end.
        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Rotations.FromEuler(0, 90, 0));
        var root = copy.Get<Holder>()!;
        var child = copy.Transform.FindDeep("child")!.SceneObject.Get<Holder>()!;

        Assert.NotSame(tRoot, root);
        Assert.Same(copy.Transform.Find("hand"), root.hand);
        Assert.Same(child, root.partner);
        Assert.Same(root, child.partner);
        Assert.Same(outside, root.outside);
        // The first entry now points to the copy's own hand, while the second is still the outside
        // transform.
        Assert.Equal([root.hand!, outside.Transform], root.points);
        Assert.NotSame(tRoot.points, root.points);
        Assert.Same(child.Transform, root.pointArray[0]);

        // Run-time lists are the copy's own: filling one leaves the template's empty.
        root.hits.Add(root);
        Assert.Empty(tRoot.hits);

        // The authored listener follows its target into the copy.
        root.onUsed.Invoke();
        Assert.Equal(1, child.counter);
        Assert.Equal(0, tChild.counter);

        // Pose: placed at the given point and turned; children keep their local offsets.
        Assert.True(Vector3.Distance(new Vector3(5.5f, 1, 0), root.hand!.Position) < 1e-4f);
    }

    [Fact]
    public void Instantiate_RunsCreationOncePerCopy_AndNeverOnTheTemplate()
    {
        using var host = new HeadlessHost();
        var (template, tRoot, _) = BuildTemplate(new SceneObject("outside"));
        var a = SceneObject.Instantiate(template).Get<Holder>()!;
        // Copying by component copies the whole object and returns the matching component of the
        // copy.
        var b = SceneObject.Instantiate(tRoot, parent: null);
        // The template's count stays at 0, so a 1 in a copy comes from its own creation hook and
        // was not carried over.
        Assert.Equal(1, a.created);
        Assert.Equal(1, b.created);
        Assert.Equal(0, tRoot.created);
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(template, host.Engine.ActiveScene.Roots);
    }

    [Fact]
    public void Instantiate_UnderAParent_KeepsTheTemplatesLocalPose()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var template = SceneObject.CreateTemplate("t");
        // The local offset (1, 0, 0) is kept under a parent at (0, 10, 0), which gives the world
        // position (1, 10, 0).
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var copy = SceneObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 10, 0), copy.Transform.Position);
    }

    /// <summary>
    /// Calls DestroyNow from inside a destroy hook, so a second teardown starts while the first is
    /// still under way.
    /// </summary>
    private sealed class DestroysAnother : Component
    {
        public SceneObject? other;

        protected internal override void OnDestroyed()
        {
            if (other is not null)
            {
                Engine.DestroyNow(other);
            }
        }
    }

    [Fact]
    public void ADestroyHook_ThatTearsDownAnotherTree_LeavesBothTreesWhollyDestroyed()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();

        // Each tree: a root with two probes and two children with a probe each; the first child of the
        // first tree tears the second tree down from its destroy hook, in the middle of the first teardown.
        SceneObject Tree(string name)
        {
            var root = new SceneObject(name);
            // The probe is handed over ready made, so its journal and label are in place before
            // any hook can run.
            root.Add(new Probe { Journal = journal, Label = name + ".a" });
            for (int i = 0; i < 2; i++)
            {
                var child = new SceneObject($"{name}{i}", root.Transform);
                child.Add(new Probe { Journal = journal, Label = $"{name}{i}" });
            }

            root.Add(new Probe { Journal = journal, Label = name + ".b" });
            return root;
        }

        var first = Tree("p");
        var second = Tree("q");
        first.Transform.GetChild(0).SceneObject.Add<DestroysAnother>().other = second;
        journal.Clear();

        host.Engine.DestroyNow(first);

        foreach (var name in new[] { "p.a", "p.b", "p0", "p1", "q.a", "q.b", "q0", "q1" })
        {
            // Single fails on a missing entry as well as on a repeated one, so each destroy hook
            // must have run exactly once.
            Assert.Single(journal, name + ".destroyed");
        }

        Assert.All([first, first.Transform.GetChild(0).SceneObject, first.Transform.GetChild(1).SceneObject, second, second.Transform.GetChild(1).SceneObject], o => Assert.True(o.IsDestroyed));

        // The next teardown starts from clean snapshots: nothing of the last one is destroyed again or left out.
        var third = Tree("r");
        journal.Clear();
        host.Engine.DestroyNow(third);
        // The whole tree is disabled before anything in it is destroyed. Within each pass the
        // root's components come first, even "r.b", which was added after the children.
        Assert.Equal(["r.a.disabled", "r.b.disabled", "r0.disabled", "r1.disabled", "r.a.destroyed", "r.b.destroyed", "r0.destroyed", "r1.destroyed"], journal);
    }

    [Fact]
    public void DestroyedObjects_CompareAsAbsent_AndLeaveTheScene()
    {
        using var host = new HeadlessHost();
        var (template, _, _) = BuildTemplate(new SceneObject("outside"));
        var copy = SceneObject.Instantiate(template);
        var holder = copy.Get<Holder>()!;
        int before = host.Engine.LiveObjectCount;
        // Destroy only marks the tree: it still exists until the step below carries the
        // destruction out.
        copy.Destroy();
        Assert.True(copy.Exists());
        host.Step();
        // Relies on the overloaded equality that treats a destroyed object as null. The reference
        // itself is still set, so Assert.Null would fail here.
        Assert.True(copy == null);
        Assert.True(holder == null);
        Assert.False(holder.Exists());
        Assert.DoesNotContain(copy, host.Engine.ActiveScene.Roots);
        // The copied tree holds three scene objects: thing, hand and child.
        Assert.Equal(before - 3, host.Engine.LiveObjectCount);
    }

    [Fact]
    public void RemoveAllListeners_DropsRuntimeListeners_AndKeepsAuthoredOnes()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("t").Add<Holder>();
        var wired = new WiredEvent<int>();
        int authored = 0, runtime = 0;
        // The authored listener hears 2 and 3 and ends at 5; the run-time one is dropped after the
        // first call and stays at 2.
        wired.AddAuthored(target, (t, n) => authored += n);
        wired.AddListener(n => runtime += n);
        wired.Invoke(2);
        wired.RemoveAllListeners();
        wired.Invoke(3);
        Assert.Equal(5, authored);
        Assert.Equal(2, runtime);

        // An authored listener whose target was destroyed is skipped.
        host.Engine.DestroyNow(target.SceneObject);
        wired.Invoke(4);
        Assert.Equal(5, authored);
    }

    [Fact]
    public void CopiesOfOneTemplate_EachKeepTheirOwnFrameLoopPlace()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("ticker");
        template.Add<Ticker>();
        // ToList creates the copies once. Left lazy, the query would instantiate new ones each
        // time it was walked.
        var copies = Enumerable.Range(0, 4).Select(_ => SceneObject.Instantiate(template).Get<Ticker>()!).ToList();

        // A copy of a live copy too: it starts from the live one's state, not its place in the lists.
        copies.Add(SceneObject.Instantiate(copies[0].SceneObject).Get<Ticker>()!);
        host.Step();
        Assert.Equal(Enumerable.Repeat((1, 1, 1), 5), copies.Select(c => (c.frames, c.steps, c.afters)));

        // Destroying or disabling one copy must leave every other one in all three lists.
        var gone = copies[1];
        copies[1].SceneObject.Destroy();
        // Switched off for one of the four steps, so this copy ends on 3 frames where the
        // untouched ones reach 4.
        copies[2].Enabled = false;
        host.Step();
        copies[2].Enabled = true;
        host.Step();
        host.Step();
        Assert.Equal((2, 2, 2), (gone.frames, gone.steps, gone.afters)); // destroyed at the end of its last frame
        foreach (var c in new[] { copies[0], copies[3], copies[4] })
        {
            Assert.Equal((4, 4, 4), (c.frames, c.steps, c.afters));
        }

        Assert.Equal(3, copies[2].frames);
        Assert.Empty(host.Engine.FindBookkeepingFaults());
        var census = host.Engine.TakeCensus();
        // Five copies less the destroyed one leave four entries in each list; the re-enabled copy
        // is back once, and the template has no entry.
        Assert.Equal((4, 4, 4), (census.FrameEntries, census.PhysicsStepEntries, census.AfterFrameEntries));
    }

    [Fact]
    public void ComponentBaseFields_AreValuesOrReset_SoCopiesShareNoEngineBookkeeping()
    {
        // The copier clones components member by member and fixes up only the fields of the game's own
        // classes. Anything mutable the engine keeps in the base classes must therefore be a value (copied
        // with the clone, then reset) or the owner reference that a copy always replaces.
        var shared = new List<string>();
        // Climbs from Component to just below object and asks each class for its declared fields
        // only, because reflection on a derived class does not return the private fields of its
        // bases.
        for (var t = typeof(Component); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                // Any other reference type is reported, even an immutable one such as string. A
                // field that trips this needs handling in the copier before it can be allowed
                // here.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(SceneObject))
                {
                    shared.Add($"{t.Name}.{f.Name}: {f.FieldType.Name}");
                }
            }
        }

        Assert.Empty(shared);
    }
}
