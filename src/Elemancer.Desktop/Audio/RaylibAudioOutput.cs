using Elemancer.Platform.Audio;
using Raylib_cs;

namespace Elemancer.Desktop.Audio;

/// <summary>
/// Plays the game's voices on the sound card. Each clip is uploaded once as a sound; every voice plays on
/// an alias of it (aliases share the samples but play independently), so one-shots of a clip overlap.
/// Looping voices are restarted when they run out.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // More overlapping copies of one clip than this and the oldest gives way.
    private const int MaxVoicesPerClip = 12;

    private readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private int nextId = 1;

    public int ActiveVoices => voices.Count;

    /// <summary>Uploads a clip ahead of its first use, so that first play does not stall a frame.</summary>
    public void Preload(AudioClip clip) => SoundsOf(clip);

    public int StartVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        var sounds = SoundsOf(clip);
        var alias = TakeAlias(sounds);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, pitch));
        Raylib.PlaySound(alias);
        int id = nextId++;
        voices[id] = new Voice(sounds, alias, loop, id);
        sounds.Busy.Add(id);
        return id;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
            Raylib.SetSoundPitch(v.Alias, Math.Max(0.01f, pitch));
        }
    }

    public void StopVoice(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Raylib.StopSound(v.Alias);
            Release(v);
        }
    }

    public bool IsVoicePlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Alias));

    /// <summary>Once a frame: restarts loops that ran out and frees aliases of finished one-shots.</summary>
    public void Frame()
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.Alias))
            {
                continue;
            }

            if (v.Loop)
            {
                Raylib.PlaySound(v.Alias);
            }
            else
            {
                finished.Add(id);
            }
        }

        foreach (int id in finished)
        {
            Release(voices[id]);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            Raylib.StopSound(v.Alias);
        }

        voices.Clear();
        foreach (var sounds in clips.Values)
        {
            foreach (var alias in sounds.Aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(sounds.Main);
        }

        clips.Clear();
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var existing))
        {
            return existing;
        }

        // 16-bit mono: half the memory of floats and what every device takes.
        var pcm = new short[Math.Max(1, clip.SampleCount)];
        var samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)Math.Round(samples[i] * 32767f), -32767, 32767);
        }

        Sound sound;
        fixed (short* p = pcm)
        {
            // Frames per channel, despite the field's name; the sound keeps its own copy of the data.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        var created = new ClipSounds(sound);
        clips[clip] = created;
        return created;
    }

    private Sound TakeAlias(ClipSounds sounds)
    {
        if (sounds.Free.Count > 0)
        {
            var alias = sounds.Free[^1];
            sounds.Free.RemoveAt(sounds.Free.Count - 1);
            return alias;
        }

        if (sounds.Aliases.Count < MaxVoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(sounds.Main);
            sounds.Aliases.Add(alias);
            return alias;
        }

        // Every copy is busy: the oldest voice of this clip gives up its alias.
        var oldest = voices[sounds.Busy[0]];
        Raylib.StopSound(oldest.Alias);
        Release(oldest);
        var reused = sounds.Free[^1];
        sounds.Free.RemoveAt(sounds.Free.Count - 1);
        return reused;
    }

    private void Release(Voice v)
    {
        voices.Remove(v.Id);
        v.Sounds.Busy.Remove(v.Id);
        v.Sounds.Free.Add(v.Alias);
    }

    private sealed class ClipSounds(Sound main)
    {
        public Sound Main { get; } = main;

        public List<Sound> Aliases { get; } = [];

        public List<Sound> Free { get; } = [];

        public List<int> Busy { get; } = [];
    }

    private sealed record Voice(ClipSounds Sounds, Sound Alias, bool Loop, int Id);
}
