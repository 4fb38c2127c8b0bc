using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Elemancer.Platform.Diagnostics;
using Raylib_cs;

namespace Elemancer.Desktop.Hosting;

/// <summary>
/// Brings what the native libraries print into the game's log instead of onto the console: raylib's trace
/// lines at their own level (its start-up chatter as debug lines), and the ALSA library's error lines as
/// debug lines (without a sound card it prints dozens while the audio device is looked for; the game says
/// "no sound device" once instead). <c>--verbose</c> shows the debug lines. Lines may come from the audio
/// thread, so they wait in a queue until the game's thread hands them on.
/// </summary>
internal static unsafe partial class NativeLog
{
    private static readonly ConcurrentQueue<(LogLevel Level, string Message)> Waiting = new();
    private static GameLog? target;
    private static volatile bool quietWarnings;
    private static bool installed;

    /// <summary>Routes raylib's and ALSA's lines to <paramref name="log"/> from now on.</summary>
    public static void Install(GameLog log)
    {
        target = log;
        if (installed)
        {
            return;
        }

        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = SetAlsaErrorHandler(&OnAlsaError);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No ALSA library: nothing of it can print either.
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="start"/> (opening the audio device) with raylib's warnings taken as debug
    /// lines: a missing device is reported by the caller in one line of its own.
    /// </summary>
    public static T WhileProbingAudio<T>(Func<T> start)
    {
        quietWarnings = true;
        try
        {
            return start();
        }
        finally
        {
            quietWarnings = false;
            Flush();
        }
    }

    /// <summary>Hands the waiting lines to the log (on the game's thread).</summary>
    public static void Flush()
    {
        var log = target;
        while (Waiting.TryDequeue(out var line))
        {
            log?.Write(line.Level, line.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            var mapped = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => quietWarnings ? LogLevel.Debug : LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Debug,
            };
            Waiting.Enqueue((mapped, "raylib: " + message));
        }
        catch (Exception e)
        {
            // Nothing may escape into native code.
            Waiting.Enqueue((LogLevel.Debug, "raylib: (unreadable line: " + e.Message + ")"));
        }
    }

    // ALSA's handler is variadic; the arguments after the format cannot be read here, so the line keeps its
    // format as it stands ("cannot find card '%s'"), which is enough to tell what went wrong.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            string where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} ({Marshal.PtrToStringUTF8((nint)function)})";
            Waiting.Enqueue((LogLevel.Debug, $"ALSA: {where}: {Marshal.PtrToStringUTF8((nint)format)}"));
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
