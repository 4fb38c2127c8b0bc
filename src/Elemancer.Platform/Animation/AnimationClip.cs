namespace Elemancer.Platform.Animation;

/// <summary>
/// A procedural animation clip: a length, looping or not, tracks that pose named parts of a model over
/// normalised time, and events at given times. Clips are data shared by every model that plays them.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipEvent> events = [];
    private readonly List<ClipTrack> tracks = [];

    public AnimationClip(string name, float duration, bool looping = false)
    {
        Name = name;
        Duration = duration > 0f ? duration : 0f;
        Looping = looping;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass at playback speed 1.</summary>
    public float Duration { get; }

    public bool Looping { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    public IReadOnlyList<ClipTrack> Tracks => tracks;

    /// <summary>Adds an event calling <paramref name="operation"/> at <paramref name="time"/> seconds (clamped into the clip).</summary>
    public AnimationClip AddEvent(float time, string operation)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        var e = new ClipEvent(Math.Clamp(time, 0f, Duration), operation);
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > e.Time)
        {
            at--;
        }

        events.Insert(at, e);
        return this;
    }

    /// <summary>Adds a track posing the part named <paramref name="part"/> ("" for the model itself).</summary>
    public AnimationClip AddTrack(string part, PartPoseFunction pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        tracks.Add(new ClipTrack(part ?? string.Empty, pose));
        return this;
    }

    public override string ToString() => Name;
}
