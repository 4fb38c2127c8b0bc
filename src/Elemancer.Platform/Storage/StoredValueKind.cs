namespace Elemancer.Platform.Storage;

/// <summary>What a stored entry holds; a read of another kind gets its default.</summary>
internal enum StoredValueKind : byte
{
    Int,
    Float,
    Text,
}
