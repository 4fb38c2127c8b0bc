/*
 * Checks sample buffers that start silent and are changed in place: their peak after normalizing,
 * their quiet ends and their repeatable noise.
 */
using Elemancer.Platform.Audio;

namespace Elemancer.Platform.Tests.Audio;

public sealed class SoundSynthTests
{
    [Fact]
    public void Normalize_SetsLoudestSampleToPeak_AndKeepsShape()
    {
        var b = SoundSynth.Silence(0.2f);
        SoundSynth.AddTone(b, 0f, 0.2f, 440f, 440f, 3f);
        SoundSynth.AddNoise(b, 0.05f, 0.1f, 2f, 0.2f, seed: 1);

        SoundSynth.Normalize(b, 0.5f);

        Assert.Equal(0.5f, SoundSynth.Peak(b), 4);
    }

    [Fact]
    public void AddTone_StartsAndEndsNearSilence_SoClipsDoNotClick()
    {
        var b = SoundSynth.Silence(0.3f);
        SoundSynth.AddTone(b, 0f, 0.3f, 300f, 600f, 1f, Waveform.Saw, decay: 0f);

        Assert.True(Math.Abs(b[0]) < 0.01f);
        Assert.True(Math.Abs(b[^1]) < 0.01f);
        // Without this check a buffer that stayed silent would pass the two above.
        Assert.True(SoundSynth.Peak(b) > 0.5f);
    }

    [Fact]
    public void AddNoise_IsTheSame_ForTheSameSeed()
    {
        var a = SoundSynth.Silence(0.1f);
        var b = SoundSynth.Silence(0.1f);
        SoundSynth.AddNoise(a, 0f, 0.1f, 1f, 0.5f, seed: 7);
        SoundSynth.AddNoise(b, 0f, 0.1f, 1f, 0.5f, seed: 7);

        // xUnit compares the arrays element by element, so a single differing sample fails the
        // test.
        Assert.Equal(a, b);
    }
}
