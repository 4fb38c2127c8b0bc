using System.Numerics;

namespace Elemancer.Platform.Hosting;

/// <summary>
/// A short, subtle shake of the whole picture, added by pulses (the desktop stand-in for the phone's
/// vibrator) and read by the host when it draws. The camera rig never sees it.
/// </summary>
public sealed class ScreenShake
{
    private readonly List<(double Start, float Duration, float Amplitude)> pulses = [];

    /// <summary>Largest offset in pixels a full-strength pulse gives.</summary>
    public float MaxOffsetPixels { get; set; } = 6f;

    /// <summary>Adds a pulse of strength <paramref name="amplitude01"/> (0 to 1) lasting <paramref name="durationSeconds"/> of real time.</summary>
    public void AddPulse(double realTimeNow, float amplitude01, float durationSeconds)
    {
        if (amplitude01 <= 0f || durationSeconds <= 0f)
        {
            return;
        }

        // Pulses that are over go here too: a host that never draws (headless runs) never asks for the offset.
        Prune(realTimeNow);
        pulses.Add((realTimeNow, Math.Min(durationSeconds, 1f), Math.Clamp(amplitude01, 0f, 1f)));
    }

    /// <summary>Pulses held, over ones not yet dropped included.</summary>
    internal int HeldPulses => pulses.Count;

    /// <summary>Number of pulses still shaking at <paramref name="realTimeNow"/>.</summary>
    public int ActivePulses(double realTimeNow)
    {
        int n = 0;
        foreach (var p in pulses)
        {
            if (realTimeNow < p.Start + p.Duration)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Picture offset in pixels at <paramref name="realTimeNow"/>: the strongest live pulse, fading out over its length.</summary>
    public Vector2 Offset(double realTimeNow)
    {
        Prune(realTimeNow);
        float strength = 0f;
        foreach (var p in pulses)
        {
            float left = (float)(1.0 - ((realTimeNow - p.Start) / p.Duration));
            strength = Math.Max(strength, p.Amplitude * left);
        }

        if (strength <= 0f)
        {
            return Vector2.Zero;
        }

        // Two incommensurate sines give a jitter that never repeats visibly.
        float t = (float)realTimeNow;
        return new Vector2(float.Sin(t * 91f), float.Sin((t * 73f) + 1.3f)) * (strength * MaxOffsetPixels);
    }

    private void Prune(double realTimeNow)
    {
        for (int i = pulses.Count - 1; i >= 0; i--)
        {
            if (realTimeNow >= pulses[i].Start + pulses[i].Duration)
            {
                pulses.RemoveAt(i);
            }
        }
    }
}
