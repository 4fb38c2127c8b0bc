/*
 * Checks the random helpers for lists, arrays and dictionaries, both for how evenly they choose
 * and for how many random numbers they use. The helpers draw from the engine's shared generator,
 * which the host provides with a fixed seed. Draws reads that generator's running count, and the
 * tests compare it before and after a call. The exact count matters because one extra draw would
 * shift each later random choice made with the same seed.
 */
using Elemancer.Game.World;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.World;

public sealed class ListExtensionsTests : IDisposable
{
    /// <summary>
    /// The host must be in place before a helper is called, and its seed makes the frequencies
    /// measured below repeatable.
    /// </summary>
    private readonly HeadlessHost host = new(new Platform.Core.EngineOptions { Seed = 2024 });

    public void Dispose() => host.Dispose();

    private long Draws => host.Engine.Random.Draws;

    [Fact]
    public void Shuffle_SwapsTwoElementsAboutHalfTheTime()
    {
        const int Runs = 20000;
        int swapped = 0;
        var list = new List<int> { 1, 2 };
        for (int i = 0; i < Runs; i++)
        {
            // The order is put back before each shuffle, so each round is a separate trial and a 2
            // in front means that this shuffle swapped.
            list[0] = 1;
            list[1] = 2;
            list.Shuffle();
            swapped += list[0] == 2 ? 1 : 0;
        }

        // For 20,000 fair trials the standard deviation of the share is about 0.0035, so 0.02 to
        // either side is more than five of them.
        Assert.InRange(swapped / (double)Runs, 0.48, 0.52);
    }

    [Fact]
    public void Shuffle_GivesEveryOrderOfThreeAsOften()
    {
        const int Runs = 60000;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var array = new char[3];
        for (int i = 0; i < Runs; i++)
        {
            // Starting each round from abc keeps a bias visible, as shuffling an already shuffled
            // array would even it out.
            array[0] = 'a';
            array[1] = 'b';
            array[2] = 'c';
            array.Shuffle();
            var key = new string(array);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // Three elements have 3 * 2 * 1 = 6 orders, so each is expected about 10,000 times and may
        // be off by 600, more than six standard deviations.
        Assert.All(counts.Values, c => Assert.InRange(c / (double)Runs, 1 / 6.0 - 0.01, 1 / 6.0 + 0.01));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_DrawsNothing_ForFewerThanTwoElements(int count)
    {
        // Counts 0 and 1 are the cases with nothing to swap, where even an empty list must neither
        // fail nor use up a random number.
        var list = Enumerable.Range(10, count).ToList();
        long before = Draws;
        list.Shuffle();
        Assert.Equal(before, Draws);
        Assert.Equal(Enumerable.Range(10, count), list);
    }

    [Fact]
    public void Shuffle_KeepsTheElements_AndDrawsOnceForEachButTheFirst()
    {
        var list = Enumerable.Range(0, 50).ToList();
        long before = Draws;
        list.Shuffle();
        // Fifty elements need 49 draws, since the last one left has no choice of place.
        Assert.Equal(49, Draws - before);
        // Sorting the result gives back 0 to 49, so nothing was lost or doubled, while the next
        // check shows that the order did change.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }

    [Fact]
    public void GetRandomElement_ReachesEveryElementOfListsAndArrays()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        string[] array = ["w", "x", "y", "z"];
        var fromList = new HashSet<string>();
        var fromArray = new HashSet<string>();
        long before = Draws;
        for (int i = 0; i < 400; i++)
        {
            fromList.Add(list.GetRandomElement());
            fromArray.Add(array.GetRandomElement());
        }

        // The loop makes 400 picks from the list and 400 from the array, one draw each. The
        // single-element pick further down comes after this count and is not part of it.
        Assert.Equal(800, Draws - before);
        Assert.True(fromList.SetEquals(list));
        Assert.True(fromArray.SetEquals(array));
        Assert.Equal("only", new[] { "only" }.GetRandomElement());
    }

    [Fact]
    public void DictionaryPicks_ReachEveryEntry_WithOneDrawEach()
    {
        var dictionary = Enumerable.Range(0, 6).ToDictionary(i => i, i => "v" + i);
        var keys = new HashSet<int>();
        var values = new HashSet<string>();
        long before = Draws;
        for (int i = 0; i < 300; i++)
        {
            keys.Add(dictionary.GetRandomKey());
            values.Add(dictionary.GetRandomValue());
        }

        // Each round picks one key and one value separately, so 300 rounds take 600 draws; the two
        // picks need not belong together.
        Assert.Equal(600, Draws - before);
        Assert.True(keys.SetEquals(dictionary.Keys));
        Assert.True(values.SetEquals(dictionary.Values));
    }

    [Fact]
    public void GetRandomKeyValuePair_ReturnsAKeyWithItsOwnValue()
    {
        // Removing and re-adding leaves holes in the entry table, where key and value positions could drift apart.
        var dictionary = Enumerable.Range(0, 10).ToDictionary(i => i, i => i * 10);
        // After these steps there are ten entries again: 2 is back, 7 is gone and 40 is new, each
        // still with ten times its key as the value. That rule lets the loop check a pair without
        // looking it up.
        dictionary.Remove(2);
        dictionary.Remove(7);
        dictionary[40] = 400;
        dictionary[2] = 20;
        var seen = new HashSet<int>();
        long before = Draws;
        for (int i = 0; i < 500; i++)
        {
            var pair = dictionary.GetRandomKeyValuePair();
            Assert.Equal(pair.Key * 10, pair.Value);
            seen.Add(pair.Key);
        }

        // Key and value come from a single draw; two separate draws could return a key with
        // another entry's value.
        Assert.Equal(500, Draws - before);
        Assert.True(seen.SetEquals(dictionary.Keys));
    }
}
