/*
 * Checks the game's sound clips by measuring their samples, without playing them: loudness,
 * length, a quiet end, distinct cast sounds and a smooth theme loop. Brightness supplies the
 * measure that tells the cast sounds apart.
 */
using Elemancer.Game.Content;
using Elemancer.Platform.Audio;

namespace Elemancer.Game.Tests.Services;

public sealed class SoundsTests
{
    [Fact]
    public void EveryClip_IsAudibleButQuiet_AndEndsInSilence()
    {
        foreach (var clip in Sounds.All)
        {
            float peak = SoundSynth.Peak(clip.Samples);
            Assert.InRange(peak, 0.1f, 0.6f);
            // A last sample near zero avoids a click when the clip ends.
            Assert.True(Math.Abs(clip.Samples[^1]) < 0.01f, clip.Name);
            Assert.InRange(clip.Length, 0.2f, 8.5f);
        }
    }

    [Fact]
    public void CastSounds_DifferPerElement()
    {
        AudioClip[] casts = [Sounds.FireCast, Sounds.WaterCast, Sounds.AirCast, Sounds.EarthCast];

        Assert.Equal(4, casts.Select(c => c.Name).Distinct().Count());
        // Different names could still hold the same wave, so the sound itself is compared too, at
        // a grain of about 10 crossings per second.
        Assert.Equal(4, casts.Select(c => Brightness(c)).Select(b => Math.Round(b, 2)).Distinct().Count());
    }

    [Fact]
    public void ThemeLoop_JoinsWithoutAClick()
    {
        var theme = Sounds.Theme.Samples;

        // A loop goes from the last sample straight to the first, so a gap between them would be
        // heard on each pass.
        Assert.True(Math.Abs(theme[^1] - theme[0]) < 0.01f);
    }

    // How often the wave crosses zero per second: a rough measure of how bright it sounds.
    private static double Brightness(AudioClip clip)
    {
        var s = clip.Samples;
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                crossings++;
            }
        }

        // The result is in thousands of crossings per second: a 500 Hz tone crosses zero 1000
        // times a second and gives 1.0.
        return crossings / (double)clip.Length / 1000.0;
    }
}
