namespace Elemancer.Platform.Core;

/// <summary>
/// A field value that, when its component's copy is renewed rather than made anew, can become in place what
/// <see cref="IInstanceCopy.CopyForInstance"/> would have returned, so renewing allocates nothing for it.
/// </summary>
internal interface IReusableInstanceCopy : IInstanceCopy
{
    /// <summary>Becomes a fresh copy of <paramref name="original"/> (of the same type); <paramref name="remap"/> as for a new copy.</summary>
    void RenewFrom(object original, Func<object?, object?> remap);
}
