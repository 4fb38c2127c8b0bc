/*
 * Checks that PatternScaler fits a material's texture tiling to the size of the surface it covers.
 * Build makes a scaled parent that holds the scaler and a scaled child that holds the renderer,
 * and the scaling happens on the first host step. The result is read from the material the surface
 * is drawn with, while the shared material must keep its tiling.
 */
using System.Numerics;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.World;

public sealed class PatternScalerTests
{
    /// <summary>
    /// The expected tiling per axis is surface scale times parent scale, divided by the normal
    /// scale, times the starting tiling. In the second row U is 2 * 2 / 4 * 1 = 1 and V is 3 * 0.5
    /// / 1 * 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 1f, 1f, 1f, 1f, 1f, 1f, 2f, 3f)]
    [InlineData(2f, 3f, 2f, 0.5f, 4f, 1f, 1f, 2f, 1f, 3f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 3f, 0.5f, 3f, 0.5f)]
    public void FirstFrame_TilesTheSurfaceByItsSize(float sx, float sz, float px, float pz, float nx, float ny, float tx, float ty, float expectedU, float expectedV)
    {
        using var host = new HeadlessHost();
        var (scaler, surface, shared) = Build(new Vector3(sx, 1f, sz), new Vector3(px, 1f, pz), new Vector2(nx, ny), new Vector2(tx, ty));

        host.Step();

        var tiling = surface.MaterialForDrawing(0)!.MainTextureScale;
        Assert.Equal(expectedU, tiling.X, 4);
        Assert.Equal(expectedV, tiling.Y, 4);
        Assert.Same(scaler.ScaledMaterial, surface.MaterialForDrawing(0));
        Assert.Equal(new Vector2(tx, ty), shared.MainTextureScale);
    }

    [Fact]
    public void RescaleMaterial_AgainMultipliesTheTilingAgain()
    {
        using var host = new HeadlessHost();
        var (scaler, surface, _) = Build(new Vector3(2f, 1f, 3f), Vector3.One, Vector2.One, Vector2.One);
        host.Step();

        scaler.RescaleMaterial();

        // The rescale starts from the current tiling, not the first one: (1, 1) becomes (2, 3) on
        // the first frame and (4, 9) here. Calling it twice is therefore not harmless repetition.
        Assert.Equal(new Vector2(4f, 9f), surface.MaterialForDrawing(0)!.MainTextureScale);
    }

    private static (PatternScaler Scaler, MeshRenderer Surface, Material Shared) Build(Vector3 scale, Vector3 parentScale, Vector2 normal, Vector2 tiling)
    {
        var parent = new SceneObject("Floor");
        parent.Transform.LocalScale = parentScale;
        var surfaceObject = new SceneObject("Surface", parent.Transform);
        surfaceObject.Transform.LocalScale = scale;
        var surface = surfaceObject.Add<MeshRenderer>();
        surface.Mesh = MeshBuilder.Plane(1f, 1f);
        var shared = new Material("tiles", ColorRgba.White) { MainTextureScale = tiling };
        surface.SharedMaterial = shared;
        var scaler = parent.Add<PatternScaler>();
        // Set before the first step, which is when the scaler uses them.
        scaler.Surface = surface;
        scaler.NormalScale = normal;
        return (scaler, surface, shared);
    }
}
