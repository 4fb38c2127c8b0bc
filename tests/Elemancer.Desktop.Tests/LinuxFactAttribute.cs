using System.Runtime.InteropServices;

namespace Elemancer.Desktop.Tests;

/// <summary>A test of the Linux x64 build of the game; skipped, with the reason shown, on other machines.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            Skip = "publishes and runs the linux-x64 build, which needs a Linux x64 machine";
        }
    }
}
