using System.Collections;

namespace Elemancer.Platform.Analytics;

/// <summary>The parameters of one analytics event: keys with typed values, kept in the order they were added.</summary>
public sealed class EventParameters : IReadOnlyList<KeyValuePair<string, AnalyticsValue>>
{
    private readonly List<KeyValuePair<string, AnalyticsValue>> items = [];

    public int Count => items.Count;

    public KeyValuePair<string, AnalyticsValue> this[int index] => items[index];

    /// <summary>The value under <paramref name="key"/>; throws when there is none.</summary>
    public AnalyticsValue this[string key]
    {
        get
        {
            foreach (var kv in items)
            {
                if (kv.Key == key)
                {
                    return kv.Value;
                }
            }

            throw new KeyNotFoundException(key);
        }
    }

    /// <summary>Empties the parameters to fill them again (a client copies what it keeps, so a reporter may reuse one set).</summary>
    public EventParameters Clear()
    {
        items.Clear();
        return this;
    }

    public EventParameters Add(string key, int value) => Put(key, AnalyticsValue.Int(value));

    public EventParameters Add(string key, bool value) => Put(key, AnalyticsValue.Bool(value));

    public EventParameters Add(string key, string? value) => Put(key, AnalyticsValue.String(value));

    public IEnumerator<KeyValuePair<string, AnalyticsValue>> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private EventParameters Put(string key, AnalyticsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Key == key)
            {
                // A repeated key keeps its first place, as a dictionary's indexer would.
                items[i] = new(key, value);
                return this;
            }
        }

        items.Add(new(key, value));
        return this;
    }
}
