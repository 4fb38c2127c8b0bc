/*
 * Checks how the static AppData properties map onto the settings store: which key each one uses,
 * what is written, and what is read back from missing or odd values. AppData takes no store as an
 * argument; it works on the engine that is current, and building a HeadlessHost makes its engine
 * current. xUnit creates this class anew for each test case, so each case gets its own host and
 * starts with nothing stored. The tests write through AppData and read through Store, or the other
 * way round, so an error in one direction cannot hide one in the other.
 */
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Flow;

public sealed class AppDataTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private Platform.Storage.StoredSettings Store => host.Engine.Settings;

    public void Dispose() => host.Dispose();

    [Fact]
    public void EveryValue_ReadsItsDefault_WhenNothingIsStored()
    {
        Assert.Equal(1f, AppData.Sound);
        Assert.True(AppData.Vibration);
        Assert.Equal(0, AppData.lastUsedAttack);
        Assert.True(AppData.isFirstRun);
        Assert.Equal(0L, AppData.currentMoney);
        // These tags are read straight from the store; the fallback 0 is also what a fresh player
        // gets.
        Assert.Equal(0, Store.GetInt(Constants.CoinPrefsTag, 0));
        Assert.Equal(0, Store.GetInt(Constants.LevelIndexPrefsTag, 0));
        Assert.Equal(0, Store.GetInt(Constants.TotalLevelsCountPrefsTag, 0));
        // This comes after the reads above, so the getters must not have written a default under
        // this key.
        Assert.False(Store.HasKey(Constants.SoundStatePrefsTag));
    }

    [Fact]
    public void Sound_StoresMinusOne_WhenSwitchedOff()
    {
        AppData.Sound = -1f;
        // The fallback 99 is neither of the two states, so a missing key would fail here instead
        // of passing as a default.
        Assert.Equal(-1f, Store.GetFloat("Sound", 99f));
        Assert.Equal(-1f, AppData.Sound);
        AppData.Sound = 1f;
        Assert.Equal(1f, Store.GetFloat("Sound", 99f));
    }

    [Fact]
    public void Sound_ReadsOff_WhenZeroWasStoredByOtherMeans()
    {
        Store.SetFloat("Sound", 0f);
        Assert.False(AppData.Sound > 0f);
    }

    /// <summary>
    /// Both switches compare with exactly 1: a stored 2 or -1 reads as off, not as "anything but
    /// zero is on".
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Vibration_IsOnOnlyForOne(int stored, bool expected)
    {
        Store.SetInt("Vibration", stored);
        Assert.Equal(expected, AppData.Vibration);
        Store.SetInt("FirstRun", stored);
        Assert.Equal(expected, AppData.isFirstRun);
    }

    [Fact]
    public void Switches_StoreOneOrZero()
    {
        AppData.Vibration = false;
        Assert.Equal(0, Store.GetInt("Vibration", 7));
        AppData.Vibration = true;
        Assert.Equal(1, Store.GetInt("Vibration", 7));
        AppData.isFirstRun = false;
        Assert.Equal(0, Store.GetInt("FirstRun", 7));
        AppData.isFirstRun = true;
        Assert.Equal(1, Store.GetInt("FirstRun", 7));
    }

    [Theory]
    [InlineData(-5L, "-5")]
    [InlineData(0L, "0")]
    [InlineData(1234567L, "1234567")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void CurrentMoney_StoresPlainDecimalText(long money, string text)
    {
        AppData.currentMoney = money;
        Assert.Equal(text, Store.GetString("CurrentMoney", "?"));
        Assert.Equal(money, AppData.currentMoney);
    }

    /// <summary>
    /// Separators, fractions and empty text are not parsed, and the last value lies above
    /// long.MaxValue (9223372036854775807); it too must read as 0 and not throw.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1,000")]
    [InlineData("12.5")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    public void CurrentMoney_ReadsZero_WhenTextIsNotAWholeNumber(string text)
    {
        Store.SetString("CurrentMoney", text);
        Assert.Equal(0L, AppData.currentMoney);
    }

    [Fact]
    public void LastUsedAttack_RoundTripsUnderItsKey()
    {
        AppData.lastUsedAttack = 4;
        Assert.Equal(4, Store.GetInt("LastUsedAttack", 0));
        Store.SetInt("LastUsedAttack", 2);
        Assert.Equal(2, AppData.lastUsedAttack);
    }

    [Fact]
    public void Facade_ReadsTheStoreOfTheCurrentEngine()
    {
        AppData.lastUsedAttack = 3;
        // Creating the second host makes its engine current, so AppData now sees an empty store
        // until MakeCurrent switches back.
        using var other = new HeadlessHost();
        Assert.Equal(0, AppData.lastUsedAttack);
        host.Engine.MakeCurrent();
        Assert.Equal(3, AppData.lastUsedAttack);
        Assert.Same(host.Engine, Engine.Current);
    }
}
