using Elemancer.Platform.Core;

namespace Elemancer.Platform.Audio;

/// <summary>
/// A component that plays sound: its own clip (<see cref="Play"/>, optionally looping and started when the
/// source comes to life) and any number of overlapping one-shots (<see cref="PlayOnce"/>). Volume and pitch
/// apply to everything it plays, also to sounds already playing. A disabled source plays nothing and
/// disabling it silences it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(int Voice, float Scale)> voices = new(8);
    private IAudioOutput? output;
    private int mainVoice;
    private float volume = 1f;
    private float pitch = 1f;

    /// <summary>The source's own clip, played by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Refresh();
        }
    }

    /// <summary>Playback speed and pitch together; 1 is as recorded.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? value : 1f;
            Refresh();
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Start the own clip whenever the source becomes enabled (a theme on its object).</summary>
    public bool PlayWhenEnabled { get; set; }

    /// <summary>True while anything started by this source is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (output is not null && SceneObject.Engine is not null)
            {
                _ = Output;
            }

            Prune();
            return voices.Count > 0;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> times the source's volume, over whatever plays already.</summary>
    public void PlayOnce(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        Prune();
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        int voice = Output.StartVoice(this, clip, volume * scale, pitch, loop: false);
        if (voice != 0)
        {
            voices.Add((voice, scale));
        }
    }

    /// <summary>Starts the own clip from its beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        if (mainVoice != 0)
        {
            Output.StopVoice(mainVoice);
            RemoveVoice(mainVoice);
        }

        Prune();
        mainVoice = Output.StartVoice(this, Clip, volume, pitch, Loop);
        if (mainVoice != 0)
        {
            voices.Add((mainVoice, 1f));
        }
    }

    /// <summary>Stops everything this source plays: its clip and every one-shot.</summary>
    public void Stop()
    {
        if (output is not null)
        {
            foreach (var v in voices)
            {
                output.StopVoice(v.Voice);
            }
        }

        voices.Clear();
        mainVoice = 0;
    }

    protected internal override void OnCreated()
    {
        // A copy of a playing source must not take over the original's voices.
        voices.Clear();
        mainVoice = 0;
        output = null;
    }

    protected internal override void OnEnabled()
    {
        if (PlayWhenEnabled)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    // The host may register its output after the scene came to life (sources then played on the
    // headless recorder): the source moves over, taking its looping clip with it.
    private IAudioOutput Output
    {
        get
        {
            var current = AudioOutputs.For(Engine);
            if (ReferenceEquals(current, output))
            {
                return current;
            }

            bool resumeLoop = output is not null && mainVoice != 0 && Loop && output.IsVoicePlaying(mainVoice);
            Stop();
            output = current;
            if (resumeLoop && Clip is not null)
            {
                mainVoice = current.StartVoice(this, Clip, volume, pitch, loop: true);
                if (mainVoice != 0)
                {
                    voices.Add((mainVoice, 1f));
                }
            }

            return current;
        }
    }

    private void Refresh()
    {
        if (output is null)
        {
            return;
        }

        foreach (var v in voices)
        {
            output.SetVoice(v.Voice, volume * v.Scale, pitch);
        }
    }

    private void RemoveVoice(int voice)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Voice == voice)
            {
                voices.RemoveAt(i);
            }
        }
    }

    private void Prune()
    {
        if (output is null)
        {
            return;
        }

        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (!output.IsVoicePlaying(voices[i].Voice))
            {
                if (voices[i].Voice == mainVoice)
                {
                    mainVoice = 0;
                }

                voices.RemoveAt(i);
            }
        }
    }
}
