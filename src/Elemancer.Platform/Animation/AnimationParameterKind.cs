namespace Elemancer.Platform.Animation;

public enum AnimationParameterKind
{
    /// <summary>Set until a transition that tests it fires, or until reset.</summary>
    Trigger,
    Bool,
    Float,
    Int,
}
