namespace Elemancer.Platform.Devices;

/// <summary>The runtime types a <see cref="BridgeValue"/> can carry.</summary>
public enum BridgeValueKind
{
    None,
    Bool,
    Int,
    Long,
    String,
    Ref,
    LongArray,
    IntArray,
}
