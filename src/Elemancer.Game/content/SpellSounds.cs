/*
 * Synthesizes the cast sounds in code, so no recordings are loaded here. Each sound has a private
 * Lazy field, whose lambda layers tones and noise into the buffer b, and a public property that
 * reads its Value. The first read runs the synthesis through Sounds.Make; later reads return the
 * same AudioClip. With Lazy's default mode, one thread runs the lambda while others wait for its
 * result.
 */
using Elemancer.Platform.Audio;

namespace Elemancer.Game.Content;

/// <summary>
/// Cast sounds of the particle spells and held streams, synthesized once on first use: a bloop for the
/// bubble, a rumble and cracks for the rocks, a roar, a hiss and a rush for the three sprays, and longer,
/// fuller versions for the two held streams.
/// </summary>
public static class SpellSounds
{
    /// <summary>
    /// The second tone starts at 0.16 and lasts 0.2, so it ends at 0.36, inside the 0.4 given to
    /// Make. Keep start plus length within that figure when retiming a layer.
    /// </summary>
    private static readonly Lazy<AudioClip> WaterBubbleClip = new(() => Sounds.Make("water_bubble_cast", 0.4f, 0.45f, b =>
    {
        SoundSynth.AddTone(b, 0f, 0.22f, 220f, 760f, 0.8f, Waveform.Sine, decay: 7f);
        SoundSynth.AddTone(b, 0.16f, 0.2f, 380f, 980f, 0.4f, Waveform.Sine, decay: 10f);
        SoundSynth.AddNoise(b, 0f, 0.4f, 0.2f, 0.9f, seed: 61, decay: 9f);
    }));

    private static readonly Lazy<AudioClip> EarthRocksClip = new(() => Sounds.Make("earth_rocks_cast", 0.6f, 0.5f, b =>
    {
        SoundSynth.AddTone(b, 0f, 0.55f, 90f, 45f, 0.9f, Waveform.Triangle, decay: 4f);
        SoundSynth.AddNoise(b, 0f, 0.6f, 0.7f, 0.95f, seed: 67, decay: 4f);
        // Four short cracks start at 0.08, 0.19, 0.30 and 0.41, the last ending at 0.46 of 0.6.
        // Seeds 71 to 74 make each crack different, and no other clip here uses them.
        for (int i = 0; i < 4; i++)
        {
            SoundSynth.AddNoise(b, 0.08f + (i * 0.11f), 0.05f, 0.5f, 0.2f, seed: 71 + i, decay: 40f);
        }
    }));

    private static readonly Lazy<AudioClip> FireStreamClip = new(() => Sounds.Make("fire_stream_cast", 0.6f, 0.45f, b =>
    {
        SoundSynth.AddNoise(b, 0f, 0.6f, 0.9f, 0.75f, seed: 79, decay: 3.5f);
        SoundSynth.AddTone(b, 0f, 0.5f, 140f, 90f, 0.35f, Waveform.Saw, decay: 5f);
    }));

    private static readonly Lazy<AudioClip> WaterStreamClip = new(() => Sounds.Make("water_stream_cast", 0.55f, 0.42f, b =>
    {
        SoundSynth.AddNoise(b, 0f, 0.55f, 0.9f, 0.15f, seed: 83, decay: 4f);
        SoundSynth.AddTone(b, 0f, 0.3f, 700f, 520f, 0.2f, Waveform.Sine, decay: 8f);
    }));

    private static readonly Lazy<AudioClip> AirStreamClip = new(() => Sounds.Make("air_stream_cast", 0.6f, 0.4f, b =>
    {
        SoundSynth.AddNoise(b, 0f, 0.6f, 0.9f, 0.5f, seed: 89, decay: 3f);
        SoundSynth.AddTone(b, 0f, 0.55f, 1300f, 700f, 0.1f, Waveform.Sine, decay: 4f);
    }));

    private static readonly Lazy<AudioClip> HeldFireClip = new(() => Sounds.Make("held_fire_cast", 1.1f, 0.45f, b =>
    {
        SoundSynth.AddNoise(b, 0f, 1.1f, 1f, 0.82f, seed: 97, decay: 2f);
        SoundSynth.AddTone(b, 0f, 1f, 70f, 110f, 0.45f, Waveform.Saw, decay: 2.5f);
        SoundSynth.AddNoise(b, 0.05f, 0.9f, 0.25f, 0.1f, seed: 101, decay: 3f);
    }));

    private static readonly Lazy<AudioClip> HeldWaterClip = new(() => Sounds.Make("held_water_cast", 1.1f, 0.42f, b =>
    {
        SoundSynth.AddNoise(b, 0f, 1.1f, 1f, 0.3f, seed: 103, decay: 2f);
        SoundSynth.AddTone(b, 0f, 0.25f, 300f, 900f, 0.35f, Waveform.Sine, decay: 8f);
        SoundSynth.AddTone(b, 0.3f, 0.7f, 180f, 160f, 0.2f, Waveform.Sine, decay: 3f);
    }));

    public static AudioClip WaterBubbleCast => WaterBubbleClip.Value;

    public static AudioClip EarthRocksCast => EarthRocksClip.Value;

    public static AudioClip FireStreamCast => FireStreamClip.Value;

    public static AudioClip WaterStreamCast => WaterStreamClip.Value;

    public static AudioClip AirStreamCast => AirStreamClip.Value;

    public static AudioClip HeldFireCast => HeldFireClip.Value;

    public static AudioClip HeldWaterCast => HeldWaterClip.Value;

    /// <summary>
    /// Each read makes a new list around the same clips and synthesizes those not yet used. A new
    /// sound has to be added here by hand.
    /// </summary>
    public static IReadOnlyList<AudioClip> All => [WaterBubbleCast, EarthRocksCast, FireStreamCast, WaterStreamCast, AirStreamCast, HeldFireCast, HeldWaterCast];
}
