using Elemancer.Platform.Core;

namespace Elemancer.Desktop.Audio;

/// <summary>Sound output of the window host: started after the window opens, pumped each frame, stopped before it closes.</summary>
internal static class DesktopAudio
{
    public static void Start(Engine engine) => _ = engine;

    public static void Frame(Engine engine) => _ = engine;

    public static void Stop()
    {
    }
}
