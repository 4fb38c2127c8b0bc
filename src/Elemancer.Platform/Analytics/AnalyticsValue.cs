/*
 * Packs an integer, a boolean or a nullable string into one immutable value tagged with its kind.
 * The factories set the field their kind uses and leave the other at 0 or null, so equality and
 * hashing can cover both fields whatever the kind. The readers check the tag and throw on a
 * mismatch.
 */
using System.Globalization;

namespace Elemancer.Platform.Analytics;

/// <summary>A parameter value of an analytics event: a 32-bit integer, a boolean or a string (which may be null).</summary>
public readonly struct AnalyticsValue : IEquatable<AnalyticsValue>
{
    private readonly int number;
    private readonly string? text;

    private AnalyticsValue(AnalyticsValueKind kind, int number, string? text)
    {
        Kind = kind;
        this.number = number;
        this.text = text;
    }

    public AnalyticsValueKind Kind { get; }

    public static AnalyticsValue Int(int value) => new(AnalyticsValueKind.Int, value, null);

    /// <summary>
    /// Storing exactly 1 or 0 keeps equal booleans equal in number.
    /// </summary>
    public static AnalyticsValue Bool(bool value) => new(AnalyticsValueKind.Bool, value ? 1 : 0, null);

    public static AnalyticsValue String(string? value) => new(AnalyticsValueKind.String, 0, value);

    public static bool operator ==(AnalyticsValue left, AnalyticsValue right) => left.Equals(right);

    public static bool operator !=(AnalyticsValue left, AnalyticsValue right) => !left.Equals(right);

    /// <summary>
    /// Kinds are not converted: reading Bool(true) here throws instead of giving 1.
    /// </summary>
    public int AsInt() => Kind == AnalyticsValueKind.Int ? number : throw new InvalidOperationException($"{Kind} value read as an integer");

    public bool AsBool() => Kind == AnalyticsValueKind.Bool ? number != 0 : throw new InvalidOperationException($"{Kind} value read as a boolean");

    public string? AsString() => Kind == AnalyticsValueKind.String ? text : throw new InvalidOperationException($"{Kind} value read as a string");

    /// <summary>
    /// Int(1) and Bool(true) both hold number 1 and null text; comparing Kind keeps them unequal.
    /// </summary>
    public bool Equals(AnalyticsValue other) => Kind == other.Kind && number == other.number && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AnalyticsValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, number, text);

    /// <summary>
    /// Not reversible: String(null) and String("null") both give null.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Int => number.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Bool => number != 0 ? "true" : "false",
        _ => text ?? "null",
    };
}
