/*
 * Follows copies made by InstantiateReusing through being destroyed, kept by the engine and handed
 * out again for the same template. The tests change a copy, destroy it, step the host and ask for
 * another, then compare object identity and state. Stepping matters: one step ends a destroyed
 * copy, but it is renewed only once a physics step has passed as well. Renewable holds the state
 * that must be reset, Used counts calls from an authored listener, and Caster asks for a copy in
 * the middle of a frame.
 */
using System.Collections;
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Events;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Tweening;

namespace Elemancer.Platform.Tests.Core;

/// <summary>A destroyed copy renewed for the next copy of its original: the same objects, nothing of the old life.</summary>
public sealed class CopyRenewalTests
{
    private sealed class Renewable : Component
    {
        public Transform? tip;
        public SceneObject? outside;
        public List<Transform> points = [];
        public List<string> notes = ["authored"];
        public int[] values = [1, 2, 3];
        public WiredEvent onUsed = new();
        public int counter;
        public int created;
        public int ticks;
        public int routineSteps;

        /// <summary>
        /// The counter belongs to the copied state, so it starts again from 0 in each life. It
        /// reads 1 after a renewal only if it was reset and the hook then ran once more.
        /// </summary>
        protected internal override void OnCreated() => created++;

        public void Tick() => ticks++;

