using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Scheduling;
using Elemancer.Platform.Timing;

namespace Elemancer.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimationStateGraph"/> on a model. Each frame it takes at most one transition, then
/// advances the playing state (and the state it is fading out of) by the frame time times
/// <see cref="Speed"/>, calls the animation events passed over, and poses the model's parts. Speed 0 freezes
/// pose, events and transitions; switching the component off leaves the model to others (a ragdoll).
/// <para>Events call the named operation on every component of this object that has it; an operation no
/// component has is an authoring error, logged once.</para>
/// </summary>
public sealed class AnimationStateMachine : Component
{
    private const float Slack = (float)GameClock.DueTolerance;

    private const int MaxPassesPerStep = 64;

    // Made with the machine (a copy gets its own, a renewed copy keeps its own) and bound when it comes to life.
    private readonly Runtime runtime = new();
    private float speed = 1f;

    /// <summary>The authored graph (shared data).</summary>
    public AnimationStateGraph? Graph { get; set; }

    /// <summary>The override set filling the graph's clip slots; shared by reference, never copied.</summary>
    public AnimationOverrideSet? Overrides { get; set; }

    /// <summary>Playback speed; 0 freezes the model.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>The playing state's name (the entry state before the first frame), or null without a graph.</summary>
    public string? CurrentState => State.Current.State?.Name ?? Graph?.EntryState;

    /// <summary>The clip the playing state plays (chosen when the state was entered).</summary>
    public AnimationClip? CurrentClip => State.Current.Clip;

    /// <summary>Passes played of the current state (1.5: one and a half passes).</summary>
    public float NormalizedTime => State.Current.Normalized;

    public bool IsInTransition => State.Previous.State is not null;

    internal int PlaybackSlot { get; set; } = -1;

    private Runtime State
    {
        get
        {
            if (!runtime.IsFor(this, Graph))
            {
                runtime.Attach(this, Graph);
            }

            return runtime;
        }
    }

    // ---- parameters --------------------------------------------------------------------------------

    public void SetTrigger(string name) => Write(name, AnimationParameterKind.Trigger, 1f);

    public void ResetTrigger(string name) => Write(name, AnimationParameterKind.Trigger, 0f);

    public bool IsTriggerSet(string name) => Read(name, AnimationParameterKind.Trigger) != 0f;

    public void SetBool(string name, bool value) => Write(name, AnimationParameterKind.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Read(name, AnimationParameterKind.Bool) != 0f;

    public void SetFloat(string name, float value) => Write(name, AnimationParameterKind.Float, value);

    public float GetFloat(string name) => Read(name, AnimationParameterKind.Float);

    public void SetInt(string name, int value) => Write(name, AnimationParameterKind.Int, value);

    public int GetInt(string name) => (int)Read(name, AnimationParameterKind.Int);

    /// <summary>Jumps to <paramref name="stateName"/> at once, without a fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var rt = State;
        var state = Graph?.FindState(stateName);
        if (state is null)
        {
            LogOnce($"anim-state:{Name}:{stateName}", $"{DisplayName}: no animation state '{stateName}'");
            return;
        }

        rt.Enter(state, 0f);
        if (normalizedTime > 0f && rt.Current.Length > 0f)
        {
            rt.Current.Time = normalizedTime * rt.Current.Length;
        }
    }

    // ---- hooks -------------------------------------------------------------------------------------

    // A copy of a live model gets its own playback: the runtime knows its owner (see State).
    protected internal override void OnCreated() => PlaybackSlot = -1;

    protected internal override void OnEnabled()
    {
        // Every clip it can play is bound now, while the scene or the copy comes to life, not on its first pose.
        if (Graph is not null)
        {
            State.BindAll(Overrides);
        }

        Engine.GetSystem<AnimationPlayback>().Register(this);
    }

    protected internal override void OnDisabled() => Engine.TryGetSystem<AnimationPlayback>()?.Unregister(this);

    // ---- the step ----------------------------------------------------------------------------------

