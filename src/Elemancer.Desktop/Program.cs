/*
 * Turns the command line into one run of the game and an exit code. Main tests the modes in a
 * fixed order and the first match returns: help, verify, replay, soak, headless autoplay;
 * otherwise a window opens for the demo scene or the game, which a bot may play. Codes chosen here
 * are 0 for success, 1 for a replay or soak that fails its checks, 2 for bad arguments, an
 * unplayable recording or no display, and 3 for a broken level catalogue; verify and the window
 * host return their own.
 */
using System.Globalization;
using Elemancer.Desktop.Demo;
using Elemancer.Desktop.Hosting;
using Elemancer.Game.Autoplay;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Soak;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Hosting;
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

        // Bot runs that were killed left their throw-away folders behind; nobody holds them any more.
        ThrowAwayFolder.SweepStale();

        var setup = new GameSetup { FirstPerson = options.FirstPerson };
        if (options.Verify)
        {
            return VerifyCommand.Run(options, setup);
        }

        // Only the path is passed on: the other options and the setup built above have no effect
        // on a replay.
        if (options.ReplayPath is not null)
        {
            return Replay(options.ReplayPath);
        }

        if (options.Monkey is int soakLevels)
        {
            return Soak(soakLevels, options, setup);
        }

        // Without the headless option an autoplay run goes on to the window below, where the bot
        // is hooked into the host's frames.
        if (options.Autoplay is int levels && options.Headless)
        {
            return RunHeadlessAutoplay(levels, options, setup);
        }

        // Raylib crashes the process when it opens a window without a display, so look first.
        if (!DisplayProbe.CanOpenWindow(out var problem))
        {
            Console.Error.WriteLine($"Elemancer needs a display: {problem}.");
            return 2;
        }

        // A bot's run never touches the player's own settings or data unless a folder is given.
        using var botFolder = options.Autoplay is not null ? ThrowAwayFolder.Create("autoplay") : null;
        // Using declarations are disposed in reverse order, also on the early returns: the
        // recording first, then the engine, then the bot's folder, so the engine is gone before
        // the folder it was given.
        using var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            ConfigDirectory = BotFolder(botFolder, UserFolders.ConfigOverrideVariable, "config"),
            DataDirectory = BotFolder(botFolder, UserFolders.DataOverrideVariable, "data"),
        });
        ConsoleLogSink.Attach(engine.Log, options.Verbose, Console.Out, Console.Error);
        var host = new WindowHost(options, engine);
        // Returns from here, so the level, recording and bot steps below do not run for the demo.
        if (options.Demo)
        {
            DemoScene.Register(engine);
            engine.LoadSceneNow(DemoScene.BuildIndex);
            return host.Run();
        }

        if (options.Level is int level)
        {
            // The option counts levels from 1 and the stored index from 0, so level 5 is saved as
            // 4. It is saved before TryStart, so it is in place when the game starts.
            engine.Settings.SetInt(Constants.LevelIndexPrefsTag, level - 1);
        }

        engine.Screen.SetSize(options.Width, options.Height, options.SafeAreaFor(options.Width, options.Height));
        if (options.HasPlayer)
        {
            engine.SetService<IUrlOpener>(new BrowserUrlOpener(engine.Log.Warning));
        }

        using var recording = options.RecordPath is null ? null : RunRecording.ToFile(options.RecordPath, setup, 1f / 60f);
        // Comes before TryStart, so the recording knows the engine before the game begins; a
        // failed start still disposes it on the way out.
        recording?.Started(engine);
        if (!TryStart(engine, setup))
        {
            return 3;
        }

        if (recording is not null)
        {
            host.AfterEachFrame = recording.AfterFrame;
        }

        AutoplayBot? bot = null;
        if (options.Autoplay is int count)
        {
            bot = new AutoplayBot(engine, count, Console.Out);
            host.BeforeEachFrame = bot.BeforeFrame;
            host.Finished = () => bot.Finished;
            host.FinishedReason = "the bot finished its levels";
        }

        int code = host.Run();
        // Ends the recording before its Outcome and Hash are printed below.
        recording?.Finished(engine);
        if (bot is not null)
        {
            Console.WriteLine(bot.Summary);
            Console.WriteLine(bot.SpellsUsedLine);
        }

        if (recording is not null)
        {
            Console.WriteLine($"recorded: {options.RecordPath} ({recording.Outcome} hash={recording.Hash})");
        }

        return code;
    }

    /// <summary>
    /// Returns 0 only when the replay both matches its recording and ran clean, else 1. A file that
    /// cannot be read or parsed gives 2 and a broken catalogue 3; other exceptions pass through to
    /// the caller.
    /// </summary>
    private static int Replay(string path)
    {
        try
        {
            var result = ReplayRunner.Run(path, Console.Out);
            return result.Matches && result.Clean ? 0 : 1;
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Elemancer: {path} is not a recording that can be played: {ex.Message}");
            return 2;
        }
        catch (CatalogueException ex)
        {
            Console.Error.WriteLine($"Elemancer: the level catalogue is broken: {ex.Message}");
            return 3;
        }
    }

    private static int Soak(int levels, HostOptions options, GameSetup setup)
    {
        int seed = options.Seed ?? 1;
        // Without a record path the recording is named after the seed in the current directory,
        // soak-seed1.recording by default, and keepReplay is false; naming a path makes it true.
        string replay = options.RecordPath ?? Path.GetFullPath(string.Create(CultureInfo.InvariantCulture, $"soak-seed{seed}.recording"));
        try
        {
            var result = SoakRunner.Run(levels, seed, setup, Console.Out, replay, keepReplay: options.RecordPath is not null, options.Level);
            return result.Clean ? 0 : 1;
        }
        catch (CatalogueException ex)
        {
            Console.Error.WriteLine($"Elemancer: the level catalogue is broken: {ex.Message}");
            return 3;
        }
    }

    // The variable's folder when it is set, else the bot's throw-away one (none when no bot plays).
    private static string? BotFolder(ThrowAwayFolder? botFolder, string variable, string part) =>
        botFolder is null || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(variable)) ? null : botFolder.Sub(part);

    private static int RunHeadlessAutoplay(int levels, HostOptions options, GameSetup setup)
    {
        using var recording = options.RecordPath is null ? null : RunRecording.ToFile(options.RecordPath, setup, AutoplayRunner.FrameSeconds);
        try
        {
            // The engine arrives through the callback, which attaches the console log to it;
            // folder overrides that are not set go in as null.
            AutoplayRunner.RunHeadless(
                levels,
                options.Seed ?? 1,
                OverrideOrNull(UserFolders.ConfigOverrideVariable),
                OverrideOrNull(UserFolders.DataOverrideVariable),
                setup,
                Console.Out,
                options.Level,
                engine => ConsoleLogSink.Attach(engine.Log, options.Verbose, Console.Out, Console.Error),
                recording);
            if (recording is not null)
            {
                Console.WriteLine($"recorded: {options.RecordPath} ({recording.Outcome} hash={recording.Hash})");
            }

            return 0;
        }
        catch (CatalogueException ex)
        {
            Console.Error.WriteLine($"Elemancer: the level catalogue is broken: {ex.Message}");
            return 3;
        }
    }

    /// <summary>
    /// A blank variable counts as unset; a relative folder is resolved against the current
    /// directory, so "data" under /tmp becomes /tmp/data.
    /// </summary>
    private static string? OverrideOrNull(string variable)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>
    /// Turns a broken catalogue into false, which Main answers with exit code 3; other exceptions
    /// are not caught.
    /// </summary>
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
