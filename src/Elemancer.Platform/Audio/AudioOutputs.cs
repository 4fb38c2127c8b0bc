using Elemancer.Platform.Core;

namespace Elemancer.Platform.Audio;

/// <summary>Finds the engine's audio output; with none registered (headless runs) a recorder is registered and used.</summary>
public static class AudioOutputs
{
    public static IAudioOutput For(Engine engine) => engine.GetService<IAudioOutput>() ?? RegisterRecorder(engine);

    /// <summary>The recorder of a headless engine (registered on first use), or null when a real output plays.</summary>
    public static RecordingAudioOutput? Recorder(Engine engine) => For(engine) as RecordingAudioOutput;

    // Kept apart so the clock closure is only built here, not on every lookup.
    private static RecordingAudioOutput RegisterRecorder(Engine engine)
    {
        var recorder = new RecordingAudioOutput(() => engine.Time.RealTime);
        engine.SetService<IAudioOutput>(recorder);
        return recorder;
    }
}
