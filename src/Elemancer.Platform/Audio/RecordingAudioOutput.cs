namespace Elemancer.Platform.Audio;

/// <summary>
/// Audio output of headless runs (and of a desktop with no sound device): plays nothing, but keeps every
/// started voice and follows its playback against the engine's real time, pitch included, so sources
/// answer "is playing" as they would with sound.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>Voices kept in <see cref="Voices"/> unless told otherwise.</summary>
    public const int DefaultCapacity = 256;

    private readonly Func<double> realTime;
    private readonly List<RecordedVoice> voices;
    private readonly Dictionary<int, RecordedVoice> live = new(64);

    // Voice records neither kept in the history nor playing, ready for the next start: a game that plays
    // a sound per cast makes no garbage once the history is full, and none before it either.
    private readonly Stack<RecordedVoice> spare;
    private int capacity;
    private int nextId = 1;

    /// <param name="realTime">Seconds of real time, usually the engine's <c>Time.RealTime</c>.</param>
    public RecordingAudioOutput(Func<double> realTime)
    {
        this.realTime = realTime;
        voices = new List<RecordedVoice>(DefaultCapacity);
        spare = new Stack<RecordedVoice>(DefaultCapacity);
        Capacity = DefaultCapacity;
    }

    /// <summary>
    /// Most voices kept in <see cref="Voices"/>; the oldest are forgotten first, and a forgotten record that
    /// no longer plays is reused for a later voice (read what a test needs before that many more start).
    /// </summary>
    public int Capacity
    {
        get => capacity;
        set
        {
            capacity = Math.Max(1, value);
            Forget(voices.Count - capacity);
            voices.Capacity = Math.Max(voices.Capacity, capacity + 1);
            while (spare.Count > capacity)
            {
                spare.Pop();
            }

            // Enough records for a full history with one voice still playing past it.
            while (spare.Count + voices.Count < capacity + 1)
            {
                spare.Push(new RecordedVoice());
            }
        }
    }

    /// <summary>Every voice started, oldest first (up to <see cref="Capacity"/>).</summary>
    public IReadOnlyList<RecordedVoice> Voices => voices;

    public int StartVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = spare.Count > 0 ? spare.Pop() : new RecordedVoice();
        voice.Start(nextId++, source, clip, volume, pitch, loop, realTime());
        voice.InHistory = true;
        voices.Add(voice);
        Forget(voices.Count - capacity);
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
            EndLife(v);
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
        Forget(voices.Count);
        foreach (var v in live.Values)
        {
            v.IsLive = false;
            Recycle(v);
        }

        live.Clear();
    }

    // Drops the oldest voices from the history; those no longer playing go back to the spares.
    private void Forget(int count)
    {
        if (count <= 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            voices[i].InHistory = false;
            Recycle(voices[i]);
        }

        voices.RemoveRange(0, count);
    }

    private void EndLife(RecordedVoice v)
    {
        live.Remove(v.Id);
        v.IsLive = false;
        Recycle(v);
    }

    private void Recycle(RecordedVoice v)
    {
        if (!v.InHistory && !v.IsLive && spare.Count <= capacity)
        {
            v.Release();
            spare.Push(v);
        }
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
            EndLife(v);
            return null;
        }

        return v;
    }
}
