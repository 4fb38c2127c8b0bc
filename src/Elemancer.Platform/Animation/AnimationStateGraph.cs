namespace Elemancer.Platform.Animation;

/// <summary>
/// The authored part of an animation state machine: parameters (triggers, bools, floats, ints), states
/// with their clips and override slots, and transitions between them. A graph is data: many models play
/// the same graph, each with its own parameter values and playback (see <see cref="AnimationStateMachine"/>).
/// </summary>
public sealed class AnimationStateGraph
{
    private readonly List<(string Name, AnimationParameterKind Kind, float Default)> parameters = [];
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimationState> states = [];
    private readonly Dictionary<string, AnimationState> stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimationTransition> anyStateTransitions = [];
    private string? entryState;

    public IReadOnlyList<AnimationState> States => states;

    internal List<AnimationTransition> AnyStateTransitions => anyStateTransitions;

    internal int ParameterCount => parameters.Count;

    /// <summary>The state a model starts in (the first added unless set).</summary>
    public string? EntryState
    {
        get => entryState ?? (states.Count > 0 ? states[0].Name : null);
        set
        {
            if (value is not null && !stateByName.ContainsKey(value))
            {
                throw new ArgumentException($"no state '{value}'", nameof(value));
            }

            entryState = value;
        }
    }

    public AnimationStateGraph AddTrigger(string name) => AddParameter(name, AnimationParameterKind.Trigger, 0f);

    public AnimationStateGraph AddBool(string name, bool initial = false) => AddParameter(name, AnimationParameterKind.Bool, initial ? 1f : 0f);

    public AnimationStateGraph AddFloat(string name, float initial = 0f) => AddParameter(name, AnimationParameterKind.Float, initial);

    public AnimationStateGraph AddInt(string name, int initial = 0) => AddParameter(name, AnimationParameterKind.Int, initial);

    /// <summary>Adds a state playing <paramref name="clip"/>; <paramref name="slot"/> names its override slot (the clip's name by default).</summary>
    public AnimationState AddState(string name, AnimationClip? clip, string? slot = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (stateByName.ContainsKey(name))
        {
            throw new ArgumentException($"state '{name}' exists already", nameof(name));
        }

        var state = new AnimationState(states.Count, name, clip, slot ?? clip?.Name ?? name, speed);
        states.Add(state);
        stateByName.Add(name, state);
        return state;
    }

    public AnimationTransition AddTransition(string from, string to)
    {
        var source = State(from);
        var transition = new AnimationTransition(this, source, State(to));
        source.Transitions.Add(transition);
        return transition;
    }

    /// <summary>A transition tested in every state, before the state's own transitions.</summary>
    public AnimationTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimationTransition(this, null, State(to));
        anyStateTransitions.Add(transition);
        return transition;
    }

    public AnimationState State(string name) =>
        stateByName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"no state '{name}'", nameof(name));

    public bool HasParameter(string name) => parameterIndex.ContainsKey(name);

    internal AnimationState? FindState(string name) => stateByName.GetValueOrDefault(name);

    internal bool TryGetParameter(string name, out int index, out AnimationParameterKind kind)
    {
        if (parameterIndex.TryGetValue(name, out index))
        {
            kind = parameters[index].Kind;
            return true;
        }

        kind = default;
        return false;
    }

    internal (int Index, AnimationParameterKind Kind) Parameter(string name) =>
        TryGetParameter(name, out int index, out var kind) ? (index, kind) : throw new ArgumentException($"no parameter '{name}'", nameof(name));

    internal float DefaultOf(int index) => parameters[index].Default;

    private AnimationStateGraph AddParameter(string name, AnimationParameterKind kind, float initial)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!parameterIndex.TryAdd(name, parameters.Count))
        {
            throw new ArgumentException($"parameter '{name}' exists already", nameof(name));
        }

        parameters.Add((name, kind, initial));
        return this;
    }
}
