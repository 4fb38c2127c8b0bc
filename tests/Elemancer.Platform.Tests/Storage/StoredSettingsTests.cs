/*
 * Pins down what a settings store promises: each set reaches the file at once, values come back
 * exactly and with their kind, and the file has one fixed text form. Most tests write through one
 * store and read through a freshly opened one, so a value that lived only in memory would be
 * caught. The later tests take the folder or file away and check that the store recreates it or
 * carries on in memory with a single error.
 */
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Storage;

namespace Elemancer.Platform.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly SettingsFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_AreSeenByASecondStore_WithoutAnExplicitSave()
    {
        var first = folder.Open();
        first.SetInt("LevelIndex", 12);
        first.SetFloat("Sound", -1f);
        first.SetString("CurrentMoney", "-5");

        // Opened while the first store is still alive and without a call to Save, so the values
        // can only come from what each set wrote.
        var second = folder.Open();
        Assert.Equal(12, second.GetInt("LevelIndex", 0));
        Assert.Equal(-1f, second.GetFloat("Sound", 1f));
        Assert.Equal("-5", second.GetString("CurrentMoney", "0"));
        Assert.Empty(folder.Log.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("tab\there")]
    [InlineData("two\nlines\r\nand more")]
    [InlineData("back\\slash \\t not a tab")]
    [InlineData("end")]
    [InlineData("elemancer-settings 1")]
    [InlineData("i\tLevelIndex\t3")]
    [InlineData("nul\0bell\a del\u007f")]
    [InlineData("ünïcødé ✨ 🔥 水")]
    [InlineData("lone \ud800 high and \udc00 low")]
    public void Text_RoundTripsExactly_InKeysAndValues(string text)
    {
        folder.Open().SetString(text, text);
        // This store has to load the entry written by the previous one and write it back along
        // with its own, so the text passes through reading and escaping twice, as a key and as a
        // value.
        folder.Open().SetString("k", text);

        var reopened = folder.Open();
        Assert.Equal(text, reopened.GetString(text, "missing"));
        Assert.Equal(text, reopened.GetString("k", "missing"));
        Assert.Empty(folder.Log.Entries);
    }

    [Theory]
    [InlineData(0x00000000)] // 0
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(unchecked((int)0xbf800000))] // -1
    [InlineData(0x3dcccccd)] // 0.1
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7f7fffff)] // largest finite
    [InlineData(unchecked((int)0xff800000))] // -infinity
    public void Floats_RoundTripBitForBit(int bits)
    {
        folder.Open().SetFloat("f", BitConverter.Int32BitsToSingle(bits));
        float read = folder.Open().GetFloat("f", 42f);
        // Compares bits because -0 equals 0 as a float, so a lost sign would go unnoticed. The
        // default of 42 is none of the cases, so a missing key fails too.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Ints_RoundTrip(int value)
    {
        folder.Open().SetInt("i", value);
        Assert.Equal(value, folder.Open().GetInt("i", 42));
    }

    [Fact]
    public void Read_GivesTheDefault_WhenTheKeyHoldsAnotherKind()
    {
        var store = folder.Open();
        store.SetFloat("Sound", 1f);
        store.SetInt("Coin", 3);
        store.SetString("CurrentMoney", "7");

        // Runs the same checks on the live store and on one loaded from the file, since the kind
        // has to survive saving. Nothing is converted: Coin holds the integer 3, yet reading it as
        // a float gives the default 0.5.
        foreach (var s in new[] { store, folder.Open() })
        {
            Assert.True(s.HasKey("Sound"));
            Assert.Equal(-9, s.GetInt("Sound", -9));
            Assert.Equal("d", s.GetString("Sound", "d"));
            Assert.Equal(0.5f, s.GetFloat("Coin", 0.5f));
            Assert.Equal(-9, s.GetInt("CurrentMoney", -9));
        }
    }

    [Fact]
    public void Set_ReplacesTheKind_WhenAKeyIsWrittenAsAnotherKind()
    {
        var store = folder.Open();
        store.SetInt("k", 5);
        store.SetString("k", "five");

        var reopened = folder.Open();
        Assert.Equal("five", reopened.GetString("k", ""));
        // One key holds one value of one kind, so the integer 5 must be gone and not kept beside
        // the text.
        Assert.Equal(0, reopened.GetInt("k", 0));
    }

    [Fact]
    public void Keys_AreCaseSensitive()
    {
        var store = folder.Open();
        store.SetInt("lastSelectedItemIndex", 1);
        store.SetInt("LastSelectedItemIndex", 2);

        var reopened = folder.Open();
        Assert.Equal(1, reopened.GetInt("lastSelectedItemIndex", 0));
        Assert.Equal(2, reopened.GetInt("LastSelectedItemIndex", 0));
        Assert.False(reopened.HasKey("lastselecteditemindex"));
    }

    [Fact]
    public void DeleteKey_RemovesTheValueFromTheFile()
    {
        var store = folder.Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");
        // Deleting a key that does not exist must do no harm to the others.
        store.DeleteKey("never-there");

        var reopened = folder.Open();
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(7, reopened.GetInt("a", 7));
        Assert.Equal(2, reopened.GetInt("b", 0));
    }

    [Fact]
    public void Writes_LeaveOnlyTheSettingsFile()
    {
        var store = folder.Open();
        for (int i = 0; i < 50; i++)
        {
            store.SetInt("Coin", i);
            // Only five keys are used, s0 to s4, each rewritten ten times with longer text, so the
            // file is replaced over and over at changing sizes. A temporary file left by any of
            // the hundred writes would show in the listing.
            store.SetString("s" + (i % 5), new string('x', i));
        }

        Assert.Equal([StoredSettings.FileName], folder.FileNames());
        Assert.True(store.IsSaved);
        Assert.Equal(49, folder.Open().GetInt("Coin", 0));
    }

    [Fact]
    public void Store_ClearsOldTemporaryFiles_ButNotFreshOnes()
    {
        string old = Path.Combine(folder.Folder, StoredSettings.FileName + ".4242.tmp");
        string fresh = Path.Combine(folder.Folder, StoredSettings.FileName + ".4343.tmp");
        File.WriteAllText(old, "left by a crash");
        // Age is what tells a leftover from a file another copy may be writing right now, so this
        // one is dated back an hour while the other keeps the current time.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(fresh, "another copy is writing");

        folder.Open();

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
    }

    [Fact]
    public void Store_CreatesAMissingFolder_OnTheFirstWrite()
    {
        string nested = Path.Combine(folder.Root, "a", "b");
        var store = new StoredSettings(nested, folder.Log);
        // Opening a store only reads; the missing folders, both levels of them, appear with the
        // first set.
        Assert.False(Directory.Exists(nested));
        store.SetInt("x", 1);
        Assert.Equal(1, new StoredSettings(nested, folder.Log).GetInt("x", 0));
    }

    [Fact]
    public void File_ListsKeysInOrdinalOrder_WithEscapesAndExactNumbers()
    {
        // Added out of order, with a key added after the first write and one deleted again.
        var store = folder.Open();
        // Mixes characters that need escaping (tab, backslash, a control character, half of a
        // surrogate pair) with an emoji and an accented letter, which are written as they are.
        store.SetString("zeta", "tab\there \\ \u0001 \ud800 🔥 ü");
        store.SetFloat("Sound", 0.1f);
        store.SetInt("Coin", -42);
        store.SetInt("gone", 1);
        store.SetString("a\nkey", "");
        store.DeleteKey("gone");

        // Ordinal order puts capitals before small letters, so Coin and Sound come before the key
        // starting with "a", and zeta is last. An empty value still keeps the tab before it.
        string expected = "elemancer-settings 1\n" +
            "i\tCoin\t-42\n" +
            "f\tSound\t0.1\n" +
            "s\ta\\nkey\t\n" +
            "s\tzeta\ttab\\there \\\\ \\u0001 \\ud800 🔥 ü\n" +
            "end\n";
        Assert.Equal(expected, File.ReadAllText(folder.SettingsFile));
        Assert.Equal(expected, store.Export());
    }

    [Fact]
    public void Store_MakesItsFolderAgain_WhenItWasRemovedDuringTheSession()
    {
        var store = folder.Open();
        store.SetInt("Coin", 1);
        // The store stays open while its folder vanishes, so the next set has to recreate the
        // folder and write the file without logging anything.
        Directory.Delete(folder.Folder, recursive: true);

        store.SetInt("Coin", 2);

        Assert.True(store.IsSaved);
        Assert.Equal(2, folder.Open().GetInt("Coin", 0));
        Assert.Empty(folder.Log.Entries);
    }

    [Fact]
    public void WriteThrough_AllocatesNothing_AndEveryWriteReachesTheFile()
    {
        var store = folder.Open();
        foreach (var key in new[] { "LastUsedAttack", "Sound", "Vibration", "LevelIndex", "TotalLevelsCount" })
        {
            store.SetInt(key, 3);
        }

        // Coin exists before the measuring starts, so the loop measures replacing a value and not
        // adding a key.
        store.SetInt("Coin", 0);
        const int Writes = 40;
        int coins = 0;
        // The counter lives outside the callback and keeps rising over the three runs. Three runs
        // of 40 writes end at 120, which the reopened store must return.
        long perWrite = Allocations.Least(3, () =>
        {
            for (int i = 0; i < Writes; i++)
            {
                store.SetInt("Coin", ++coins);
            }
        }) / Writes;

        // Elsewhere .NET's file calls bring a handle object (well under 256 bytes) to each write; on Linux nothing.
        Assert.InRange(perWrite, 0, OperatingSystem.IsLinux() ? 0 : 256);
        Assert.Equal(3 * Writes, folder.Open().GetInt("Coin", 0));
        Assert.Equal([StoredSettings.FileName], Directory.GetFiles(Path.GetDirectoryName(store.FilePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Store_KeepsValuesInMemoryAndLogsOnce_WhenTheFolderCannotBeWritten()
    {
        // A folder below a plain file can never be created, whoever runs the test.
        string blocker = Path.Combine(folder.Root, "blocker");
        File.WriteAllText(blocker, "not a folder");
        string unwritable = Path.Combine(blocker, "config");

        // Three sets and an explicit Save fail on this store, yet only one error may be logged,
        // and the values stay readable from memory.
        var store = new StoredSettings(unwritable, folder.Log);
        store.SetInt("Coin", 4);
        store.SetFloat("Sound", -1f);
        store.SetString("CurrentMoney", "9");

        Assert.Equal(4, store.GetInt("Coin", 0));
        Assert.Equal(-1f, store.GetFloat("Sound", 1f));
        Assert.False(store.IsSaved);
        Assert.False(store.Save());
        var error = Assert.Single(folder.Errors());
        Assert.Contains(Path.Combine(unwritable, StoredSettings.FileName), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Store_LeavesAnUnreadableFileAlone_AndRunsInMemory()
    {
        // A folder where the file should be cannot be read as a file, even by a privileged user.
        Directory.CreateDirectory(folder.SettingsFile);
        File.WriteAllText(Path.Combine(folder.SettingsFile, "inside"), "keep me");

        var store = folder.Open();
        // The set must work in memory without replacing the folder that sits at the file's path;
        // the file inside it is checked afterwards.
        store.SetInt("Coin", 3);

        Assert.Equal(3, store.GetInt("Coin", 0));
        Assert.False(store.IsPersistent);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(folder.SettingsFile, "inside")));
        var error = Assert.Single(folder.Errors());
        Assert.Contains(folder.SettingsFile, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EngineSettings_LiveInItsConfigurationFolder()
    {
        using (var host = new HeadlessHost(new EngineOptions { ConfigDirectory = folder.Folder, DataDirectory = folder.Root }))
        {
            host.Engine.Settings.SetInt("LevelIndex", 6);
        }

        // The first host is closed by now, so the value has to come from the file in the given
        // folder.
        using var again = new HeadlessHost(new EngineOptions { ConfigDirectory = folder.Folder, DataDirectory = folder.Root });
        Assert.Equal(6, again.Engine.Settings.GetInt("LevelIndex", 0));
        Assert.Equal(folder.SettingsFile, again.Engine.Settings.FilePath);
    }
}
