/*
 * Finds what the UI adds to a frame by driving two headless hosts, one with a built interface and
 * one with an empty scene, through identical pointer input and subtracting their best times. Build
 * creates the interface and hands back the button to tap, Drive feeds the input and steps a host,
 * and Run alternates the two hosts over several rounds. The run succeeds only if the measured UI
 * frames allocated nothing and at least one click arrived.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.UI;

namespace Elemancer.Bench;

/// <summary>
/// A game-sized interface (four screens, a spell row, counters, switches: about a hundred elements) laid
/// out, hit-tested and routed every frame while the pointer drags and taps a button, against the same
/// frames of an empty scene. Reports the UI's cost per frame and its allocation.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 1200;
    private const int Rounds = 5;

    public string Name => "ui";

    public int Run(string[] args)
    {
        int clicks = 0;
        int elements = 0;
        UiRect? target = null;
        using var ui = new HeadlessHost(frameSeconds: Frame);
        ui.AddScene(0, "ui", _ => target = Build(() => clicks++, out elements));
        ui.LoadScene(0);
        using var empty = new HeadlessHost(frameSeconds: Frame);
        empty.AddScene(0, "empty", _ => { });
        empty.LoadScene(0);

        // The scene callback sets target, so this has to come after the scene is loaded. The empty
        // host gets the same point, so both handle the same input.
        var tap = target!.ScreenCenter;
        Drive(ui, tap, WarmFrames);
        Drive(empty, tap, WarmFrames);

        double best = double.MaxValue;
        double bestEmpty = double.MaxValue;
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Timestamps, not a stopwatch object: nothing may be allocated inside the measured window.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Drive(ui, tap, MeasuredFrames);
            double elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            // Keeps the worst round, whereas the times keep the best: noise only makes a round
            // slower, but an allocation in a single round must still fail the run.
            allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            best = Math.Min(best, elapsed / MeasuredFrames);

            start = Stopwatch.GetTimestamp();
            Drive(empty, tap, MeasuredFrames);
            bestEmpty = Math.Min(bestEmpty, Stopwatch.GetElapsedTime(start).TotalMicroseconds / MeasuredFrames);
        }

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"ui: elements={elements} us_per_frame={best:F1} empty_us={bestEmpty:F1} ui_us={best - bestEmpty:F1} clicks={clicks} alloc_bytes_per_frame={(double)allocated / MeasuredFrames:0.##}"));
        return allocated == 0 && clicks > 0 ? 0 : 1;
    }

    private static void Drive(HeadlessHost host, Vector2 tap, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // A cycle of 30 frames: press at 0, one move while held at 1, release at 2, then moves
            // with the button up. The moves shift the point 0 to 6 units sideways, so the pointer
            // rarely rests. Both frame counts are multiples of 30, so each call ends released, and
            // 1,200 frames make 40 taps.
            switch (i % 30)
            {
                case 0:
                    host.PointerDown(tap);
                    break;
                case 2:
                    host.PointerUp(tap);
                    break;
                default:
                    host.PointerMove(tap + new Vector2(i % 7, 0f));
                    break;
            }

            host.Step();
        }
    }

    private static UiRect Build(Action onClick, out int elements)
    {
        var grey = new Vector4(0.2f, 0.25f, 0.45f, 0.9f);
        var canvas = UiFactory.Canvas("Canvas");
        UiRect? spell = null;
        foreach (string screen in new[] { "Start", "InGame", "Win", "GameOver" })
        {
            var panel = UiFactory.Fill(canvas.Transform, screen);
            for (int i = 0; i < 6; i++)
            {
                // Boxes 120 high are placed 150 apart, from -200 down to -950, so they never
                // overlap.
                var box = UiFactory.Rect(panel.Transform, $"Box{i}", new Vector2(0.5f, 1f), new Vector2(0f, -200f - (i * 150f)), new Vector2(800f, 120f));
                UiFactory.Panel(box, grey);
                UiFactory.Label(UiFactory.Fill(box.Transform, "Text"), $"<b>LEVEL</b> {i}");
            }

            UiFactory.Toggle(UiFactory.Rect(panel.Transform, "Sound", new Vector2(0f, 1f), new Vector2(120f, -120f), new Vector2(160f, 80f)), Vector4.One, true);
            // Two of the four screens stay active; the other two exist but are switched off.
            panel.SceneObject.SetActive(screen is "InGame" or "Start");
        }

        // The row hangs on the canvas and not on a screen, so switching screens off leaves the
        // tapped button active.
        var row = UiFactory.Rect(canvas.Transform, "Spells", new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(1000f, 260f));
        row.SceneObject.Add<UiRowLayout>().Spacing = 30f;
        for (int i = 0; i < 4; i++)
        {
            // All four buttons are made at offset zero and leave their placing to the row layout.
            // Four widths of 200 and three gaps of 30 take 890 of the row's 1,000.
            var b = UiFactory.Rect(row.Transform, $"Spell{i}", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
            UiFactory.Image(b, UiIcons.Disc, grey);
            UiFactory.Image(UiFactory.Rect(b.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f)), UiIcons.Fire);
            b.SceneObject.Add<UiButton>().Clicked.AddListener(onClick);
            // Keeps the first button as the tap target, though a click on any of the four would
            // count.
            spell ??= b;
        }

        var all = new List<UiElement>();
        // Includes the elements of the switched-off screens, so the reported count is the size of
        // the whole tree and not of what is shown.
        canvas.SceneObject.FindAllInDescendants(all, includeInactive: true);
        elements = all.Count;
        return spell!;
    }
}
