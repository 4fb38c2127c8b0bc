/*
 * Starts the built desktop program under dotnet with both display variables removed, and expects a
 * non-zero exit code and an error that mentions the display.
 */
using System.Diagnostics;

namespace Elemancer.Desktop.Tests;

public sealed class ExecutableTests
{
    [Fact]
    public void Executable_ExitsWithMessage_WhenThereIsNoDisplay()
    {
        var start = new ProcessStartInfo("dotnet", [typeof(Program).Assembly.Location])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // ReadToEnd returns once the child's error stream closes, so the error text is complete
        // here.
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains("display", error, StringComparison.OrdinalIgnoreCase);
    }
}
