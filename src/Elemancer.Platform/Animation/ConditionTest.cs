namespace Elemancer.Platform.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionTest
{
    /// <summary>The trigger is set (the transition then consumes it).</summary>
    IsSet,
    IsTrue,
    IsFalse,
    Greater,
    Less,
    Equal,
    NotEqual,
}
