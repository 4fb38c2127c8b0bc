namespace Elemancer.Platform.Audio;

/// <summary>One sound started on a <see cref="RecordingAudioOutput"/>, with what happened to it since.</summary>
public sealed class RecordedVoice
{
    internal RecordedVoice(int id, AudioSource source, AudioClip clip, float volume, float pitch, bool loop, double startedAt)
    {
        Id = id;
        Source = source;
        Clip = clip;
        Volume = volume;
        StartPitch = pitch;
        Pitch = pitch;
        Loop = loop;
        StartedAt = startedAt;
        LastUpdate = startedAt;
    }

    public int Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    /// <summary>Volume it was started at (source volume times the request's scale).</summary>
    public float Volume { get; internal set; }

    public float StartPitch { get; }

    /// <summary>Pitch now (a source's pitch change reaches its voices still playing).</summary>
    public float Pitch { get; internal set; }

    public bool Loop { get; }

    /// <summary>Real time of the engine when it started.</summary>
    public double StartedAt { get; }

    /// <summary>Real time it was stopped, or null if it was not.</summary>
    public double? StoppedAt { get; internal set; }

    /// <summary>Clip seconds played so far.</summary>
    internal double Position { get; set; }

    internal double LastUpdate { get; set; }
}
