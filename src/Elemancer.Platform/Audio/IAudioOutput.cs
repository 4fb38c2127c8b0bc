namespace Elemancer.Platform.Audio;

/// <summary>
/// Where audio sources send their sound. The desktop host plays it through the sound card; a headless
/// run records it (<see cref="RecordingAudioOutput"/>). Register one with <c>engine.SetService&lt;IAudioOutput&gt;(...)</c>.
/// A voice is one playing instance of a clip, named by a positive number; 0 means nothing started.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> for <paramref name="source"/>; returns the voice or 0.</summary>
    int StartVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Changes a playing voice's volume and pitch (a finished voice is ignored).</summary>
    void SetVoice(int voice, float volume, float pitch);

    void StopVoice(int voice);

    /// <summary>True while the voice is audible: started, not stopped and not past its clip's end.</summary>
    bool IsVoicePlaying(int voice);
}
