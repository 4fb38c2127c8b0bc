/*
 * Ranks log lines by severity, lowest first, so thresholds can use >=.
 */
namespace Elemancer.Platform.Diagnostics;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
