using Elemancer.Desktop.Demo;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;

namespace Elemancer.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Elemancer: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        // Raylib kills the process when it opens a window without a display, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Elemancer needs a display: no DISPLAY or WAYLAND_DISPLAY is set.");
            return 2;
        }

        using var engine = new Engine(new EngineOptions { Seed = options.Seed });
        engine.Log.Written += entry => (entry.Level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine($"[{entry.Level}] {entry.Message}");
        if (options.FirstPerson)
        {
            engine.Log.Info("--first-person is reserved; the view stays third-person");
        }

        // The game's own scenes take over here once they exist; until then the demo shows the drawing.
        DemoScene.Register(engine);
        engine.LoadSceneNow(DemoScene.BuildIndex);
        return new WindowHost(options, engine).Run();
    }
}
