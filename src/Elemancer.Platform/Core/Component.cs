using System.Collections;
using System.Numerics;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the hooks below at fixed moments:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active in a running scene (at once for an
/// object that already is; after the whole scene or copy is built otherwise);</item>
/// <item><see cref="OnEnabled"/> each time the component becomes enabled on an active object;</item>
/// <item><see cref="OnFirstFrame"/> once, before the component's first physics step or frame;</item>
/// <item>each frame: <see cref="OnPhysicsStep"/> per fixed step with the contact hooks after the step,
/// then <see cref="OnFrame"/>, then delayed calls, timed routines and tweens, then <see cref="OnAfterFrame"/>;</item>
/// <item><see cref="OnDisabled"/> when disabled, deactivated or destroyed; <see cref="OnDestroyed"/> last.</item>
/// </list>
/// Only components that override a per-step hook are visited in that step. Delayed calls and routines
/// belong to the component: destroying it (or its object) ends them; deactivating the object ends its routines.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject
    {
        get => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
        internal set => owner = value;
    }

    public Transform Transform => SceneObject.Transform;

    internal bool HasOwner => owner is not null;

    /// <summary>The engine running this component (throws on templates, which never run).</summary>
    public Engine Engine => SceneObject.Engine ?? throw new InvalidOperationException($"{GetType().Name} on template {SceneObject.Name} has no engine");

    public override string DisplayName => owner is null ? GetType().Name : $"{owner.Name}/{GetType().Name}";

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            owner?.Engine?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, created and on an object active in its scene.</summary>
    public bool IsActiveAndEnabled => enabled && IsEnabledNow;

    internal bool IsCreated { get; set; }

    internal bool HasStarted { get; set; }

    internal bool IsEnabledNow { get; set; }

    internal bool QueuedForFirstFrame { get; set; }

    internal bool PendingDestroy { get; set; }

    // A field, not a property: the phase lists write the slots in place.
    internal PhaseSlots PhaseSlots;

    internal HookSet Hooks { get; set; }

    internal void ResetForCopy(SceneObject newOwner)
    {
        owner = newOwner;
        IsCreated = false;
        HasStarted = false;
        IsEnabledNow = false;
        QueuedForFirstFrame = false;
        PendingDestroy = false;
        IsDestroyed = false;
        PhaseSlots = default;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>A torn-down copy taken up again: switched as <paramref name="source"/> is, with the engine's marks of a new copy.</summary>
    internal void ReviveFrom(Component source)
    {
        enabled = source.enabled;
        ResetForCopy(SceneObject);
    }

    /// <summary>Destroys this component alone at the end of the frame, or after a delay of game time.</summary>
    public void Destroy(float delaySeconds = 0f) => owner?.Engine?.ScheduleDestroy(this, delaySeconds);

    // ---- lookups forwarded to the object -------------------------------------------------------------

    public T? Get<T>()
        where T : class => SceneObject.Get<T>();

    public bool TryGet<T>(out T component)
        where T : class => SceneObject.TryGet(out component);

    public T? FindInAncestors<T>(bool includeInactive = false)
        where T : class => SceneObject.FindInAncestors<T>(includeInactive);

    public T? FindInDescendants<T>(bool includeInactive = false)
        where T : class => SceneObject.FindInDescendants<T>(includeInactive);

    public bool HasTag(string tag) => SceneObject.HasTag(tag);

    // ---- delayed calls and timed routines ------------------------------------------------------------

    /// <summary>Runs this component's parameterless operation named <paramref name="operation"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void CallLater(string operation, float delaySeconds) => Engine.DelayedCalls.Add(this, operation, delaySeconds, repeatSeconds: -1f);

    /// <summary>Runs the operation after <paramref name="delaySeconds"/>, then every <paramref name="intervalSeconds"/> until cancelled.</summary>
    public void CallRepeating(string operation, float delaySeconds, float intervalSeconds) =>
        Engine.DelayedCalls.Add(this, operation, delaySeconds, Math.Max(intervalSeconds, 0f));

    /// <summary>Cancels every pending delayed call of this component to <paramref name="operation"/>.</summary>
    public void CancelCall(string operation) => owner?.Engine?.DelayedCalls.Cancel(this, operation);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelAllCalls() => owner?.Engine?.DelayedCalls.Cancel(this, null);

    public bool IsCallPending(string operation) => owner?.Engine?.DelayedCalls.IsPending(this, operation) ?? false;

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            owner?.Engine?.Routines.Stop(routine.Value);
        }
    }

    public void StopAllRoutines() => owner?.Engine?.Routines.StopAll(this);

    // ---- object creation shortcuts -------------------------------------------------------------------

    protected static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneObject.Instantiate(original, position, rotation, parent);

    protected static SceneObject Instantiate(SceneObject original, Transform? parent = null) => SceneObject.Instantiate(original, parent);

    protected static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => SceneObject.Instantiate(original, position, rotation, parent);

    protected static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component => SceneObject.Instantiate(original, parent);

    protected static SceneObject InstantiateReusing(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneObject.InstantiateReusing(original, position, rotation, parent);

    protected static T InstantiateReusing<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => SceneObject.InstantiateReusing(original, position, rotation, parent);

    // ---- hooks ---------------------------------------------------------------------------------------

    /// <summary>Once, when the component first comes to life in a running scene.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Once, before the component's first physics step or frame.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Every frame, after the physics steps.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Every frame after every component's frame hook, delayed calls, routines and tweens.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>Every fixed physics step, before the physics world advances.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>A collider of this object (or of its body) started overlapping trigger or was overlapped by one.</summary>
    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    protected internal virtual void OnTriggerExited(Collider other)
    {
    }

    /// <summary>A solid contact began between a collider of this object and <paramref name="collision"/>'s other collider.</summary>
    protected internal virtual void OnCollided(Collision collision)
    {
    }

    /// <summary>A particle of a system on this object touched <paramref name="other"/> (or a particle of other's system touched this object).</summary>
    protected internal virtual void OnParticleContact(SceneObject other)
    {
    }
}
