using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.UI;
using Elemancer.Platform.Hosting;

namespace Elemancer.Bench;

/// <summary>
/// The game's interface in its busiest state: nine spell buttons resizing back and forth, the pulsing hand,
/// and the win screen's confetti raining, laid out and routed every frame; against the same host stepping
/// an empty scene. Also times the UI block test a tap makes.
/// </summary>
public sealed class GameUiBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int WarmFrames = 240;
    private const int MeasuredFrames = 600;
    private const int Rounds = 5;
    private const int Probes = 20_000;

    public string Name => "gameui";

    public int Run(string[] args)
    {
        using var host = new HeadlessHost(frameSeconds: Frame);
        UI_Manager? ui = null;
        host.AddScene(0, "interface", _ => ui = GameUi.Build(host.Engine, 9));
        host.LoadScene(0);
        ui!.inGamePanel!.SetActive(true);
        var confetti = ui.gameWinPanel!.FindInDescendants<UiConfetti>(includeInactive: true)!;
        confetti.rainSeconds = float.MaxValue;
        ui.gameWinPanel.SetActive(true);

        using var empty = new HeadlessHost(frameSeconds: Frame);
        empty.AddScene(0, "empty", _ => { });
        empty.LoadScene(0);

        int selected = 0;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // A new selection every 0.25 s keeps a resize running most of the time.
                if (i % 15 == 0)
                {
                    selected = (selected + 4) % 9;
                    ui.RefreshElementsUI(selected);
                }

                host.Step();
            }
        }

        host.Engine.MakeCurrent();
        Play(WarmFrames);
        double best = double.MaxValue;
        double bestEmpty = double.MaxValue;
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            host.Engine.MakeCurrent();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            Play(MeasuredFrames);
            watch.Stop();
            allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            best = Math.Min(best, watch.Elapsed.TotalMicroseconds / MeasuredFrames);

            empty.Engine.MakeCurrent();
            watch.Restart();
            empty.Step(MeasuredFrames);
            watch.Stop();
            bestEmpty = Math.Min(bestEmpty, watch.Elapsed.TotalMicroseconds / MeasuredFrames);
        }

        // Between selections a frame should allocate nothing at all.
        host.Engine.MakeCurrent();
        host.Step(30);
        long steadyBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Step(MeasuredFrames);
        long steady = GC.GetAllocatedBytesForCurrentThread() - steadyBefore;

        var detector = ui.uiBlockCheck!;
        var probe = new Vector2(270f, 480f);
        var timer = Stopwatch.StartNew();
        int blocked = 0;
        for (int i = 0; i < Probes; i++)
        {
            blocked += detector.IsBlockedByUI(probe) ? 1 : 0;
        }

        timer.Stop();
        double probeUs = timer.Elapsed.TotalMicroseconds / Probes;
        var c = CultureInfo.InvariantCulture;
        // The resize closures and the kill-counter strings are per selection, not per frame: report what a frame costs on average.
        Console.WriteLine(string.Create(c, $"gameui: buttons=9 confetti=on us_per_frame={best:F1} empty_scene_us={bestEmpty:F1} ui_us_per_frame={best - bestEmpty:F1} alloc_bytes_per_frame={allocated / MeasuredFrames} steady_alloc_bytes={steady} block_test_us={probeUs:F2} blocked={blocked > 0}"));
        return steady == 0 ? 0 : 1;
    }
}
