using Elemancer.Game.Content;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Autoplay;

/// <summary>Runs the bot headless at a fixed frame time, as fast as the machine allows.</summary>
public static class AutoplayRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Plays <paramref name="levels"/> levels and writes one line per level and the summary to <paramref name="output"/>.</summary>
    /// <param name="configDirectory">Settings folder to play with; null for a throw-away one.</param>
    /// <param name="dataDirectory">Data folder (the analytics log); null for a throw-away one.</param>
    /// <param name="startLevel">1-based level to start from (sets the stored counter); null keeps the stored counter.</param>
    /// <param name="prepare">Runs once the engine exists, before the game is built (the console attaches its log here).</param>
    /// <param name="observer">Watches the run (a recording of it).</param>
    public static AutoplayBot RunHeadless(int levels, int seed, string? configDirectory, string? dataDirectory, GameSetup setup, TextWriter output, int? startLevel = null, Action<Engine>? prepare = null, IRunObserver? observer = null)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = seed, ConfigDirectory = configDirectory, DataDirectory = dataDirectory }, FrameSeconds);
        prepare?.Invoke(host.Engine);
        host.Engine.Screen.SetSize(540, 960);
        if (startLevel is int level)
        {
            host.Engine.Settings.SetInt(Flow.Constants.LevelIndexPrefsTag, level - 1);
        }

        observer?.Started(host.Engine);
        GameBootstrap.Start(host.Engine, setup);
        var bot = new AutoplayBot(host.Engine, levels, output);

        // Generous: every level may run into the bot's time limit and its end screen.
        long frameLimit = (long)((levels + 1) * (AutoplayBot.RunTimeLimit + 20f) / FrameSeconds);
        for (long frame = 0; frame < frameLimit && !bot.Finished && !host.Engine.QuitRequested; frame++)
        {
            bot.BeforeFrame();
            host.Step();
            observer?.AfterFrame();
        }

        observer?.Finished(host.Engine);
        output.WriteLine(bot.Summary);
        output.WriteLine(bot.SpellsUsedLine);
        return bot;
    }
}
