namespace Elemancer.Platform.Audio;

/// <summary>
/// Audio output of headless runs (and of a desktop with no sound device): plays nothing, but keeps every
/// started voice and follows its playback against the engine's real time, pitch included, so sources
/// answer "is playing" as they would with sound.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Func<double> realTime;
    private readonly List<RecordedVoice> voices = [];
    private readonly Dictionary<int, RecordedVoice> live = [];
    private int nextId = 1;

    /// <param name="realTime">Seconds of real time, usually the engine's <c>Time.RealTime</c>.</param>
    public RecordingAudioOutput(Func<double> realTime) => this.realTime = realTime;

    /// <summary>Most voices kept in <see cref="Voices"/>; the oldest are forgotten first.</summary>
    public int Capacity { get; set; } = 4096;

    /// <summary>Every voice started, oldest first (up to <see cref="Capacity"/>).</summary>
    public IReadOnlyList<RecordedVoice> Voices => voices;

    public int StartVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new RecordedVoice(nextId++, source, clip, volume, pitch, loop, realTime());
        voices.Add(voice);
        if (voices.Count > Capacity)
        {
            voices.RemoveRange(0, voices.Count - Capacity);
        }

        live[voice.Id] = voice;
        return voice.Id;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (Advance(voice) is { } v)
        {
            v.Volume = volume;
            v.Pitch = pitch;
        }
    }

    public void StopVoice(int voice)
    {
        if (Advance(voice) is { } v)
        {
            v.StoppedAt = realTime();
            live.Remove(voice);
        }
    }

    public bool IsVoicePlaying(int voice) => Advance(voice) is not null;

    /// <summary>Voices started for <paramref name="source"/>, oldest first.</summary>
    public List<RecordedVoice> VoicesOf(AudioSource source)
    {
        var list = new List<RecordedVoice>();
        foreach (var v in voices)
        {
            if (ReferenceEquals(v.Source, source))
            {
                list.Add(v);
            }
        }

        return list;
    }

    public void Clear()
    {
        voices.Clear();
        live.Clear();
    }

    // Brings a live voice's position up to now; drops it (and answers null) once it has run out.
    private RecordedVoice? Advance(int id)
    {
        if (!live.TryGetValue(id, out var v))
        {
            return null;
        }

        double now = realTime();
        v.Position += Math.Max(0.0, now - v.LastUpdate) * Math.Max(0f, v.Pitch);
        v.LastUpdate = now;
        if (!v.Loop && v.Position >= v.Clip.Length)
        {
            live.Remove(id);
            return null;
        }

        return v;
    }
}
