using System.Diagnostics;

namespace Elemancer.Bench;

/// <summary>
/// Times a subject against its baseline in the same run: both are warmed up, then stepped in alternating
/// rounds so they see the same machine load; the best round of each counts. Allocation is measured on the
/// subject only.
/// </summary>
public static class PairedTiming
{
    /// <summary>Best nanoseconds per step of each, and the subject's allocated bytes per step.</summary>
    public static (double SubjectNs, double BaselineNs, double AllocBytesPerStep) Measure(Action subject, Action baseline, int steps, int rounds = 5, int warmUp = 300)
    {
        for (int i = 0; i < warmUp; i++)
        {
            subject();
            baseline();
        }

        double bestSubject = double.MaxValue;
        double bestBaseline = double.MaxValue;
        long allocated = 0;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++)
            {
                subject();
            }

            double subjectNs = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++)
            {
                baseline();
            }

            double baselineNs = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
            bestSubject = Math.Min(bestSubject, subjectNs / steps);
            bestBaseline = Math.Min(bestBaseline, baselineNs / steps);
        }

        return (bestSubject, bestBaseline, (double)allocated / ((long)steps * rounds));
    }
}
