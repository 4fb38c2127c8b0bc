using Elemancer.Platform.Core;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// A renderer's materials, one per slot, each either a shared asset or the renderer's own copy. Copying
/// a renderer for a new instance keeps the shared ones and gives the instance fresh copies of the owned ones.
/// </summary>
internal sealed class MaterialSlots : IReusableInstanceCopy
{
    private Material?[] materials;
    private bool[] owned;

    // A renewed renderer's copies from its last life, taken back when it asks for its own copy again
    // (a lightning arc re-tiles its own copy at every strike), so a renewal makes no new material.
    private Material?[]? spares;

    public MaterialSlots(int count = 1)
    {
        materials = new Material?[count];
        owned = new bool[count];
    }

    public int Count => materials.Length;

    /// <summary>Changes whenever a slot is given another material (drawing caches know to look again).</summary>
    public int Version { get; private set; }

    public Material? this[int slot] => (uint)slot < (uint)materials.Length ? materials[slot] : null;

    public bool IsOwned(int slot) => (uint)slot < (uint)owned.Length && owned[slot];

    public void Set(int slot, Material? material)
    {
        Grow(slot + 1);
        materials[slot] = material;
        owned[slot] = false;
        Version++;
    }

    public void SetAll(ReadOnlySpan<Material?> values)
    {
        materials = values.ToArray();
        owned = new bool[materials.Length];
        Version++;
    }

    /// <summary>The renderer's own copy for <paramref name="slot"/>, made from the shared material on first request.</summary>
    public Material? Own(int slot)
    {
        var current = this[slot];
        if (current is null || IsOwned(slot))
        {
            return current;
        }

        var copy = TakeSpare(slot, current) ?? new Material(current);
        materials[slot] = copy;
        owned[slot] = true;
        Version++;
        return copy;
    }

    public Material?[] ToArray() => (Material?[])materials.Clone();

    public object CopyForInstance(Func<object?, object?> remap)
    {
        var copy = new MaterialSlots(0) { materials = (Material?[])materials.Clone(), owned = (bool[])owned.Clone() };
        for (int i = 0; i < copy.materials.Length; i++)
        {
            if (copy.owned[i] && copy.materials[i] is { } m)
            {
                copy.materials[i] = new Material(m);
            }
        }

        return copy;
    }

    // A renewed renderer takes the original's slots again; only its own copies are made anew, as for a new copy.
    public void RenewFrom(object original, Func<object?, object?> remap)
    {
        var source = (MaterialSlots)original;
        if (materials.Length != source.materials.Length)
        {
            materials = new Material?[source.materials.Length];
            owned = new bool[source.materials.Length];
        }

        for (int i = 0; i < materials.Length; i++)
        {
            if (owned[i] && materials[i] is { } last)
            {
                if (spares is null || spares.Length < materials.Length)
                {
                    Array.Resize(ref spares, materials.Length);
                }

                spares[i] = last;
            }

            owned[i] = source.owned[i];
            materials[i] = owned[i] && source.materials[i] is { } m ? TakeSpare(i, m) ?? new Material(m) : source.materials[i];
        }

        // Drawing caches look again, as they would at a new renderer.
        Version++;
    }

    private Material? TakeSpare(int slot, Material source)
    {
        if (spares is null || (uint)slot >= (uint)spares.Length || spares[slot] is not { } spare)
        {
            return null;
        }

        spares[slot] = null;
        spare.BecomeCopyOf(source);
        return spare;
    }

    private void Grow(int count)
    {
        if (count <= materials.Length)
        {
            return;
        }

        Array.Resize(ref materials, count);
        Array.Resize(ref owned, count);
    }
}
