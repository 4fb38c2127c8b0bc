using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.World;

/// <summary>Keeps a surface's texture tiling in step with the surface's size, so stretched pieces do not stretch their pattern.</summary>
public sealed class PatternScaler : Component
{
    private MeshRenderer? surface;
    private Vector2 NormalSurfaceScale = Vector2.One;
    private Material? NewMaterial;

    public MeshRenderer? Surface
    {
        get => surface;
        set => surface = value;
    }

    /// <summary>The surface size (x and z) at which the material's own tiling looks right.</summary>
    public Vector2 NormalScale
    {
        get => NormalSurfaceScale;
        set => NormalSurfaceScale = value;
    }

    /// <summary>The surface's own material made by the last rescale.</summary>
    public Material? ScaledMaterial => NewMaterial;

    protected override void OnFirstFrame() => RescaleMaterial();

    public void RescaleMaterial()
    {
        if (surface?.SharedMaterial is not { } current || surface.Transform.Parent is not { } parent)
        {
            Engine.Log.Error($"pattern scaler on {Name} needs a surface with a material under a parent");
            return;
        }

        NewMaterial = new Material(current);
        var s = surface.Transform.LocalScale;
        var p = parent.LocalScale;
        var t = NewMaterial.MainTextureScale;
        NewMaterial.MainTextureScale = new Vector2(s.X * p.X / NormalSurfaceScale.X * t.X, s.Z * p.Z / NormalSurfaceScale.Y * t.Y);
        surface.SharedMaterial = NewMaterial;
    }
}
