namespace Elemancer.Platform.Storage;

/// <summary>One stored entry: an integer, a float or a text.</summary>
internal readonly record struct StoredValue(StoredValueKind Kind, int Int, float Float, string? Text)
{
    public static StoredValue Of(int value) => new(StoredValueKind.Int, value, 0f, null);

    public static StoredValue Of(float value) => new(StoredValueKind.Float, 0, value, null);

    public static StoredValue Of(string value) => new(StoredValueKind.Text, 0, 0f, value);

    /// <summary>Same kind and same value; floats compare by bits so -0 and NaN payloads are kept as written.</summary>
    public bool SameAs(StoredValue other) => Kind == other.Kind && Kind switch
    {
        StoredValueKind.Int => Int == other.Int,
        StoredValueKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}
