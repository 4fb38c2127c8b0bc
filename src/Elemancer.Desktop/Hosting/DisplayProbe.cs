using System.Runtime.InteropServices;

namespace Elemancer.Desktop.Hosting;

/// <summary>
/// Finds out, before raylib opens its window, whether there is an X display to open it on: raylib's window
/// layer speaks only X11 (a Wayland desktop runs it through XWayland), and without a reachable server it
/// crashes the process instead of failing.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>True when a window can be opened; otherwise <paramref name="problem"/> says why.</summary>
    public static bool CanOpenWindow(out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no DISPLAY or WAYLAND_DISPLAY is set"
                : "only WAYLAND_DISPLAY is set, and the window needs X11: run under XWayland (which sets DISPLAY) or xvfb-run";
            return false;
        }

        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0)
            {
                problem = $"DISPLAY={Elemancer.Platform.Diagnostics.SafeText.Printable(display)} names no X server that answers";
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(nint display);
}
