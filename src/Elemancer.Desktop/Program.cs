using Elemancer.Desktop.Demo;
using Elemancer.Game.Autoplay;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Network;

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

        var setup = new GameSetup { FirstPerson = options.FirstPerson };
        if (options.Autoplay is int levels && options.Headless)
        {
            return RunHeadlessAutoplay(levels, options, setup);
        }

        // Raylib kills the process when it opens a window without a display, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Elemancer needs a display: no DISPLAY or WAYLAND_DISPLAY is set.");
            return 2;
        }

        // A bot's run never touches the player's own settings unless a folder is given.
        string? botFolder = options.Autoplay is not null && Environment.GetEnvironmentVariable("ELEMANCER_CONFIG_DIR") is null
            ? Path.Combine(Path.GetTempPath(), "elemancer-autoplay-" + Guid.NewGuid().ToString("N"))
            : null;
        try
        {
            using var engine = new Engine(new EngineOptions { Seed = options.Seed, ConfigDirectory = botFolder });
            ConsoleLogSink.Attach(engine.Log, verbose: true, Console.Out, Console.Error);
            var host = new WindowHost(options, engine);
            if (options.Demo)
            {
                DemoScene.Register(engine);
                engine.LoadSceneNow(DemoScene.BuildIndex);
                return host.Run();
            }

            if (options.Level is int level)
            {
                engine.Settings.SetInt(Constants.LevelIndexPrefsTag, level - 1);
            }

            engine.Screen.SetSize(options.Width, options.Height, options.SafeAreaFor(options.Width, options.Height));
            if (options.HasPlayer)
            {
                engine.SetService<IUrlOpener>(new BrowserUrlOpener(engine.Log.Warning));
            }

            if (!TryStart(engine, setup))
            {
                return 3;
            }

            AutoplayBot? bot = null;
            if (options.Autoplay is int count)
            {
                bot = new AutoplayBot(engine, count, Console.Out);
                host.BeforeEachFrame = bot.BeforeFrame;
                host.Finished = () => bot.Finished;
            }

            int code = host.Run();
            if (bot is not null)
            {
                Console.WriteLine(bot.Summary);
            }

            return code;
        }
        finally
        {
            if (botFolder is not null && Directory.Exists(botFolder))
            {
                Directory.Delete(botFolder, recursive: true);
            }
        }
    }

    private static int RunHeadlessAutoplay(int levels, HostOptions options, GameSetup setup)
    {
        try
        {
            AutoplayRunner.RunHeadless(levels, options.Seed ?? 1, Environment.GetEnvironmentVariable("ELEMANCER_CONFIG_DIR"), setup, Console.Out, options.Level);
            return 0;
        }
        catch (CatalogueException ex)
        {
            Console.Error.WriteLine($"Elemancer: the level catalogue is broken: {ex.Message}");
            return 3;
        }
    }

    private static bool TryStart(Engine engine, GameSetup setup)
    {
        try
        {
            GameBootstrap.Start(engine, setup);
            return true;
        }
        catch (CatalogueException ex)
        {
            Console.Error.WriteLine($"Elemancer: the level catalogue is broken: {ex.Message}");
            return false;
        }
    }
}
