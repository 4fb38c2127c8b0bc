/*
 * Carries one bridge argument or result as a kind tag plus a payload, so that numbers and booleans
 * travel without boxing. The factories and implicit conversions set the kind from the C# type, and
 * the matching As method gives the payload back only for that exact kind. Nothing converts between
 * kinds: an Int read with AsLong throws, which keeps overload matching by kind strict. Arrays are
 * held by reference, so a later change by the caller shows through the value.
 */
using System.Globalization;

namespace Elemancer.Platform.Devices;

/// <summary>
/// An argument to or result of a bridge call, typed as the runtime sees it: a 64-bit integer is not a
/// 32-bit one, which matters for picking between overloads such as <c>vibrate(long)</c> and <c>vibrate(VibrationEffect)</c>.
/// </summary>
public readonly struct BridgeValue : IEquatable<BridgeValue>
{
    /// <summary>
    /// Payload of Bool (1 or 0), Int and Long; zero for the other kinds, so that comparing it in
    /// Equals does no harm.
    /// </summary>
    private readonly long number;
    /// <summary>
    /// Payload of String, Ref and the two array kinds; null for the numeric kinds, and also for a
    /// null String or Ref, which keeps its kind.
    /// </summary>
    private readonly object? reference;

    private BridgeValue(BridgeValueKind kind, long number, object? reference)
    {
        Kind = kind;
        this.number = number;
        this.reference = reference;
    }

    /// <summary>
    /// The default struct has kind None because None is the first enum member, so reordering
    /// BridgeValueKind would change what an uninitialised value means.
    /// </summary>
    public static BridgeValue None => default;

    public BridgeValueKind Kind { get; }

    public static BridgeValue Bool(bool value) => new(BridgeValueKind.Bool, value ? 1 : 0, null);

    public static BridgeValue Int(int value) => new(BridgeValueKind.Int, value, null);

    public static BridgeValue Long(long value) => new(BridgeValueKind.Long, value, null);

    public static BridgeValue String(string? value) => new(BridgeValueKind.String, 0, value);

    public static BridgeValue Ref(BridgeRef? value) => new(BridgeValueKind.Ref, 0, value);

    public static BridgeValue LongArray(long[] value) => new(BridgeValueKind.LongArray, 0, value);

    public static BridgeValue IntArray(int[] value) => new(BridgeValueKind.IntArray, 0, value);

    public static implicit operator BridgeValue(bool value) => Bool(value);

    public static implicit operator BridgeValue(int value) => Int(value);

    public static implicit operator BridgeValue(long value) => Long(value);

    public static implicit operator BridgeValue(string? value) => String(value);

    public static implicit operator BridgeValue(BridgeRef? value) => Ref(value);

    public static implicit operator BridgeValue(long[] value) => LongArray(value);

    public static implicit operator BridgeValue(int[] value) => IntArray(value);

    public static bool operator ==(BridgeValue left, BridgeValue right) => left.Equals(right);

    public static bool operator !=(BridgeValue left, BridgeValue right) => !left.Equals(right);

    public bool AsBool() => Kind == BridgeValueKind.Bool ? number != 0 : throw Mismatch(BridgeValueKind.Bool);

    /// <summary>
    /// The narrowing cast loses nothing, because an Int value is only built from an int.
    /// </summary>
    public int AsInt() => Kind == BridgeValueKind.Int ? (int)number : throw Mismatch(BridgeValueKind.Int);

    public long AsLong() => Kind == BridgeValueKind.Long ? number : throw Mismatch(BridgeValueKind.Long);

    public string? AsString() => Kind == BridgeValueKind.String ? (string?)reference : throw Mismatch(BridgeValueKind.String);

    public BridgeRef? AsRef() => Kind == BridgeValueKind.Ref ? (BridgeRef?)reference : throw Mismatch(BridgeValueKind.Ref);

    public long[] AsLongArray() => Kind == BridgeValueKind.LongArray ? (long[])reference! : throw Mismatch(BridgeValueKind.LongArray);

    public int[] AsIntArray() => Kind == BridgeValueKind.IntArray ? (int[])reference! : throw Mismatch(BridgeValueKind.IntArray);

    /// <summary>
    /// References compare by identity, not content: two separate arrays holding 1, 2 are unequal,
    /// and Int(25) differs from Long(25) by kind.
    /// </summary>
    public bool Equals(BridgeValue other) => Kind == other.Kind && number == other.number && ReferenceEquals(reference, other.reference);

    public override bool Equals(object? obj) => obj is BridgeValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, number, reference);

    /// <summary>The value as a call log shows it, e.g. <c>long 25</c> or <c>int[3]</c>.</summary>
    public override string ToString() => Kind switch
    {
        BridgeValueKind.None => "void",
        BridgeValueKind.Bool => number != 0 ? "true" : "false",
        BridgeValueKind.Int => "int " + number.ToString(CultureInfo.InvariantCulture),
        BridgeValueKind.Long => "long " + number.ToString(CultureInfo.InvariantCulture),
        BridgeValueKind.String => reference is null ? "null" : "\"" + (string)reference + "\"",
        BridgeValueKind.Ref => reference?.ToString() ?? "null",
        BridgeValueKind.LongArray => "long[" + ((long[])reference!).Length.ToString(CultureInfo.InvariantCulture) + "]",
        _ => "int[" + ((int[])reference!).Length.ToString(CultureInfo.InvariantCulture) + "]",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so the accessors can use it in a throw
    /// expression.
    /// </summary>
    private BridgeException Mismatch(BridgeValueKind wanted) => new($"expected a {wanted} value, got {Kind}");
}
