namespace Elemancer.Platform.Audio;

/// <summary>Tone shapes for <see cref="SoundSynth.AddTone"/>.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
