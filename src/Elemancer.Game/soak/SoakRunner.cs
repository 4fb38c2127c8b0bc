using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Soak;

/// <summary>
/// The soak: plays levels headless with the monkey's random input while <see cref="SoakChecks"/> watches,
/// recording every frame. A clean run throws its recording away; a run with a fault keeps it as a replay
/// (<c>--replay</c> plays it again exactly), so every fault found can be reproduced.
/// </summary>
public static class SoakRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>A level still running after this much game time is a stall of its own (nothing in the game takes so long).</summary>
    public const float LevelTimeLimit = 600f;

    // The heap is first weighed here, once start-up caches and the JIT have settled.
    private const int HeapStartLevel = 10;

    private const int FaultsShown = 10;

    /// <param name="replayPath">Where a failing run's replay goes.</param>
    /// <param name="keepReplay">Keep the replay even when the run is clean.</param>
    /// <param name="startLevel">1-based level to start from; null starts at the first.</param>
    public static SoakResult Run(int levels, int seed, GameSetup setup, TextWriter output, string replayPath, bool keepReplay = false, int? startLevel = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(output);
        using var scratch = ThrowAwayFolder.Create("host");
        string recordingPath = scratch.Sub("soak.recording");
        long heapStart = 0;
        long heapEnd = 0;
        SoakChecks checks;
        List<string> exceptions = [];
        using (var host = new HeadlessHost(new EngineOptions { Seed = seed }, FrameSeconds))
        {
            var engine = host.Engine;
            engine.Log.Attach(
                entry =>
                {
                    if (exceptions.Count < FaultsShown && entry.Message.Contains("Exception", StringComparison.Ordinal))
                    {
                        exceptions.Add("exception: " + FirstLine(entry.Message));
                    }
                },
                LogLevel.Error);
            engine.Screen.SetSize(540, 960);
            if (startLevel is int level)
            {
                engine.Settings.SetInt(Constants.LevelIndexPrefsTag, level - 1);
            }

            using var recording = RunRecording.ToFile(recordingPath, setup, FrameSeconds);
            recording.Started(engine);
            GameBootstrap.Start(engine, setup);
            checks = new SoakChecks(engine);
            checks.LevelEnded = level =>
            {
                if (level == Math.Min(HeapStartLevel, levels) || heapStart == 0)
                {
                    heapStart = Heap();
                }
            };
            var monkey = new MonkeyPlayer(engine, unchecked(seed * 31 + 17));
            double levelStarted = engine.Time.Time;
            int levelsSeen = 0;
            while (checks.Levels < levels && !engine.QuitRequested)
            {
                monkey.BeforeFrame();
                try
                {
                    engine.Step(FrameSeconds);
                }
                catch (Exception ex)
                {
                    // The engine guards every hook; what escapes it ends the soak.
                    exceptions.Add("exception escaped the frame: " + ex.GetType().Name + ": " + ex.Message);
                    break;
                }

                recording.AfterFrame();
                checks.AfterFrame();
                if (checks.Levels != levelsSeen)
                {
                    levelsSeen = checks.Levels;
                    levelStarted = engine.Time.Time;
                }
                else if (engine.Time.Time - levelStarted > LevelTimeLimit)
                {
                    checks.Faults.Add($"stall: LEVEL {SceneManager.Instance?.loadedLevelIndex + 1L} did not end within {LevelTimeLimit:0} s of game time");
                    checks.CountStall();
                    levelStarted = engine.Time.Time;
                    GameManager.Instance?.RestartTheGame();
                }
            }

            heapEnd = Heap();
            recording.ExtraResults["soak"] = $"levels={checks.Levels} exceptions={checks.Exceptions + EscapedCount(exceptions)} stalls={checks.Stalls} census_faults={checks.CensusFaults}";
            recording.Finished(engine);
            checks.Dispose();
        }

        var result = new SoakResult
        {
            Levels = checks.Levels,
            Exceptions = checks.Exceptions + EscapedCount(exceptions),
            Stalls = checks.Stalls,
            CensusFaults = checks.CensusFaults,
            HeapStartBytes = heapStart,
            HeapEndBytes = heapEnd,
            Faults = [.. exceptions, .. checks.Faults.Take(FaultsShown)],
            ReplayPath = null,
        };

        string? kept = null;
        if (!result.Clean || keepReplay)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(replayPath));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.Move(recordingPath, replayPath, overwrite: true);
            kept = replayPath;
        }

        foreach (var fault in result.Faults)
        {
            output.WriteLine(fault);
        }

        if (kept is not null && !result.Clean)
        {
            output.WriteLine($"soak: the run's replay is in {kept} (play it again with --replay {kept})");
        }

        output.WriteLine(result.Line);
        return new SoakResult
        {
            Levels = result.Levels,
            Exceptions = result.Exceptions,
            Stalls = result.Stalls,
            CensusFaults = result.CensusFaults,
            HeapStartBytes = result.HeapStartBytes,
            HeapEndBytes = result.HeapEndBytes,
            Faults = result.Faults,
            ReplayPath = kept,
        };
    }

    /// <summary>The managed heap after a full, compacting collection.</summary>
    public static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int EscapedCount(List<string> lines) => lines.Count(l => l.StartsWith("exception escaped", StringComparison.Ordinal));

    private static string FirstLine(string message)
    {
        int end = message.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? message : message[..end].TrimEnd('\r');
    }
}