        /// <summary>
        /// Never ends by itself, so a step count that stands still means the routine was stopped
        /// from outside.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                routineSteps++;
                yield return null;
            }
        }
    }

    private sealed class Used : Component
    {
        public int calls;

        public void Use() => calls++;
    }

    /// <summary>Makes a copy from its frame hook: right after the frame's physics step, before the frame's timed work.</summary>
    internal sealed class Caster : Component
    {
        public Func<SceneObject>? cast;
        public SceneObject? made;

        protected internal override void OnFrame()
        {
            if (cast is not null)
            {
                made = cast();
                // Cleared after use, so later frames don't take another copy.
                cast = null;
            }
        }
    }

    private static SceneObject BuildTemplate(SceneObject outside)
    {
        var template = SceneObject.CreateTemplate("spell");
        var root = template.Add<Renewable>();
        var tip = new SceneObject("tip", template.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var used = tip.Add<Used>();
        // The tip is referred to by a field, a list and a listener's target; after a renewal all
        // three must lead to the copy's own tip.
        root.tip = tip.Transform;
        root.outside = outside;
        root.points.Add(tip.Transform);
        root.onUsed.AddAuthored(used, static u => u.Use());
        return template;
    }

    [Fact]
    public void ARenewedCopy_IsTheSameObjects_StartingAsANewCopy_AndNothingOfItsLastLifeReachesIt()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var outside = new SceneObject("outside");
        var template = BuildTemplate(outside);

        var first = engine.InstantiateReusing(template, null, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        var r = first.Get<Renewable>()!;
        host.Step();

        // A full life: state, listeners, a moved and switched-off part, a part added, and work still pending.
        int runtimeCalls = 0;
        r.counter = 5;
        r.notes.Add("old");
        r.points.Add(outside.Transform);
        r.values[0] = 9;
        // Counts in a local of the test, which a reset of the component can't touch, so a listener
        // that survived would be noticed.
        r.onUsed.AddListener(() => runtimeCalls++);
        var tip = r.tip!.SceneObject;
        tip.Name = "bent tip";
        tip.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        tip.SetActive(false);
        _ = new SceneObject("added", first.Transform);
        r.CallLater(nameof(Renewable.Tick), 0.5f);
        r.StartRoutine(r.Forever());
        Tween.Move(first.Transform, new Vector3(50f, 0f, 0f), 5f);
        // The timed destroy is still waiting when the plain one ends the copy. If it outlived the
        // copy, it would destroy the renewed one 2 s later.
        first.Destroy(2f);
        first.Destroy();
        host.Step();

        Assert.False(first.Exists());
        Assert.False(r.Exists());
        // One step has ended the copy and put it among those kept for this template.
        Assert.Equal(1, engine.KeptCopyCount(template));

        // Renewed at the first moment it may be: the next frame, before that frame's timed work has run.
        var caster = new SceneObject("caster").Add<Caster>();
        caster.cast = () => engine.InstantiateReusing(template, null, new Vector3(-1f, 0f, 0f), Quaternion.Identity);
        host.Step();
        var second = caster.made!;
        Assert.Same(first, second);
        Assert.Same(r, second.Get<Renewable>());
        // The reference taken in the first life is valid again. Code that holds on to a destroyed
        // copy can therefore find it alive, but as another one.
        Assert.True(r.Exists());
        Assert.Equal(0, engine.KeptCopyCount(template));

        Assert.Equal(0, r.counter);
        Assert.Equal(1, r.created);
        Assert.Equal(["authored"], r.notes);
        Assert.Equal([1, 2, 3], r.values);
        Assert.Same(tip.Transform, r.tip);
        Assert.Equal([tip.Transform], r.points);
        Assert.Same(outside, r.outside);
        // The child named "added" is gone and only the tip is left.
        Assert.Equal(1, second.Transform.ChildCount);
        Assert.Equal("tip", tip.Name);
        Assert.True(tip.ActiveInHierarchy);
        // The new root position (-1, 0, 0) plus the tip's authored offset (0, 0, 1). The offset of
        // (5, 5, 5) from the last life would show here.
        Assert.Equal(new Vector3(-1f, 0f, 1f), tip.Transform.Position);
        Assert.Contains(second, engine.ActiveScene.Roots);

        r.onUsed.Invoke();
        // The listener added at run time is dropped, while the authored one still reaches Used
        // exactly once.
        Assert.Equal(0, runtimeCalls);
        Assert.Equal(1, tip.Get<Used>()!.calls);

        // The old call, routine, tween and timed destroy are all gone with the old life.
        int steps = r.routineSteps;
        // Three seconds go past the call due at 0.5 s and the destroy due at 2 s, and would have
        // let the 5 s tween move the copy well away.
        host.StepSeconds(3f);
        Assert.Equal(0, r.ticks);
        Assert.Equal(steps, r.routineSteps);
        Assert.True(second.Exists());
        Assert.Equal(new Vector3(-1f, 0f, 0f), second.Transform.Position);
        Assert.Empty(engine.FindBookkeepingFaults());
    }

    [Fact]
    public void AKeptCopy_WaitsForAPhysicsStep_AndOneThatLostAPart_IsNeverRenewed()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var template = BuildTemplate(new SceneObject("outside"));

        var first = engine.InstantiateReusing(template, null, null, null);
        first.Destroy();
        host.Step();
        var meanwhile = engine.InstantiateReusing(template, null, null, null);
        // The first copy is destroyed but not yet ready to be renewed, so the engine makes another
        // instead of waiting.
        Assert.NotSame(first, meanwhile);

        host.Step(2);
        Assert.Same(first, engine.InstantiateReusing(template, null, null, null));

        // A part destroyed on its own (or taken elsewhere) leaves a copy of another shape: it is let go.
        var tip = meanwhile.Get<Renewable>()!.tip!.SceneObject;
        tip.Destroy();
        // The tip's end is carried out in a step of its own, so the copy has already lost its part
        // when it is destroyed itself.
        host.Step();
        meanwhile.Destroy();
        host.Step(2);
        var fresh = engine.InstantiateReusing(template, null, null, null);
        Assert.NotSame(meanwhile, fresh);
        // The fresh copy has its tip, which the copy that was let go could not have offered.
        Assert.Equal(1, fresh.Transform.ChildCount);
        Assert.Equal(0, engine.KeptCopyCount(template));
    }

    [Fact]
    public void CopiesKeptFromAScene_GoWithIt_ForFreshOnes_SoNothingOfThatSceneStaysInMemory()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var effect = SceneObject.CreateTemplate("bubble");
        effect.Add<Used>();
        host.AddScene(0, "level", _ => { });
        host.LoadScene(0);

        // The helper destroys the bubble but leaves the enemy in the scene, so it is the next load
        // that has to let go of both.
        var (enemy, bubble) = BubbleAnEnemyAndEndIt(host, effect);
        Assert.Equal(1, engine.KeptCopyCount(effect));

        host.LoadScene(0);
        GC.Collect();
        // Objects with finalizers survive the first collection; the second one frees them once
        // their finalizers have run.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(enemy.IsAlive, "an enemy of the last scene is still held");
        Assert.False(bubble.IsAlive, "the bubble kept from the last scene is still held");

        // A fresh copy stands in, so the next scene's first bubble is renewed, not copied.
        Assert.Equal(1, engine.KeptCopyCount(effect));
        var next = engine.InstantiateReusing(effect, null, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0, engine.KeptCopyCount(effect));
        Assert.True(next.Exists());
        // The kept bubble had hung under the enemy; the copy that stands in for it has no parent
        // and none of its 3 calls.
        Assert.Null(next.Transform.Parent);
        Assert.Equal(0, next.Get<Used>()!.calls);
    }

    // Out of line, so no local of the test keeps the enemy or the bubble alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Enemy, WeakReference Bubble) BubbleAnEnemyAndEndIt(HeadlessHost host, SceneObject effect)
    {
        var enemy = new SceneObject("enemy");
        var bubble = host.Engine.InstantiateReusing(effect, enemy.Transform, Vector3.Zero, Quaternion.Identity);
        bubble.Get<Used>()!.calls = 3;
        bubble.Destroy();
        // Two steps, so that the bubble is ended and kept before the caller counts the kept
        // copies.
        host.Step(2);
        return (new WeakReference(enemy), new WeakReference(bubble));
    }

    [Fact]
    public void ACopyThatWentWithTheTreeItWasPutIn_IsRenewedOnItsOwn_AndTheTreeIsRenewedWithoutIt()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var template = BuildTemplate(new SceneObject("outside"));
        var effect = SceneObject.CreateTemplate("bubble");
        effect.Add<Used>();

        var spell = engine.InstantiateReusing(template, null, Vector3.Zero, Quaternion.Identity);
        var bubble = engine.InstantiateReusing(effect, spell.Transform, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        bubble.Get<Used>()!.calls = 3;
        // Only the spell is destroyed. The bubble ends because it is a child of it, and must still
        // be kept for its own template.
        spell.Destroy();
        host.Step();
        Assert.False(bubble.Exists());
        host.Step(2);

        var renewedSpell = engine.InstantiateReusing(template, null, Vector3.Zero, Quaternion.Identity);
        Assert.Same(spell, renewedSpell);
        // The one child is the tip; the bubble doesn't come back along with the spell.
        Assert.Equal(1, renewedSpell.Transform.ChildCount);

        var renewedBubble = engine.InstantiateReusing(effect, null, new Vector3(4f, 0f, 0f), Quaternion.Identity);
        Assert.Same(bubble, renewedBubble);
        Assert.Null(renewedBubble.Transform.Parent);
        Assert.Contains(renewedBubble, engine.ActiveScene.Roots);
        Assert.Equal(0, renewedBubble.Get<Used>()!.calls);
        Assert.Equal(new Vector3(4f, 0f, 0f), renewedBubble.Transform.Position);
        // Asked again after the bubble's renewal, to show that it didn't return to its old place
        // under the spell.
        Assert.Equal(1, renewedSpell.Transform.ChildCount);
    }

    [Fact]
    public void CopiesKeptReady_NeverComeToLifeUntilTaken_AndAreTakenBeforeAnyIsMade()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var template = BuildTemplate(new SceneObject("outside"));
        // Counted after the template and the outside object are made, so the later differences
        // come from the copies alone.
        int live = engine.LiveObjectCount;

        engine.KeepCopiesReady(template, 2);
        // The number is a level to reach, not an amount to add: a second call for 2 still leaves 2
        // kept.
        engine.KeepCopiesReady(template, 2);
        Assert.Equal(2, engine.KeptCopyCount(template));
        Assert.Equal(live, engine.LiveObjectCount);
        host.Step();

        var first = engine.InstantiateReusing(template, null, Vector3.Zero, Quaternion.Identity);
        var second = engine.InstantiateReusing(template, null, Vector3.One, Quaternion.Identity);
        Assert.Equal(0, engine.KeptCopyCount(template));
        Assert.NotSame(first, second);
        // Two copies of two objects each, root and tip. They count as live only from the moment
        // they are taken.
        Assert.Equal(live + 4, engine.LiveObjectCount);
        Assert.All([first, second], c => Assert.Equal(1, c.Get<Renewable>()!.created));
        // The reference to the tip was remapped in a copy made ahead of time just as in one made
        // on demand.
        Assert.Same(first.Transform.GetChild(0), first.Get<Renewable>()!.tip);
    }
}