    internal void Advance(float frameSeconds)
    {
        if (Graph is null || speed <= 0f)
        {
            return;
        }

        var rt = State;
        int life = rt.Life;
        if (rt.Current.State is null)
        {
            var entry = Graph.EntryState is { } name ? Graph.FindState(name) : null;
            if (entry is null)
            {
                return;
            }

            rt.Enter(entry, 0f);
        }

        TakeTransition(rt);

        float step = frameSeconds * speed;
        if (rt.Previous.State is not null)
        {
            FireEvents(ref rt.Previous, step);
            rt.FadeElapsed += step;
            if (rt.FadeElapsed >= rt.FadeSeconds)
            {
                rt.Previous = default;
            }
        }

        if (!IsActiveAndEnabled || !rt.IsFor(this, Graph) || rt.Life != life)
        {
            return;
        }

        FireEvents(ref rt.Current, step);
        if (!IsActiveAndEnabled || !rt.IsFor(this, Graph) || rt.Life != life)
        {
            return;
        }

        rt.ApplyPose();
    }

    private void TakeTransition(Runtime rt)
    {
        var fire = Pick(rt, Graph!.AnyStateTransitions, rt.Current.State!, anyState: true);
        if (fire is null && rt.Previous.State is null)
        {
            fire = Pick(rt, rt.Current.State!.Transitions, rt.Current.State!, anyState: false);
        }

        if (fire is null)
        {
            return;
        }

        foreach (var c in fire.ConditionList)
        {
            if (c.Test == ConditionTest.IsSet)
            {
                rt.Values[c.ParameterIndex] = 0f;
            }
        }

        rt.Enter(fire.To, fire.FadeSeconds);
    }

    private static AnimationTransition? Pick(Runtime rt, List<AnimationTransition> list, AnimationState current, bool anyState)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (anyState && ReferenceEquals(t.To, current) && !t.AllowsSelf)
            {
                continue;
            }

            if (t.ExitTime is float exit && !rt.Current.PassedExit(exit))
            {
                continue;
            }

            if (t.ConditionList.Count == 0 && t.ExitTime is null)
            {
                // Would fire every frame; an authoring slip that must not lock the machine.
                continue;
            }

