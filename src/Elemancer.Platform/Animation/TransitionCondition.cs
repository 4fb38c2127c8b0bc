namespace Elemancer.Platform.Animation;

/// <summary>One test of a transition on a parameter of the graph.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionTest Test, float Threshold)
{
    internal int ParameterIndex { get; init; }
}
