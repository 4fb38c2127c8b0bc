namespace Elemancer.Platform.Animation;

/// <summary>
/// A transition of an animation state graph, from one state (or from any state) to another. It fires when
/// all its conditions hold and, with an exit time, once the source state has played that far (normalised;
/// values of 1 or more count whole passes). Configure it with the chained methods.
/// </summary>
public sealed class AnimationTransition
{
    private readonly AnimationStateGraph graph;
    private readonly List<TransitionCondition> conditions = [];

    internal AnimationTransition(AnimationStateGraph graph, AnimationState? from, AnimationState to)
    {
        this.graph = graph;
        From = from;
        To = to;
    }

    /// <summary>The source state, or null for a transition from any state.</summary>
    public AnimationState? From { get; }

    public AnimationState To { get; }

    public IReadOnlyList<TransitionCondition> Conditions => conditions;

    internal List<TransitionCondition> ConditionList => conditions;

    /// <summary>Normalised time of the source state from which the transition may fire, or null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Seconds of cross-fade into the destination.</summary>
    public float FadeSeconds { get; private set; }

    /// <summary>Whether a transition from any state may restart the state that is playing.</summary>
    public bool AllowsSelf { get; private set; }

    public AnimationTransition When(string parameter, ConditionTest test, float threshold = 0f)
    {
        var (index, kind) = graph.Parameter(parameter);
        bool fits = test switch
        {
            ConditionTest.IsSet => kind == AnimationParameterKind.Trigger,
            ConditionTest.IsTrue or ConditionTest.IsFalse => kind == AnimationParameterKind.Bool,
            ConditionTest.Greater or ConditionTest.Less => kind is AnimationParameterKind.Float or AnimationParameterKind.Int,
            _ => kind == AnimationParameterKind.Int,
        };
        if (!fits)
        {
            throw new ArgumentException($"condition {test} does not apply to the {kind} parameter '{parameter}'", nameof(test));
        }

        conditions.Add(new TransitionCondition(parameter, test, threshold) { ParameterIndex = index });
        return this;
    }

    public AnimationTransition WhenTrigger(string trigger) => When(trigger, ConditionTest.IsSet);

    public AnimationTransition WhenTrue(string flag) => When(flag, ConditionTest.IsTrue);

    public AnimationTransition WhenFalse(string flag) => When(flag, ConditionTest.IsFalse);

    public AnimationTransition AtExitTime(float normalizedTime)
    {
        ExitTime = Math.Max(0f, normalizedTime);
        return this;
    }

    public AnimationTransition WithFade(float seconds)
    {
        FadeSeconds = Math.Max(0f, seconds);
        return this;
    }

    public AnimationTransition AllowingSelf()
    {
        AllowsSelf = true;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "any"} -> {To.Name}";
}
