using Elemancer.Platform.Audio;

namespace Elemancer.Game.Content;

/// <summary>
/// The game's sounds, synthesized once on first use and shared: a whoosh per element for casts, a
/// thump-and-crackle explosion, a rising three-note win jingle, a soft low loss tone and a gentle theme
/// loop. All quiet and levelled well below full scale, so several at once do not clip.
/// </summary>
public static class Sounds
{
    private const int Rate = SoundSynth.DefaultSampleRate;

    private static readonly Lazy<AudioClip> FireCastClip = new(() => Make("fire_cast", 0.38f, 0.45f, b =>
    {
        SoundSynth.AddNoise(b, 0f, 0.38f, 0.8f, 0.55f, seed: 11, decay: 7f);
        SoundSynth.AddTone(b, 0f, 0.3f, 260f, 520f, 0.25f, Waveform.Saw, decay: 9f);
    }));

    private static readonly Lazy<AudioClip> WaterCastClip = new(() => Make("water_cast", 0.34f, 0.45f, b =>
    {
        SoundSynth.AddTone(b, 0f, 0.16f, 480f, 920f, 0.6f, Waveform.Sine, decay: 10f);
        SoundSynth.AddTone(b, 0.09f, 0.16f, 620f, 1100f, 0.45f, Waveform.Sine, decay: 12f);
        SoundSynth.AddNoise(b, 0f, 0.34f, 0.35f, 0.85f, seed: 23, decay: 8f);
    }));

    private static readonly Lazy<AudioClip> AirCastClip = new(() => Make("air_cast", 0.42f, 0.4f, b =>
    {
        SoundSynth.AddNoise(b, 0f, 0.42f, 0.9f, 0.3f, seed: 37, decay: 5f);
        SoundSynth.AddTone(b, 0.02f, 0.35f, 900f, 1500f, 0.12f, Waveform.Sine, decay: 6f);
    }));

    private static readonly Lazy<AudioClip> EarthCastClip = new(() => Make("earth_cast", 0.36f, 0.5f, b =>
    {
        SoundSynth.AddTone(b, 0f, 0.3f, 130f, 55f, 0.9f, Waveform.Sine, decay: 8f);
        SoundSynth.AddNoise(b, 0f, 0.36f, 0.6f, 0.93f, seed: 41, decay: 7f);
    }));

    private static readonly Lazy<AudioClip> ExplosionClip = new(() => Make("explosion", 0.9f, 0.6f, b =>
    {
        SoundSynth.AddTone(b, 0f, 0.6f, 95f, 38f, 1f, Waveform.Sine, decay: 5f);
        SoundSynth.AddNoise(b, 0f, 0.9f, 0.9f, 0.6f, seed: 53, decay: 4.5f);
        SoundSynth.AddNoise(b, 0.05f, 0.5f, 0.4f, 0.1f, seed: 59, decay: 9f);
    }));

    // A dull, muffled knock: a low pitch that drops fast under a short soft noise, no bright crackle.
    private static readonly Lazy<AudioClip> BlockClip = new(() => Make("shield_block", 0.3f, 0.5f, b =>
    {
        SoundSynth.AddTone(b, 0f, 0.26f, 150f, 70f, 1f, Waveform.Sine, decay: 14f);
        SoundSynth.AddTone(b, 0f, 0.12f, 300f, 140f, 0.25f, Waveform.Triangle, decay: 22f);
        SoundSynth.AddNoise(b, 0f, 0.12f, 0.35f, 0.95f, seed: 67, decay: 30f);
    }));

    private static readonly Lazy<AudioClip> WinClip = new(() => Make("win_jingle", 1.2f, 0.5f, b =>
    {
        // C5, E5, G5, then the octave held.
        float[] notes = [523.25f, 659.25f, 783.99f];
        for (int i = 0; i < notes.Length; i++)
        {
            SoundSynth.AddTone(b, i * 0.16f, 0.3f, notes[i], notes[i], 0.7f, Waveform.Triangle, decay: 5f);
        }

        SoundSynth.AddTone(b, 0.48f, 0.7f, 1046.5f, 1046.5f, 0.5f, Waveform.Triangle, decay: 3f);
        SoundSynth.AddTone(b, 0.48f, 0.7f, 523.25f, 523.25f, 0.35f, Waveform.Sine, decay: 3f);
    }));

    private static readonly Lazy<AudioClip> LoseClip = new(() => Make("loss_tone", 0.9f, 0.35f, b =>
    {
        SoundSynth.AddTone(b, 0f, 0.9f, 220f, 170f, 0.8f, Waveform.Sine, decay: 2.5f);
        SoundSynth.AddTone(b, 0f, 0.9f, 110f, 85f, 0.4f, Waveform.Triangle, decay: 2.5f);
    }));

    private static readonly Lazy<AudioClip> ThemeClip = new(() => Make("theme_loop", 8f, 0.22f, b =>
    {
        // A slow pentatonic figure over a soft drone; every note dies out before the loop point.
        float[] figure = [392f, 440f, 523.25f, 587.33f, 659.25f, 587.33f, 523.25f, 440f];
        for (int bar = 0; bar < 2; bar++)
        {
            for (int i = 0; i < figure.Length; i++)
            {
                float at = (bar * 4f) + (i * 0.5f);
                float hz = bar == 1 && i % 4 == 3 ? figure[i] * 0.75f : figure[i];
                SoundSynth.AddTone(b, at, 0.48f, hz, hz, 0.5f, Waveform.Triangle, decay: 3f);
            }

            SoundSynth.AddTone(b, bar * 4f, 3.95f, bar == 0 ? 196f : 174.61f, bar == 0 ? 196f : 174.61f, 0.35f, Waveform.Sine, decay: 0.4f);
        }
    }));

    public static AudioClip FireCast => FireCastClip.Value;

    public static AudioClip WaterCast => WaterCastClip.Value;

    public static AudioClip AirCast => AirCastClip.Value;

    public static AudioClip EarthCast => EarthCastClip.Value;

    public static AudioClip Explosion => ExplosionClip.Value;

    /// <summary>A spell hit a shield.</summary>
    public static AudioClip Block => BlockClip.Value;

    public static AudioClip Win => WinClip.Value;

    public static AudioClip Lose => LoseClip.Value;

    /// <summary>Eight seconds that loop seamlessly.</summary>
    public static AudioClip Theme => ThemeClip.Value;

    /// <summary>Every clip, for checks and for loading them onto the sound card up front.</summary>
    public static IReadOnlyList<AudioClip> All => [FireCast, WaterCast, AirCast, EarthCast, Explosion, Block, Win, Lose, Theme, .. SpellSounds.All];

    internal static AudioClip Make(string name, float seconds, float peak, Action<float[]> compose)
    {
        var buffer = SoundSynth.Silence(seconds, Rate);
        compose(buffer);
        SoundSynth.Normalize(buffer, peak);
        return new AudioClip(name, Rate, buffer);
    }
}
