using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Audio;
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

    /// <summary>The heap is first weighed here, once start-up caches and the JIT have settled.</summary>
    internal const int HeapStartLevel = 10;

    private const int FaultsShown = 10;

    /// <param name="replayPath">Where a failing run's replay goes.</param>
    /// <param name="keepReplay">Keep the replay even when the run is clean.</param>
    /// <param name="startLevel">1-based level to start from; null starts at the first.</param>
    /// <param name="prepare">Runs once the engine exists, before the game is built (tests plant faults here).</param>
    public static SoakResult Run(int levels, int seed, GameSetup setup, TextWriter output, string replayPath, bool keepReplay = false, int? startLevel = null, Action<Engine>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(output);
        using var scratch = ThrowAwayFolder.Create("host");
        string recordingPath = scratch.Sub("soak.recording");
        long heapStart = 0;
        long heapEnd;
        int escaped = 0;
        var faults = new List<string>();
        SoakChecks checks;
        using (var host = new HeadlessHost(new EngineOptions { Seed = seed }, FrameSeconds))
        {
            var engine = host.Engine;
            engine.Log.Attach(
                entry =>
                {
                    if (faults.Count < FaultsShown && entry.Message.Contains("Exception", StringComparison.Ordinal))
                    {
                        faults.Add("exception: " + FirstLine(entry.Message));
                    }
                },
                LogLevel.Error);
            engine.Screen.SetSize(540, 960);
            if (startLevel is int level)
            {
                engine.Settings.SetInt(Constants.LevelIndexPrefsTag, level - 1);
            }

            UseSilentAudio(engine);
            prepare?.Invoke(engine);
            using var recording = RunRecording.ToFile(recordingPath, setup, FrameSeconds);
            recording.Tags[RunRecording.SoakTag] = "true";
            recording.Started(engine);
            GameBootstrap.Start(engine, setup);
            checks = new SoakChecks(engine);
            checks.LevelEnded = ended =>
            {
                if (ended == HeapStartLevel || (levels < HeapStartLevel && ended == levels))
                {
                    heapStart = Heap();
                }
            };
            var monkey = new MonkeyPlayer(engine, unchecked((seed * 31) + 17));
            var rules = new SoakRules(engine, checks);
            while (checks.Levels < levels)
            {
                monkey.BeforeFrame();
                try
                {
                    engine.Step(FrameSeconds);
                }
                catch (Exception ex)
                {
                    // The engine guards every hook; what escapes it ends the soak.
                    escaped++;
                    faults.Add("exception escaped the frame: " + ex.GetType().Name + ": " + ex.Message);
                    break;
                }

                checks.AfterFrame();
                rules.AfterFrame();
                recording.AfterFrame();
            }

            heapEnd = Heap();
            recording.ExtraResults["soak"] = $"levels={checks.Levels} exceptions={checks.Exceptions + escaped} stalls={checks.Stalls} census_faults={checks.CensusFaults}";
            recording.Finished(engine);
            checks.Dispose();
        }

        faults.AddRange(checks.Faults.Take(FaultsShown));
        var clean = checks.Clean && escaped == 0;
        string? kept = null;
        if (!clean || keepReplay)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(replayPath));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.Move(recordingPath, replayPath, overwrite: true);
            kept = replayPath;
        }

        var result = new SoakResult
        {
            Levels = checks.Levels,
            Exceptions = checks.Exceptions + escaped,
            Stalls = checks.Stalls,
            CensusFaults = checks.CensusFaults,
            HeapStartBytes = heapStart,
            HeapEndBytes = heapEnd,
            Faults = faults,
            ReplayPath = kept,
        };
        foreach (var fault in faults)
        {
            output.WriteLine(fault);
        }

        if (kept is not null && !clean)
        {
            output.WriteLine($"soak: the run's replay is in {kept} (play it again with --replay {kept})");
        }

        output.WriteLine(result.Line);
        return result;
    }

    /// <summary>
    /// Gives a soak's engine (and its replay's) the silent audio a desktop without a sound card has: voices
    /// are followed in time, but only the last few are kept for looking at, as no test looks at them here;
    /// the headless default keeps thousands, and filling them would read as heap growth.
    /// </summary>
    internal static void UseSilentAudio(Engine engine) =>
        engine.SetService<IAudioOutput>(new RecordingAudioOutput(() => engine.Time.RealTime) { Capacity = 64 });

    /// <summary>The managed heap after a full, compacting collection.</summary>
    public static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? message : message[..end].TrimEnd('\r');
    }
}
