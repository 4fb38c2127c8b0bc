using System.Diagnostics;
using Elemancer.Game.Autoplay;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Verify;

/// <summary>
/// Plays one catalogue entry once, headless, in an engine of its own: the stored level counter picks the
/// entry, a player (the autoplay bot unless told otherwise) plays it through the pointer, and the run
/// records how it ended, how long it took, what the mage cast, what hazards the level held and every
/// error it logged.
/// </summary>
public static class EntryRunner
{
    public const float FrameSeconds = 1f / 60f;

    // Frames run on after the win or loss so faults of the end screens are seen as well.
    private const float AfterEndSeconds = 1.5f;

    /// <exception cref="CatalogueException">The catalogue file is missing or broken.</exception>
    public static EntryRunResult Play(int entryIndex, int seed, EntryRunOptions? options = null)
    {
        options ??= new EntryRunOptions();
        using var host = new HeadlessHost(new EngineOptions { Seed = seed }, FrameSeconds);
        var engine = host.Engine;
        engine.Screen.SetSize(540, 960);
        engine.Settings.SetInt(Constants.LevelIndexPrefsTag, entryIndex);

        var errors = new List<string>();
        int warnings = 0;
        engine.Log.Written += entry =>
        {
            if (entry.Level >= LogLevel.Error)
            {
                errors.Add(entry.Message);
            }
            else if (entry.Level == LogLevel.Warning)
            {
                warnings++;
            }
        };

        GameBootstrap.Start(engine, options.Setup);
        var spells = new SpellRecorder(engine);
        var player = GameManager.Instance?.player;
        if (player.Exists())
        {
            // Wired as the editor would: the mage drops its run-time listeners at every glide.
            player.onProjectileShoot.AddAuthored(spells, static r => r.SpellStarted());
        }

        var scenes = SceneManager.Instance;
        string levelName = scenes.Exists() && scenes.currentLevel.Exists() ? scenes.currentLevelName : "(no level)";
        var hazards = scenes.Exists() && scenes.currentLevel.Exists() ? LevelContents.Hazards(scenes.currentLevel.SceneObject) : [];

        var beforeFrame = options.Player?.Invoke(engine) ?? new AutoplayBot(engine, 1, TextWriter.Null).BeforeFrame;
        EntryOutcome? outcome = null;
        double started = -1;
        double ended = 0;
        long frames = 0;
        long stepTicks = 0;
        try
        {
            while (true)
            {
                double now = engine.Time.Time;
                var game = GameManager.Instance;
                if (started < 0 && game.Exists() && game.gameIsAvtive)
                {
                    started = now;
                }

                if (outcome is null && game.Exists() && (game.gameWon || game.gameLose))
                {
                    outcome = game.gameWon ? EntryOutcome.Won : EntryOutcome.Lost;
                    ended = now;
                }

                if (outcome is not null && now - ended >= AfterEndSeconds)
                {
                    break;
                }

                if (outcome is null && now >= options.TimeLimit)
                {
                    outcome = EntryOutcome.TimedOut;
                    ended = now;
                    break;
                }

                beforeFrame();
                long before = Stopwatch.GetTimestamp();
                engine.Step(FrameSeconds);
                stepTicks += Stopwatch.GetTimestamp() - before;
                frames++;
            }
        }
        catch (Exception ex)
        {
            errors.Add($"{ex.GetType().Name}: {ex.Message}");
            outcome = EntryOutcome.Crashed;
            ended = engine.Time.Time;
        }

        return new EntryRunResult
        {
            EntryIndex = entryIndex,
            Seed = seed,
            Outcome = outcome ?? EntryOutcome.Crashed,
            GameSeconds = ended - Math.Max(0, started),
            LevelName = levelName,
            SpellsCast = spells.Names,
            Hazards = hazards,
            Errors = errors,
            Warnings = warnings,
            Frames = frames,
            StepWallSeconds = (double)stepTicks / Stopwatch.Frequency,
        };
    }
}
