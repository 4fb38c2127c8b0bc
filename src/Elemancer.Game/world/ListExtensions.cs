using Elemancer.Platform.Randomness;

namespace Elemancer.Game.World;

/// <summary>
/// Uniform random picks from lists, arrays and dictionaries, and an in-place shuffle. Callers never pass an
/// empty collection; the picks do not check.
/// </summary>
public static class ListExtensions
{
    /// <summary>Durstenfeld's Fisher–Yates shuffle; 0 or 1 elements draw no number.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static T GetRandomElement<T>(this IList<T> list) => list[GameRandom.Range(0, list.Count)];

    public static T GetRandomElement<T>(this T[] list) => list[GameRandom.Range(0, list.Length)];

    // The dictionary picks walk to the chosen position: linear, but no allocation.
    public static TValue GetRandomValue<TKey, TValue>(this Dictionary<TKey, TValue> dictionary)
        where TKey : notnull
    {
        int k = GameRandom.Range(0, dictionary.Count);
        foreach (var value in dictionary.Values)
        {
            if (k-- == 0)
            {
                return value;
            }
        }

        throw EmptyDictionary();
    }

    public static TKey GetRandomKey<TKey, TValue>(this Dictionary<TKey, TValue> dictionary)
        where TKey : notnull
    {
        int k = GameRandom.Range(0, dictionary.Count);
        foreach (var key in dictionary.Keys)
        {
            if (k-- == 0)
            {
                return key;
            }
        }

        throw EmptyDictionary();
    }

    /// <summary>One position drawn once; the key and the value both taken at it, so they belong together.</summary>
    public static KeyValuePair<TKey, TValue> GetRandomKeyValuePair<TKey, TValue>(this Dictionary<TKey, TValue> dictionary)
        where TKey : notnull
    {
        int k = GameRandom.Range(0, dictionary.Count);
        foreach (var pair in dictionary)
        {
            if (k-- == 0)
            {
                return pair;
            }
        }

        throw EmptyDictionary();
    }

    private static InvalidOperationException EmptyDictionary() => new("cannot pick from an empty dictionary");
}
