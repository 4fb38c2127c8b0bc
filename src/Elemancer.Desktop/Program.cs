using Raylib_cs;

namespace Elemancer.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("Elemancer needs a display: no DISPLAY or WAYLAND_DISPLAY is set.");
            return 2;
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Elemancer");
        Raylib.SetTargetFPS(60);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(135, 196, 235, 255));
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
