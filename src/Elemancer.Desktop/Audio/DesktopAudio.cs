using Elemancer.Desktop.Hosting;
using Elemancer.Game.Content;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Raylib_cs;

namespace Elemancer.Desktop.Audio;

/// <summary>
/// Sound output of the window host: started before the first scene loads, pumped each frame, stopped
/// before the window closes. Without a sound device the game runs silent (voices are only followed in
/// time, as in headless runs) and says so once.
/// </summary>
internal static class DesktopAudio
{
    public const string SilentMessage = "no sound device: running silent";

    private static RaylibAudioOutput? output;
    private static bool silent;

    /// <summary>True while sound reaches a device.</summary>
    public static bool IsAudible => output is not null;

    public static void Start(Engine engine)
    {
        if (output is not null)
        {
            engine.SetService<IAudioOutput>(output);
            return;
        }

        if (!silent)
        {
            // Looking for a device that is not there makes the sound libraries print a screenful; the one line below says it.
            silent = !NativeLog.WhileProbingAudio(() =>
            {
                Raylib.InitAudioDevice();
                return Raylib.IsAudioDeviceReady();
            });
        }

        if (silent)
        {
            engine.Log.Once(LogLevel.Warning, "desktop-audio-silent", SilentMessage);
            engine.SetService<IAudioOutput>(new RecordingAudioOutput(() => engine.Time.RealTime) { Capacity = 64 });
            return;
        }

        output = new RaylibAudioOutput();
        foreach (var clip in Sounds.All)
        {
            output.Preload(clip);
        }

        engine.SetService<IAudioOutput>(output);
    }

    public static void Frame(Engine engine)
    {
        _ = engine;
        output?.Frame();
    }

    public static void Stop()
    {
        if (output is null)
        {
            return;
        }

        output.Dispose();
        output = null;
        Raylib.CloseAudioDevice();
    }
}
