namespace Elemancer.Platform.Diagnostics;

/// <summary>
/// Where a frame's garbage comes from: while switched on, the engine charges the bytes each hook, system,
/// routine step, delayed call, clip event, click, contact callback and copy allocates on the frame's
/// thread to what ran, so a benchmark can print a ledger. Switched on for the whole process by
/// <c>ELEMANCER_ALLOCATION_LEDGER=1</c>; when off (always, in play) every charge site folds away.
/// Windows nest: a cast shows under the clip event that cast it and again under the copy it made.
/// </summary>
public static class AllocationLedger
{
    /// <summary>Whether the engine charges allocations. Read once, so the JIT drops the charge sites when off.</summary>
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("ELEMANCER_ALLOCATION_LEDGER") == "1";

    private static readonly Dictionary<Entry, long> Frame = [];
    private static readonly Dictionary<Entry, long> Kept = [];

    /// <summary>Frames whose charges were kept.</summary>
    public static int KeptFrames { get; private set; }

    /// <summary>The thread's allocation count now, to charge from.</summary>
    public static long Mark() => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Charges what the thread allocated since <paramref name="mark"/> to what ran.</summary>
    /// <param name="kind">What ran, as a fixed word ("frame hook", "routine", …).</param>
    /// <param name="who">Its type, when it has one.</param>
    /// <param name="detail">Its name or operation, when it has one.</param>
    public static void Charge(string kind, Type? who, string? detail, long mark)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
        if (bytes <= 0)
        {
            return;
        }

        var key = new Entry(kind, who, detail);
        Frame[key] = Frame.GetValueOrDefault(key) + bytes;
    }

    /// <summary>Ends a frame: its charges join the ledger when <paramref name="keep"/> (a frame of play), or are dropped.</summary>
    public static void EndFrame(bool keep)
    {
        if (keep)
        {
            KeptFrames++;
            foreach (var (key, bytes) in Frame)
            {
                Kept[key] = Kept.GetValueOrDefault(key) + bytes;
            }
        }

        Frame.Clear();
    }

    /// <summary>The kept charges, largest first, as bytes per kept frame.</summary>
    public static List<(string Line, double BytesPerFrame)> Lines()
    {
        var lines = new List<(string, double)>(Kept.Count);
        foreach (var (key, bytes) in Kept)
        {
            string who = key.Who is null ? string.Empty : " " + key.Who.Name;
            string detail = key.Detail is null ? string.Empty : " " + key.Detail;
            lines.Add(($"{key.Kind}{who}{detail}", (double)bytes / Math.Max(1, KeptFrames)));
        }

        lines.Sort(static (a, b) => b.Item2.CompareTo(a.Item2));
        return lines;
    }

    /// <summary>Forgets everything charged.</summary>
    public static void Reset()
    {
        Frame.Clear();
        Kept.Clear();
        KeptFrames = 0;
    }

    private readonly record struct Entry(string Kind, Type? Who, string? Detail);
}
