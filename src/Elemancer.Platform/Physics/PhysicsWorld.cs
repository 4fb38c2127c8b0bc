using System.Numerics;
using Elemancer.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Elemancer.Platform.Physics;

/// <summary>
/// The engine's physics: a Jitter2 world stepped once per fixed step, single-threaded and in the library's
/// deterministic solve mode, plus what the library leaves to its user: bodies and colliders as components
/// (poses synchronised both ways), a 32×32 layer collision matrix, trigger volumes with enter and exit
/// reports, collision reports delivered to components, and ray casts, sphere casts and overlap spheres
/// against layer masks. Reach it with <c>engine.GetSystem&lt;PhysicsWorld&gt;()</c> or the <see cref="PhysicsQueries"/> shortcuts.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>A layer mask with every layer set.</summary>
    public const int AllLayers = -1;

    // The bodies, colliders, contacts, trigger overlaps and query hits of a busy level (a crowd and its spells)
    // fit from the start; the lists and sets keep whatever they grow to for the engine's whole life.
    private const int ExpectedContacts = 256;

    // Every shape of such a level, a hundred ragdolls of four parts among them.
    private const int ExpectedShapes = 1024;

    private readonly World world;
    private readonly uint[] layerMatrix = new uint[32];
    private readonly List<PhysicsBody> bodies = new(ExpectedContacts);
    private readonly List<PhysicsBody> writeOrder = new(ExpectedContacts);
    private readonly List<PhysicsBody> movedBodies = new(ExpectedContacts);
    private readonly List<Collider> colliders = new(ExpectedContacts);
    private readonly List<Collider> triggers = new(ExpectedContacts);
    private readonly List<Collider> pendingBind = new(ExpectedContacts);
    private readonly List<PhysicsJoint> joints = new(ExpectedContacts);
    private readonly Dictionary<ulong, Collider> byShapeId = new(ExpectedShapes);
    private readonly List<(ulong First, ulong Second, Vector3 Closing, RigidBody FirstBody)> begins = new(ExpectedContacts);
    private readonly List<ContactEvent> events = new(ExpectedContacts);
    private readonly List<IDynamicTreeProxy> candidates = new(ExpectedContacts);
    private readonly List<Component> deliveryBuffer = [];
    private readonly List<Arbiter> arbiterBuffer = [];
    private readonly List<Collider> colliderBuffer = [];
    private readonly List<Collider> rebindBuffer = [];
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private List<TriggerPair> pairs = new(ExpectedContacts);
    private List<TriggerPair> nextPairs = new(ExpectedContacts);
    private HashSet<long> pairKeys = new(ExpectedContacts);
    private HashSet<long> nextPairKeys = new(ExpectedContacts);
    private Engine? engine;
    private int nextColliderId = 1;
    private bool writeOrderDirty;
    private readonly PairFilter pairFilter;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> libraryTreeFilter;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treeFilter;
    private bool dispatching;
    private uint queryMask;
    private bool queryTriggers;

    public PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Sleeping bodies break run-to-run repeatability; the scenes are small enough to keep every body active.
            AllowDeactivation = false,
        };
        pairFilter = new PairFilter(this);
        world.BroadPhaseFilter = pairFilter;

        // The same test where the library first stores a pair of overlapping boxes: pairs that can never touch
        // (triggers, layers that pass through each other) are not kept at all, so a crowd's overlapping
        // limbs and spells don't fill, grow and shrink the library's pair table as they come and go.
        libraryTreeFilter = world.DynamicTree.Filter;
        treeFilter = (a, b) => libraryTreeFilter(a, b) && pairFilter.MayTouch(a, b);
        world.DynamicTree.Filter = treeFilter;
        Array.Fill(layerMatrix, uint.MaxValue);
        rayPre = AcceptProxy;
        rayPost = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        sweepPre = AcceptProxy;
        sweepPost = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        SceneObject.LayerChanged += OnLayerChanged;
    }

    public SystemPhase Phase => SystemPhase.PhysicsStep;

    /// <summary>Whether queries that do not say otherwise report trigger volumes (true unless changed).</summary>
    public bool QueriesSeeTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Solver sub-steps per physics step (1 unless changed; 2 tightens joints and stacks).</summary>
    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Lets resting bodies sleep: cheaper, but runs no longer repeat exactly.</summary>
    public bool SleepingAllowed
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Bodies currently simulated.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders currently in the world.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>The library's world, for diagnostics and benchmarks.</summary>
    internal World RawWorld => world;

    // ---- layers --------------------------------------------------------------------------------------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> push each other and meet in triggers.</summary>
    public bool LayersCollide(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMatrix[a] & (1u << b)) != 0;
    }

    /// <summary>Sets one symmetric entry of the collision matrix; contacts it forbids end at once.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            bool was = LayerPairCollides(a, b);
            layerMatrix[a] |= 1u << b;
            layerMatrix[b] |= 1u << a;
            if (!was)
            {
                // Pairs of these layers were never stored; setting the filter again stores them.
                world.DynamicTree.Filter = treeFilter;
            }

            return;
        }

        layerMatrix[a] &= ~(1u << b);
        layerMatrix[b] &= ~(1u << a);
        foreach (var c in colliders)
        {
            if (c.State.Bound && (c.State.Layer == a || c.State.Layer == b))
            {
                DropForbiddenContacts(c);
            }
        }
    }

    // ---- the step ------------------------------------------------------------------------------------

    public void Run(Engine engine, float deltaSeconds)
    {
        LearnEngine(engine);
        Prepare();
        begins.Clear();
        world.Step(deltaSeconds, multiThread: false);
        WriteBack();
        CollectCollisions();
        ScanTriggers();
        Dispatch();
    }

    public void OnSceneUnloaded(Engine engine)
    {
        begins.Clear();
        events.Clear();
        Flush();
    }

    public void Dispose()
    {
        SceneObject.LayerChanged -= OnLayerChanged;
        world.Dispose();
    }

    /// <summary>Brings the world in line with the scene: pending colliders and joints, and poses code has changed.</summary>
    public void SyncTransforms() => Prepare();

    private void Prepare()
    {
        Flush();
        SyncFromScene();
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
        }
    }

    private bool LayerPairCollides(int a, int b) => (layerMatrix[a] & (1u << b)) != 0;

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            {
                return true;
            }

            if (!MayTouch(proxyA, proxyB))
            {
                return false;
            }

            return owner.jointedPairs.Count == 0 || a is not RigidBodyShape ra || b is not RigidBodyShape rb
                || ra.RigidBody is null || rb.RigidBody is null || !owner.AreJointed(ra.RigidBody, rb.RigidBody);
        }

        // Triggers never make contacts (their overlaps are found after the step), nor do layers the matrix
        // keeps apart. A shape whose answer changes is looked at again: a trigger switch rebuilds its
        // collider, a layer change updates its shape in the tree, a matrix change sets the tree filter anew.
        public bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape { Owner: { } ca } || proxyB is not IColliderShape { Owner: { } cb })
            {
                return true;
            }

            var sa = ca.State;
            var sb = cb.State;
            return !sa.Trigger && !sb.Trigger && owner.LayerPairCollides(sa.Layer, sb.Layer);
        }
    }
}
