namespace Elemancer.Platform.Animation;

/// <summary>A state of an animation state graph: the clip it plays (through its override slot) and its own speed factor.</summary>
public sealed class AnimationState
{
    internal AnimationState(int index, string name, AnimationClip? clip, string slot, float speed)
    {
        Index = index;
        Name = name;
        Clip = clip;
        Slot = slot;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>The clip played unless an override set fills <see cref="Slot"/>.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>The override slot of this state (the clip's name unless given).</summary>
    public string Slot { get; }

    public float Speed { get; }

    internal int Index { get; }

    internal List<AnimationTransition> Transitions { get; } = [];

    public override string ToString() => Name;
}
