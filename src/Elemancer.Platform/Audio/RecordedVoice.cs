namespace Elemancer.Platform.Audio;

/// <summary>One sound started on a <see cref="RecordingAudioOutput"/>, with what happened to it since.</summary>
public sealed class RecordedVoice
{
    internal RecordedVoice()
    {
        Source = null!;
        Clip = null!;
    }

    public int Id { get; private set; }

    public AudioSource Source { get; private set; }

    public AudioClip Clip { get; private set; }

    /// <summary>Volume it was started at (source volume times the request's scale).</summary>
    public float Volume { get; internal set; }

    public float StartPitch { get; private set; }

    /// <summary>Pitch now (a source's pitch change reaches its voices still playing).</summary>
    public float Pitch { get; internal set; }

    public bool Loop { get; private set; }

    /// <summary>Real time of the engine when it started.</summary>
    public double StartedAt { get; private set; }

    /// <summary>Real time it was stopped, or null if it was not.</summary>
    public double? StoppedAt { get; internal set; }

    /// <summary>Clip seconds played so far.</summary>
    internal double Position { get; set; }

    internal double LastUpdate { get; set; }

    internal bool InHistory { get; set; }

    internal bool IsLive { get; set; }

    // Every field is set, so a reused record carries nothing over from the voice it was before.
    internal void Start(int id, AudioSource source, AudioClip clip, float volume, float pitch, bool loop, double startedAt)
    {
        Id = id;
        Source = source;
        Clip = clip;
        Volume = volume;
        StartPitch = pitch;
        Pitch = pitch;
        Loop = loop;
        StartedAt = startedAt;
        StoppedAt = null;
        Position = 0.0;
        LastUpdate = startedAt;
        IsLive = true;
    }

    // A spare record holds on to no source or clip.
    internal void Release()
    {
        Source = null!;
        Clip = null!;
    }
}
