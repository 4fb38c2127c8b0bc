namespace Elemancer.Platform.Animation;

/// <summary>
/// Replaces the clips of named slots of an animation state graph. A set is shared by reference: every model
/// that uses it (every copy of a template carrying it) sees a swap, from the next time it enters the state.
/// </summary>
public sealed class AnimationOverrideSet
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    public AnimationOverrideSet(string name = "overrides")
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The clip of <paramref name="slot"/>, or null when the slot keeps the graph's own clip.</summary>
    public AnimationClip? this[string slot]
    {
        get => clips.TryGetValue(slot, out var clip) ? clip : null;
        set
        {
            if (value is null)
            {
                clips.Remove(slot);
            }
            else
            {
                clips[slot] = value;
            }
        }
    }

    public int Count => clips.Count;

    public void SetClip(string slot, AnimationClip? clip) => this[slot] = clip;

    public AnimationClip? GetClip(string slot) => this[slot];

    public override string ToString() => Name;
}
