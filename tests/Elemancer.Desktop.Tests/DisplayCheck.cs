namespace Elemancer.Desktop.Tests;

/// <summary>Whether window tests can run here, and whether they must.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool DisplayRequired => Environment.GetEnvironmentVariable("ELEMANCER_REQUIRE_DISPLAY") == "1";

    /// <summary>Fails the test with a clear message when the display is required but missing.</summary>
    public static void Require()
    {
        Assert.True(HasDisplay, "ELEMANCER_REQUIRE_DISPLAY=1 but no display is set: start a virtual display (Xvfb) and export DISPLAY");
    }
}