            if (Holds(rt.Values, t.ConditionList))
            {
                return t;
            }
        }

        return null;
    }

    private static bool Holds(float[] values, List<TransitionCondition> conditions)
    {
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = values[c.ParameterIndex];
            bool ok = c.Test switch
            {
                ConditionTest.IsSet or ConditionTest.IsTrue => v != 0f,
                ConditionTest.IsFalse => v == 0f,
                ConditionTest.Greater => v > c.Threshold,
                ConditionTest.Less => v < c.Threshold,
                ConditionTest.Equal => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Moves the playback on by <paramref name="step"/> seconds, calling each event passed over once per pass.</summary>
    private void FireEvents(ref Playing playing, float step)
    {
        var clip = playing.Clip;
        float length = playing.Length;
        float from = playing.Time;
        float to = from + (step * (playing.State?.Speed ?? 1f));
        playing.PreviousTime = from;
        playing.Time = to;
        if (clip is null || clip.Events.Count == 0 || to <= from)
        {
            return;
        }

        if (length <= 0f)
        {
            // A clip without length passes all its events on the first step after it starts.
            if (from <= 0f)
            {
                FireWindow(clip, 0f, 0f, includeEnd: true, State.Entries);
            }

            return;
        }

        // Frame lengths such as 1/50 s add up a hair short of the event times they are meant to reach,
        // so every window is moved on by the clocks' slack (the first step keeps its start at 0).
        float from2 = from <= 0f ? from : from + Slack;
        float to2 = to + Slack;
        if (!clip.Looping)
        {
            // Events at the very end fire on the step that reaches it.
            bool reachesEnd = to2 >= length && from2 < length;
            FireWindow(clip, from2, Math.Min(to2, length), includeEnd: reachesEnd, State.Entries);
            return;
        }

        from = from2;
        to = to2;
        int entries = State.Entries;
        int firstPass = (int)(from / length);
        int lastPass = (int)(to / length);
        if (lastPass - firstPass > MaxPassesPerStep)
        {
            firstPass = lastPass - MaxPassesPerStep;
        }

        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            float start = pass * length;
            float a = Math.Max(from - start, 0f);
            float b = Math.Min(to - start, length);
            if (b > a)
            {
                FireWindow(clip, a, b, includeEnd: false, entries);
            }

            if (!IsActiveAndEnabled || State.Entries != entries)
            {
                return;
            }
        }
    }

    private void FireWindow(AnimationClip clip, float from, float to, bool includeEnd, int entries)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if ((e.Time >= from && e.Time < to) || (includeEnd && e.Time == to))
            {
                long mark = AllocationLedger.Enabled ? AllocationLedger.Mark() : 0;
                Call(e.Operation);
                if (AllocationLedger.Enabled)
                {
                    AllocationLedger.Charge("clip event", null, e.Operation, mark);
                }
                if (!IsActiveAndEnabled || State.Entries != entries)
                {
                    return;
                }
            }
        }
    }

    private void Call(string operation)
    {
        var receivers = State.ReceiversOf(operation, out bool fresh);
        if (receivers.Length == 0)
        {
            if (fresh)
            {
                LogOnce($"anim-event:{Name}:{operation}", $"{DisplayName}: animation event '{operation}' has no receiver on '{Name}'");
            }

            return;
        }

        foreach (var (component, call) in receivers)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            try
            {
                call(component);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, $"animation event '{operation}' of {component.DisplayName}");
            }
        }
    }

    private void Write(string name, AnimationParameterKind kind, float value)
    {
        var rt = State;
        if (Graph is null || !Graph.TryGetParameter(name, out int index, out var actual) || actual != kind)
        {
            LogOnce($"anim-param:{Name}:{name}", $"{DisplayName}: no {kind} parameter '{name}' in its animation graph");
            return;
        }

        rt.Values[index] = value;
    }

    private float Read(string name, AnimationParameterKind kind)
    {
        var rt = State;
        if (Graph is null || !Graph.TryGetParameter(name, out int index, out var actual) || actual != kind)
        {
            LogOnce($"anim-param:{Name}:{name}", $"{DisplayName}: no {kind} parameter '{name}' in its animation graph");
            return 0f;
        }

        return rt.Values[index];
    }

    private void LogOnce(string key, string message)
    {
        var log = SceneObject.Engine?.Log;
        log?.Once(LogLevel.Error, key, message);
    }

    /// <summary>One state being played: its clip (fixed when entered) and its time in seconds (all passes).</summary>
    private struct Playing
    {
        public AnimationState? State;
        public AnimationClip? Clip;
        public float Time;
        public float PreviousTime;

        /// <summary>A state without a clip runs a one-second pass, so exit times still work.</summary>
        public readonly float Length => Clip is null ? 1f : Clip.Duration;

        public readonly float Normalized => State is null ? 0f : Length <= 0f ? 1f : Time / Length;

        /// <summary>The exit point was reached: for a looping clip with an exit inside the pass, on each pass.</summary>
        public readonly bool PassedExit(float exit)
        {
            float now = State is null ? 0f : Length <= 0f ? 1f : (Time + Slack) / Length;
            if (now < exit)
            {
                return false;
            }

            bool looping = Clip?.Looping ?? false;
            if (!looping || exit >= 1f)
            {
                return true;
            }

            float before = Length <= 0f ? 0f : (PreviousTime <= 0f ? PreviousTime : PreviousTime + Slack) / Length;
            return now - float.Floor(now) >= exit || float.Floor(now - exit) > float.Floor(before - exit);
        }

        public readonly float PoseTime
        {
            get
            {
                if (Clip is null || Clip.Duration <= 0f)
                {
                    return 1f;
                }

                float n = Time / Clip.Duration;
                if (!Clip.Looping)
                {
                    return n >= 1f ? 1f : n;
                }

                return n - float.Floor(n);
            }
        }
    }

    private sealed class PartBinding
    {
        public Transform? Target;
        public PartPose Rest;
        public PartPose From;
        public PartPose To;
    }

    /// <summary>
    /// Per-model playback state; never shared between copies of a model. It is bound to its model when the
    /// machine comes to life: every clip of the graph and of the override set has its parts found and its
    /// events' receivers looked up then, so playing allocates nothing. A renewed copy keeps what it found.
    /// </summary>
    private sealed class Runtime : IReusableInstanceCopy
    {
        private static readonly (Component, Action<Component>)[] NoReceivers = [];

        private readonly Dictionary<string, (Component, Action<Component>)[]> receivers = new(StringComparer.Ordinal);
        private readonly Dictionary<AnimationClip, int[]> clipBindings = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<string, int> bindingByPart = new(StringComparer.Ordinal);
        private readonly List<PartBinding> bindings = [];
        private int receiverComponentCount = -1;

        // Renewed: the bindings may stand, but everything else starts over at the next attach.
        private bool renewed;

        public AnimationStateMachine? Owner { get; private set; }

        public AnimationStateGraph? Graph { get; private set; }

        public float[] Values { get; private set; } = [];

        public Playing Current;

        public Playing Previous;

        public float FadeElapsed { get; set; }

        public float FadeSeconds { get; private set; }

        /// <summary>Counts state entries, so an event that switches state ends the old clip's event pass.</summary>
        public int Entries { get; private set; }

        /// <summary>Counts attachments, so an event that swaps the graph ends the step of the old one.</summary>
        public int Life { get; private set; }

        public bool IsFor(AnimationStateMachine owner, AnimationStateGraph? graph) =>
            !renewed && ReferenceEquals(Owner, owner) && ReferenceEquals(Graph, graph);

        /// <summary>Playback from the start for <paramref name="owner"/> playing <paramref name="graph"/>, as a new runtime would have it.</summary>
        public void Attach(AnimationStateMachine owner, AnimationStateGraph? graph)
        {
            bool keepBindings = ReferenceEquals(Owner, owner) && ReferenceEquals(Graph, graph) && RefindParts();
            if (!keepBindings)
            {
                receivers.Clear();
                clipBindings.Clear();
                bindingByPart.Clear();
                bindings.Clear();
                receiverComponentCount = -1;
            }

            renewed = false;
            Life++;
            Owner = owner;
            Graph = graph;
            int n = graph?.ParameterCount ?? 0;
            if (Values.Length != n)
            {
                Values = new float[n];
            }

            for (int i = 0; i < n; i++)
            {
                Values[i] = graph!.DefaultOf(i);
            }

            Current = default;
            Previous = default;
            FadeElapsed = 0f;
            FadeSeconds = 0f;
            Entries = 0;
        }

        /// <summary>Binds every clip the graph's states can play now (their own or the override set's), sized once.</summary>
        public void BindAll(AnimationOverrideSet? overrides)
        {
            var states = Graph?.States;
            if (states is null || Owner is null)
            {
                return;
            }

            clipBindings.EnsureCapacity(clipBindings.Count + (states.Count * 2));
            for (int i = 0; i < states.Count; i++)
            {
                var state = states[i];
                Bind(state.Clip);
                Bind(overrides?[state.Slot]);
            }
        }

        private void Bind(AnimationClip? clip)
        {
            if (clip is null)
            {
                return;
            }

            _ = BindingsOf(clip);
            var events = clip.Events;
            for (int i = 0; i < events.Count; i++)
            {
                _ = ReceiversOf(events[i].Operation, out _, reportMissing: false);
            }
        }

        public object CopyForInstance(Func<object?, object?> remap) => new Runtime();

        // The owner and its tree are the same objects after a renewal; Attach checks the parts are still there.
        public void RenewFrom(object original, Func<object?, object?> remap) => renewed = true;

        public void Enter(AnimationState state, float fadeSeconds)
        {
            Entries++;
            Previous = fadeSeconds > 0f && Current.State is not null ? Current : default;
            FadeElapsed = 0f;
            FadeSeconds = fadeSeconds;
            Current = new Playing { State = state, Clip = Owner!.Overrides?[state.Slot] ?? state.Clip };
        }

        /// <summary>
        /// The components answering <paramref name="operation"/>. <paramref name="fresh"/> when just looked up
        /// and none answers (the caller reports it); with <paramref name="reportMissing"/> false an operation
        /// nobody answers is left for the first call to look up and report.
        /// </summary>
        public (Component, Action<Component>)[] ReceiversOf(string operation, out bool fresh, bool reportMissing = true)
        {
            fresh = false;
            var list = Owner!.SceneObject.ComponentList;
            if (list.Count != receiverComponentCount)
            {
                // Components came or went since the receivers were looked up.
                receivers.Clear();
                receiverComponentCount = list.Count;
            }

            if (receivers.TryGetValue(operation, out var found))
            {
                return found;
            }

            int count = 0;
            foreach (var c in list)
            {
                if (OperationResolver.Resolve(c.GetType(), operation) is not null)
                {
                    count++;
                }
            }

            if (count == 0 && !reportMissing)
            {
                return NoReceivers;
            }

            found = count == 0 ? NoReceivers : new (Component, Action<Component>)[count];
            count = 0;
            foreach (var c in list)
            {
                if (OperationResolver.Resolve(c.GetType(), operation) is { } call)
                {
                    found[count++] = (c, call);
                }
            }

            receivers[operation] = found;
            fresh = found.Length == 0;
            return found;
        }

        public void ApplyPose()
        {
            var to = Current.Clip;
            var from = Previous.State is not null ? Previous.Clip : null;
            if ((to is null || to.Tracks.Count == 0) && (from is null || from.Tracks.Count == 0) && bindings.Count == 0)
            {
                return;
            }

            foreach (var b in bindings)
            {
                b.From = b.Rest;
                b.To = b.Rest;
            }

            if (from is not null)
            {
                Evaluate(from, Previous.PoseTime, toSide: false);
            }

            if (to is not null)
            {
                Evaluate(to, Current.PoseTime, toSide: true);
            }

            float weight = from is null || FadeSeconds <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeSeconds, 0f, 1f);
            foreach (var b in bindings)
            {
                var target = b.Target;
                if (target is null || target.IsDestroyed)
                {
                    continue;
                }

                var pose = weight >= 1f ? b.To : PartPose.Lerp(b.From, b.To, weight);
                target.LocalPosition = pose.Position;
                target.LocalRotation = pose.Rotation;
                target.LocalScale = pose.Scale;
            }
        }

        private void Evaluate(AnimationClip clip, float time, bool toSide)
        {
            // A clip put into the override set after the model was bound is posed through its part names:
            // its parts are the model's, bound already, so this finds them without making a table for it.
            clipBindings.TryGetValue(clip, out var parts);
            if (parts is not null && parts.Length != clip.Tracks.Count)
            {
                parts = BindingsOf(clip);
            }

            var tracks = clip.Tracks;
            for (int i = 0; i < tracks.Count; i++)
            {
                int index = parts is not null ? parts[i] : BindingOf(tracks[i].Part, clip);
                if (index < 0)
                {
                    continue;
                }

                var b = bindings[index];
                var pose = tracks[i].Pose(time, b.Rest);
                if (toSide)
                {
                    b.To = pose;
                }
                else
                {
                    b.From = pose;
                }
            }
        }

        private int[] BindingsOf(AnimationClip clip)
        {
            if (clipBindings.TryGetValue(clip, out var parts) && parts.Length == clip.Tracks.Count)
            {
                return parts;
            }

            parts = new int[clip.Tracks.Count];
            for (int i = 0; i < parts.Length; i++)
            {
                parts[i] = BindingOf(clip.Tracks[i].Part, clip);
            }

            clipBindings[clip] = parts;
            return parts;
        }

        private int BindingOf(string part, AnimationClip clip)
        {
            if (bindingByPart.TryGetValue(part, out int index))
            {
                return index;
            }

            var owner = Owner!;
            var target = Find(owner.Transform, part);
            if (target is null)
            {
                owner.LogOnce($"anim-part:{owner.Name}:{part}", $"{owner.DisplayName}: clip '{clip.Name}' poses '{part}', which the model does not have");
                bindingByPart[part] = -1;
                return -1;
            }

            var rest = new PartPose(target.LocalPosition, target.LocalRotation, target.LocalScale);
            bindings.Add(new PartBinding { Target = target, Rest = rest, From = rest, To = rest });
            index = bindings.Count - 1;
            bindingByPart[part] = index;
            return index;
        }

        private static Transform? Find(Transform root, string part) => part.Length == 0 ? root : root.FindDeep(part);

        // After a renewal the model's parts are found again (the tree is the original's shape once more) and
        // their rest poses read afresh; false when a part went missing or turned up, so binding starts over.
        private bool RefindParts()
        {
            var root = Owner!.Transform;
            foreach (var (part, index) in bindingByPart)
            {
                var target = Find(root, part);
                if ((index < 0) != (target is null))
                {
                    return false;
                }

                if (index >= 0)
                {
                    var b = bindings[index];
                    var rest = new PartPose(target!.LocalPosition, target.LocalRotation, target.LocalScale);
                    b.Target = target;
                    b.Rest = rest;
                    b.From = rest;
                    b.To = rest;
                }
            }

            return true;
        }
    }
}
