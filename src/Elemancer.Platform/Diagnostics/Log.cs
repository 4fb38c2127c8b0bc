using Elemancer.Platform.Core;

namespace Elemancer.Platform.Diagnostics;

/// <summary>The debug log of the engine running on this thread; lines written with no engine go to standard error.</summary>
public static class Log
{
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var engine = Engine.CurrentOrNull;
        if (engine is null)
        {
            Console.Error.WriteLine($"[{level}] {message}");
            return;
        }

        engine.Log.Write(level, message);
    }
}
