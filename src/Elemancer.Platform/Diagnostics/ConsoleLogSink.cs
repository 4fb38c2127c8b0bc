namespace Elemancer.Platform.Diagnostics;

/// <summary>
/// Shows the engine's log at the console: warnings and errors on standard error, the rest on standard
/// output. Debug lines stay in the log (tests and the soak read them) and reach the console only when
/// asked for (<c>--verbose</c>).
/// </summary>
public static class ConsoleLogSink
{
    public static void Attach(GameLog log, bool verbose, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(log);
        log.Attach(entry => (entry.Level >= LogLevel.Warning ? errors : output).WriteLine(Format(entry)), verbose ? LogLevel.Debug : LogLevel.Info);
    }

    /// <summary>A console line: "[Warning] no sound device: running silent".</summary>
    public static string Format(LogEntry entry) => $"[{entry.Level}] {entry.Message}";
}
