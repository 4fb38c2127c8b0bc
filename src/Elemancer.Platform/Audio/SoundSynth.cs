namespace Elemancer.Platform.Audio;

/// <summary>
/// Small building blocks for sounds made in code: tones, noise bursts and chirps with a short attack and
/// an exponential decay, mixed into one buffer and levelled so nothing clips.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Silence(float seconds, int sampleRate = DefaultSampleRate) =>
        new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];

    /// <summary>Adds a tone whose frequency glides from <paramref name="startHz"/> to <paramref name="endHz"/> (a chirp when they differ).</summary>
    public static void AddTone(float[] buffer, float atSeconds, float seconds, float startHz, float endHz, float gain, Waveform shape = Waveform.Sine, float decay = 4f, int sampleRate = DefaultSampleRate)
    {
        int start = (int)(atSeconds * sampleRate);
        int count = (int)(seconds * sampleRate);
        double phase = 0;
        for (int i = 0; i < count && start + i < buffer.Length; i++)
        {
            if (start + i < 0)
            {
                continue;
            }

            float t = i / (float)count;
            double hz = startHz + ((endHz - startHz) * t);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
            float wave = shape switch
            {
                Waveform.Triangle => (float)(4.0 * Math.Abs(phase - 0.5) - 1.0),
                Waveform.Square => phase < 0.5 ? 0.6f : -0.6f,
                Waveform.Saw => (float)((2.0 * phase) - 1.0) * 0.7f,
                _ => (float)Math.Sin(phase * 2.0 * Math.PI),
            };
            buffer[start + i] += wave * gain * Envelope(i, count, decay, sampleRate);
        }
    }

    /// <summary>Adds a burst of noise, low-passed by <paramref name="smoothing"/> (0 = white, near 1 = rumble).</summary>
    public static void AddNoise(float[] buffer, float atSeconds, float seconds, float gain, float smoothing, int seed, float decay = 6f, int sampleRate = DefaultSampleRate)
    {
        int start = (int)(atSeconds * sampleRate);
        int count = (int)(seconds * sampleRate);
        uint state = unchecked((uint)seed * 2654435761u) | 1u;
        float low = 0f;
        float a = Math.Clamp(smoothing, 0f, 0.999f);
        for (int i = 0; i < count && start + i < buffer.Length; i++)
        {
            // xorshift keeps the same sound for the same seed everywhere.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state / (float)uint.MaxValue * 2f) - 1f;
            low = (a * low) + ((1f - a) * white);
            if (start + i >= 0)
            {
                buffer[start + i] += low * gain * Envelope(i, count, decay, sampleRate) * (1f + (a * 2f));
            }
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (never above 1).</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (var s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        float k = Math.Clamp(peak, 0f, 1f) / max;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
    }

    /// <summary>Loudest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (var s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        return max;
    }

    // 5 ms attack against clicks, exponential decay, and a 10 ms fade so the tail ends at zero.
    private static float Envelope(int i, int count, float decay, int sampleRate)
    {
        float t = i / (float)sampleRate;
        float attack = Math.Min(1f, t / 0.005f);
        float release = Math.Min(1f, (count - i) / (0.01f * sampleRate));
        return attack * release * (float)Math.Exp(-decay * t);
    }
}
