/*
 * Times a StoredSettings kept in a fresh temp folder and prints each cost, two of them beside a
 * simpler baseline. The store is first filled with eight keys set to 1, and the later phases build
 * on that state: reads, sets that change nothing, sets that change one key, then fresh loads of
 * the file that results. One stopwatch is restarted for each phase, and the folder is deleted at
 * the end even when a phase throws.
 */
using System.Diagnostics;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Storage;

namespace Elemancer.Bench;

/// <summary>
/// Stored settings: reads against a bare dictionary lookup, write-through sets against a plain file
/// write of the same bytes (no flush to disk), unchanged sets, and a start-up load.
/// </summary>
public sealed class StoredSettingsBenchmark : IBenchmark
{
    public string Name => "settings";

    public int Run(string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "elemancer-bench-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new StoredSettings(folder, new GameLog());
            string[] keys = ["LastUsedAttack", "Sound", "Vibration", "FirstRun", "CurrentMoney", "Coin", "LevelIndex", "TotalLevelsCount"];
            foreach (var key in keys)
            {
                store.SetInt(key, 1);
            }

            var baseline = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                baseline[key] = 1;
            }

            const int Reads = 5_000_000;
            // Sums what the read and load loops return and is tested in the return statement, so
            // the JIT cannot drop the reads as unused. With every stored value read back it ends
            // at 5,000,000 + 5,000,000 + 300 × 301 = 10,090,300.
            long sink = 0;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Reads; i++)
            {
                // The mask cycles through indexes 0 to 7, which fits because there are eight keys;
                // a different number of keys needs a different index here and in the two loops
                // below.
                sink += baseline.TryGetValue(keys[i & 7], out int v) ? v : 0;
            }

            double dictNs = watch.Elapsed.TotalNanoseconds / Reads;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (int i = 0; i < Reads; i++)
            {
                sink += store.GetInt(keys[i & 7], 0);
            }

            double getNs = watch.Elapsed.TotalNanoseconds / Reads;
            long readAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

            watch.Restart();
            for (int i = 0; i < Reads; i++)
            {
                // Every key already holds 1, so no call here changes a value.
                store.SetInt(keys[i & 7], 1);
            }

            double sameSetNs = watch.Elapsed.TotalNanoseconds / Reads;

            const int Writes = 300;
            string plain = Path.Combine(folder, "plain.bin");
            byte[] bytes = File.ReadAllBytes(store.FilePath);
            watch.Restart();
            for (int i = 0; i < Writes; i++)
            {
                File.WriteAllBytes(plain, bytes);
            }

            double plainUs = watch.Elapsed.TotalMicroseconds / Writes;
            watch.Restart();
            for (int i = 0; i < Writes; i++)
            {
                // Runs from 2 to 301, so each value differs from the one stored before it and no
                // call is an unchanged set.
                store.SetInt("Coin", i + 2);
            }

            double setUs = watch.Elapsed.TotalMicroseconds / Writes;

            const int Loads = 300;
            watch.Restart();
            for (int i = 0; i < Loads; i++)
            {
                sink += new StoredSettings(folder, new GameLog()).GetInt("Coin", 0);
            }

            double loadUs = watch.Elapsed.TotalMicroseconds / Loads;

            Console.WriteLine($"settings GetInt {getNs:F1} ns (dictionary {dictNs:F1} ns, x{getNs / dictNs:F2}), {readAllocated} bytes allocated over {Reads} reads");
            Console.WriteLine($"settings unchanged SetInt {sameSetNs:F1} ns");
            Console.WriteLine($"settings write-through SetInt {setUs:F0} us (plain file write {plainUs:F0} us, x{setUs / plainUs:F1})");
            Console.WriteLine($"settings load of {keys.Length} entries {loadUs:F0} us");
            return sink == long.MinValue ? 1 : 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
