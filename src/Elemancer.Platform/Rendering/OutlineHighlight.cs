using Elemancer.Platform.Core;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// A thin outline around every mesh of its object and the object's descendants while enabled
/// (enemies switch theirs off when they die).
/// </summary>
public sealed class OutlineHighlight : Component
{
    public ColorRgba OutlineColor { get; set; } = ColorRgba.FromBytes(28, 22, 34);

    /// <summary>Thickness in world units.</summary>
    public float OutlineWidth { get; set; } = 0.035f;

    /// <summary>Whether the outline is shown (the component's enabled switch).</summary>
    public bool IsShown => IsActiveAndEnabled;

    protected internal override void OnEnabled() => Engine.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisabled() => Engine.TryGetSystem<RenderWorld>()?.Remove(this);
}
