using Elemancer.Platform.Core;

namespace Elemancer.Platform.Audio;

/// <summary>Finds the engine's audio output; with none registered (headless runs) a recorder is registered and used.</summary>
public static class AudioOutputs
{
    public static IAudioOutput For(Engine engine)
    {
        var output = engine.GetService<IAudioOutput>();
        if (output is null)
        {
            output = new RecordingAudioOutput(() => engine.Time.RealTime);
            engine.SetService(output);
        }

        return output;
    }

    /// <summary>The recorder of a headless engine (registered on first use), or null when a real output plays.</summary>
    public static RecordingAudioOutput? Recorder(Engine engine) => For(engine) as RecordingAudioOutput;
}
