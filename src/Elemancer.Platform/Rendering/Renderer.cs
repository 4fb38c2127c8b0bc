using Elemancer.Platform.Core;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// Something drawn for its scene object with one material per slot. <see cref="SharedMaterial"/> is the
/// asset itself (edits show on every renderer using it); <see cref="Material"/> is this renderer's own
/// copy, made on first request, so edits through it change this renderer alone.
/// </summary>
public abstract class Renderer : Component
{
    private readonly MaterialSlots slots = new();

    /// <summary>The material of slot 0 as shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => slots[0];
        set => slots.Set(0, value);
    }

    /// <summary>This renderer's own copy of slot 0's material (made from the shared one on first use). Setting it sets slot 0.</summary>
    public Material? Material
    {
        get => slots.Own(0);
        set => slots.Set(0, value);
    }

    public int MaterialCount => slots.Count;

    /// <summary>Changes whenever a slot is given another material (a shared one, or this renderer's own copy).</summary>
    internal int MaterialsVersion => slots.Version;

    /// <summary>Whether the renderer is drawn: enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Whether the renderer casts a dark blob on the surfaces below it.</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>Whether an outline highlight above it draws around it (off for glass-like shells and small details).</summary>
    public bool TakesOutline { get; set; } = true;

    /// <summary>Whether blob shadows land on its top (islands, floors).</summary>
    public bool ReceivesBlobShadows { get; set; }

    /// <summary>The box around what is drawn, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The material drawn in <paramref name="slot"/>: this renderer's copy if it has one, else the shared asset; slots past the end reuse the last one.</summary>
    public Material? MaterialForDrawing(int slot)
    {
        if (slots.Count == 0)
        {
            return null;
        }

        return slots[Math.Min(slot, slots.Count - 1)];
    }

    public Material? GetSharedMaterial(int slot) => slots[slot];

    public void SetSharedMaterial(int slot, Material? material) => slots.Set(slot, material);

    /// <summary>This renderer's own copy of the material in <paramref name="slot"/>.</summary>
    public Material? GetMaterialCopy(int slot) => slots.Own(slot);

    /// <summary>Replaces every slot with shared materials.</summary>
    public void SetSharedMaterials(params Material?[] materials) => slots.SetAll(materials);

    public Material?[] GetSharedMaterials() => slots.ToArray();

    protected internal sealed override void OnEnabled() => Engine.GetSystem<RenderWorld>().Add(this);

    protected internal sealed override void OnDisabled() => Engine.TryGetSystem<RenderWorld>()?.Remove(this);
}
