namespace Elemancer.Platform.Core;

/// <summary>
/// A callback a component makes once of its own operation and keeps (<c>own.Call ??= Operation</c>). A copy
/// of the component starts without one, since the original's would work the original; a renewed copy keeps
/// its own, since it is the same component again, so spells renewed cast after cast make no new callback.
/// </summary>
public sealed class OwnCallback : IReusableInstanceCopy
{
    public Action? Call { get; set; }

    object IInstanceCopy.CopyForInstance(Func<object?, object?> remap) => new OwnCallback();

    void IReusableInstanceCopy.RenewFrom(object original, Func<object?, object?> remap)
    {
    }
}
