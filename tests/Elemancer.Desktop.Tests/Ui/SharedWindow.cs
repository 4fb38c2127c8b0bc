using System.Collections.Concurrent;
using Raylib_cs;

namespace Elemancer.Desktop.Tests.Ui;

/// <summary>
/// The one hidden raylib window of the test process, and the one thread that may touch it. Opening and
/// closing a GL window repeatedly in one process, from whichever thread the runner picked, crashed the
/// test host now and then (inside the GL driver); so the window opens once, lives until the process
/// ends, and every piece of drawing work is handed to its thread.
/// </summary>
internal static class SharedWindow
{
    public const int Size = 400;

    private static readonly BlockingCollection<Action> Work = [];
    private static readonly Lock Gate = new();
    private static Thread? thread;

    /// <summary>Runs <paramref name="job"/> on the window's thread with the window open, and returns its result.</summary>
    public static T Run<T>(Func<T> job)
    {
        EnsureThread();
        var outcome = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add(() =>
        {
            try
            {
                if (!Raylib.IsWindowReady())
                {
                    Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                    Raylib.InitWindow(Size, Size, "ui test");
                }

                Assert.True(Raylib.IsWindowReady(), "no GL window could be opened");
                outcome.SetResult(job());
            }
            catch (Exception e)
            {
                outcome.SetException(e);
            }
        });

        // Blocking on purpose: the tests are synchronous, and failures come back with their own stack.
        return outcome.Task.GetAwaiter().GetResult();
    }

    private static void EnsureThread()
    {
        lock (Gate)
        {
            if (thread is not null)
            {
                return;
            }

            thread = new Thread(() =>
            {
                foreach (var job in Work.GetConsumingEnumerable())
                {
                    job();
                }
            })
            {
                IsBackground = true,
                Name = "raylib window",
            };
            thread.Start();
        }
    }
}
