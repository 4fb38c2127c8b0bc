/*
 * Plants broken settings files and checks how opening a store on them recovers. A damaged file is
 * moved aside unchanged, one error names both paths, and readable lines keep their values while
 * the rest fall back to defaults. The shared folder helper writes the bytes, opens stores and
 * collects the log that they all write to, so tests clear that log or the files set aside whenever
 * a later count must start from nothing.
 */
using System.Text;
using Elemancer.Platform.Storage;

namespace Elemancer.Platform.Tests.Storage;

public sealed class DamagedSettingsFileTests : IDisposable
{
    private const string Good = "elemancer-settings 1\ni\tCoin\t150\nf\tSound\t-1\ns\tCurrentMoney\t-5\nend\n";

    private readonly SettingsFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "garbage bytes", [0xff, 0xfe, 0x00, 0x13, 0x37, 0xc3, 0x28, 0x0a, 0x9f, 0x00, 0x0a] },
        { "empty", [] },
        { "not ours", Encoding.UTF8.GetBytes("{\"Coin\": 150}\n") },
        { "truncated mid-line", Encoding.UTF8.GetBytes("elemancer-settings 1\ni\tCoin\t150\nf\tSou") },
        { "no end line", Encoding.UTF8.GetBytes("elemancer-settings 1\ni\tCoin\t150\n") },
        { "bad line", Encoding.UTF8.GetBytes("elemancer-settings 1\ni\tCoin\t150\ni\tLevelIndex\tlots\nend\n") },
        { "bad bytes in a line", [.. Encoding.UTF8.GetBytes("elemancer-settings 1\ni\tCoin\t150\ns\tName\t"), 0xc3, 0x28, .. "\nend\n"u8] },
        { "after the end", Encoding.UTF8.GetBytes("elemancer-settings 1\ni\tCoin\t150\nend\ngarbage\n") },
        { "unknown kind", Encoding.UTF8.GetBytes("elemancer-settings 1\nx\tCoin\t150\nend\n") },
        { "bad escape", Encoding.UTF8.GetBytes("elemancer-settings 1\ns\tName\tbad\\q\nend\n") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsMovedAsideWithAnErrorNamingIt_AndDefaultsAreUsed(string what, byte[] bytes)
    {
        folder.Plant(bytes);

        var store = folder.Open();

        // No case holds a readable LevelIndex: it is either missing or, in the bad line case, the
        // word "lots". Getting -3 back therefore means the caller's default was used.
        Assert.Equal(-3, store.GetInt("LevelIndex", -3));
        var aside = Assert.Single(folder.SetAsideFiles());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.True(aside == store.SetAsidePath, what);
        Assert.Matches(@"settings\.damaged-\d{8}T\d{6}Z\.txt$", aside);
        var error = Assert.Single(folder.Errors());
        Assert.Contains(folder.SettingsFile, error.Message, StringComparison.Ordinal);
        Assert.Contains(aside, error.Message, StringComparison.Ordinal);

        // What the store writes next is sound: a later start finds nothing to complain about.
        store.SetInt("LevelIndex", 2);
        // The error from the first open is in the same log, so it must go before the second open
        // can be shown to add nothing.
        folder.Log.Clear();
        Assert.Equal(2, folder.Open().GetInt("LevelIndex", 0));
        Assert.Empty(folder.Log.Entries);
    }

    [Fact]
    public void OneBadLine_LosesOnlyItsOwnValue()
    {
        // Here "1x" is no whole number, so that line is dropped rather than read as 1, while the
        // lines on both sides of it still count.
        folder.Plant("elemancer-settings 1\ni\tCoin\t150\ni\tLevelIndex\t1x\nf\tSound\t-1\ns\tCurrentMoney\t-5\nend\n");

        var store = folder.Open();

        Assert.Equal(150, store.GetInt("Coin", 0));
        Assert.Equal(-1f, store.GetFloat("Sound", 1f));
        Assert.Equal("-5", store.GetString("CurrentMoney", "0"));
        Assert.False(store.HasKey("LevelIndex"));

        // The kept values were written back, so they survive the next start too.
        var next = folder.Open();
        Assert.Equal(150, next.GetInt("Coin", 0));
        Assert.Equal("-5", next.GetString("CurrentMoney", "0"));
        Assert.Single(folder.SetAsideFiles());
    }

    [Fact]
    public void TruncatedFile_NeverYieldsAWrongValue_WhereverItIsCut()
    {
        var writer = folder.Open();
        writer.SetInt("Coin", 123456);
        writer.SetInt("LevelIndex", 42);
        writer.SetFloat("Sound", -1f);
        writer.SetString("CurrentMoney", "-9876543210");
        writer.SetString("Name", "two\nlines");
        byte[] whole = File.ReadAllBytes(folder.SettingsFile);

        // Stops one short of the full length, so even the longest cut, which lacks only the final
        // line break after "end", has to count as damaged.
        for (int length = 0; length < whole.Length; length++)
        {
            // Files set aside by the previous cut would add up and break the check for exactly one
            // at the bottom of the loop.
            foreach (var aside in folder.SetAsideFiles())
            {
                File.Delete(aside);
            }

            folder.Plant(whole[..length]);
            var store = folder.Open();

            // A cut inside the number leaves a line such as Coin with 123, which looks valid. The
            // store may lose the value but must not report 123.
            AssertAbsentOr(store, "Coin", s => Assert.Equal(123456, s.GetInt("Coin", 0)));
            AssertAbsentOr(store, "LevelIndex", s => Assert.Equal(42, s.GetInt("LevelIndex", 0)));
            AssertAbsentOr(store, "Sound", s => Assert.Equal(-1f, s.GetFloat("Sound", 0f)));
            AssertAbsentOr(store, "CurrentMoney", s => Assert.Equal("-9876543210", s.GetString("CurrentMoney", "")));
            AssertAbsentOr(store, "Name", s => Assert.Equal("two\nlines", s.GetString("Name", "")));
            Assert.Single(folder.SetAsideFiles());
        }
    }

    [Fact]
    public void DamagedFiles_AreKeptApart_WhenTwoAreFoundInTheSameSecond()
    {
        // Names of files set aside carry a time only down to the second, and these two opens
        // normally share one. The second must not overwrite the first, so both contents are looked
        // for.
        folder.Plant("garbage one\n");
        folder.Open();
        folder.Plant("garbage two\n");
        folder.Open();

        var kept = folder.SetAsideFiles().Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["garbage one\n", "garbage two\n"], kept);
    }

    [Fact]
    public void WindowsLineBreaks_AreRead()
    {
        folder.Plant(Good.Replace("\n", "\r\n", StringComparison.Ordinal));

        var store = folder.Open();

        Assert.Equal(150, store.GetInt("Coin", 0));
        Assert.Empty(folder.Log.Entries);
        Assert.Empty(folder.SetAsideFiles());
    }

    /// <summary>
    /// Passes when the key is missing, since losing a value to damage is allowed; only a value that
    /// is present has to be right.
    /// </summary>
    private static void AssertAbsentOr(StoredSettings store, string key, Action<StoredSettings> check)
    {
        if (store.HasKey(key))
        {
            check(store);
        }
    }
}
