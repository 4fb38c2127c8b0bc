namespace Elemancer.Platform.Core;

/// <summary>
/// A field value that must be copied, not shared, when its component is instantiated (authored events,
/// nested authored data holding references into the copied tree).
/// </summary>
public interface IInstanceCopy
{
    /// <summary>Returns the copy for the new instance; <paramref name="remap"/> maps a reference into the original tree onto the copy (others come back unchanged).</summary>
    object CopyForInstance(Func<object?, object?> remap);
}
