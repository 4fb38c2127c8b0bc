/*
 * Checks what renderers report to the rest of the engine: vertices deformed by blend shapes, world
 * bounds, line points, and membership in the RenderWorld lists. Each test opens a headless host
 * before creating scene objects, then changes a component or its transform and reads the result
 * back. WingMesh supplies a single triangle with two blend shapes, small enough to work out each
 * moved vertex by hand.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Platform.Tests.Rendering;

public sealed class RendererTests
{
    private static Mesh WingMesh()
    {
        // The order 0, 2, 1 makes the triangle face up, matching its normals: Z cross X gives +Y.
        // "unfold" moves only vertex 1, by 2 along X, while "lift" raises all three by 1.
        var mesh = new Mesh("wing", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Rotations.Up, Rotations.Up, Rotations.Up], [0, 2, 1]);
        mesh.AddBlendShape(new BlendShape("unfold", [Vector3.Zero, new Vector3(2, 0, 0), Vector3.Zero]));
        mesh.AddBlendShape(new BlendShape("lift", [new Vector3(0, 1, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 0)]));
        return mesh;
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(50f, 0f, 2f, 0f)]
    [InlineData(100f, 100f, 3f, 1f)]
    [InlineData(25f, 50f, 1.5f, 0.5f)]
    public void BlendShapeWeights_MoveVerticesInProportion(float unfold, float lift, float expectedX, float expectedY)
    {
        using var host = new HeadlessHost();
        var renderer = new SceneObject("glider").Add<BlendShapeMeshRenderer>();
        renderer.SharedMesh = WingMesh();

        // Weights are percentages of a shape's offset and the shapes add up. With 25 and 50,
        // vertex 1 goes from X = 1 to 1 + 2 × 0.25 = 1.5 and rises by 0.5.
        renderer.SetBlendShapeWeight(0, unfold);
        renderer.SetBlendShapeWeight(1, lift);
        var (positions, _) = renderer.DeformedVertices();

        Assert.Equal(new Vector3(expectedX, expectedY, 0), positions[1]);
        Assert.Equal(new Vector3(0, expectedY, 1), positions[2]);
        Assert.Equal(unfold, renderer.GetBlendShapeWeight(0));
    }

    [Fact]
    public void BlendShapeWeights_BelongToEachInstance_AndIgnoreMissingShapes()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("glider");
        var original = template.Add<BlendShapeMeshRenderer>();
        original.SharedMesh = WingMesh();
        original.SetBlendShapeWeight(0, 100f);

        var copy = SceneObject.Instantiate(template).Get<BlendShapeMeshRenderer>()!;
        // The copy shares the mesh but not the weights, so clearing its weight must leave the
        // original at 100, with vertex 1 still at X = 3.
        copy.SetBlendShapeWeight(0, 0f);
        // Indices beyond the mesh's two shapes, above or below, are ignored without an exception,
        // and reading one gives zero.
        copy.SetBlendShapeWeight(5, 40f);
        copy.SetBlendShapeWeight(-1, 40f);

        Assert.Same(original.SharedMesh, copy.SharedMesh);
        Assert.Equal(100f, original.GetBlendShapeWeight(0));
        Assert.Equal(3f, original.DeformedVertices().Positions[1].X);
        Assert.Equal(1f, copy.DeformedVertices().Positions[1].X);
        Assert.Equal(0f, copy.GetBlendShapeWeight(5));
        Assert.Equal(2, copy.BlendShapeCount);
    }

    [Fact]
    public void Bounds_FollowTheObjectsPoseAndScale()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("crate");
        var renderer = obj.Add<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(new Vector3(2, 2, 2));
        obj.Transform.Position = new Vector3(5, 1, 0);
        // The box is 2 high and scaled by 3 on Y, so its world bounds are 6 high and centred on
        // the object's position.
        obj.Transform.LocalScale = new Vector3(1, 3, 1);

        Assert.Equal(new Vector3(5, 1, 0), renderer.Bounds.Center);
        Assert.Equal(new Vector3(2, 6, 2), renderer.Bounds.Size);
    }

    [Fact]
    public void SpriteBounds_GiveTheWidthParallaxNeeds()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("hills");
        var sprite = obj.Add<SpriteRenderer>();
        sprite.Size = new Vector2(8, 3);
        // The bounds include the object's scale: a width of 8 doubled gives 16.
        obj.Transform.LocalScale = new Vector3(2, 1, 1);

        Assert.Equal(16f, sprite.Bounds.Size.X, 4);
        Assert.Equal(3f, sprite.Bounds.Size.Y, 4);
    }

    [Fact]
    public void LinePositions_GrowKeepingOldPoints_AndFollowTheObjectInLocalSpace()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("arc");
        var line = obj.Add<LineRenderer>();
        // Points 0 and 1 can be written before a count has been set.
        line.SetPosition(0, new Vector3(1, 0, 0));
        line.SetPosition(1, new Vector3(2, 0, 0));

        line.PositionCount = 5;
        // Six points are offered to a line of five. The count stays as set, the extra point (9, 9,
        // 9) is dropped, and index 4 holds the fifth.
        line.SetPositions([Vector3.Zero, Rotations.Up, Vector3.UnitZ, Vector3.One, Vector3.UnitX, new Vector3(9, 9, 9)]);
        Assert.Equal(5, line.Positions.Length);
        Assert.Equal(Vector3.UnitX, line.GetPosition(4));

        // Shrinking discards the points past the new end: index 3 held (1, 1, 1) before and must
        // come back as zero when the line grows again.
        line.PositionCount = 3;
        line.PositionCount = 4;
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(4));

        // Point 1 is (0, 1, 0) in the object's space, so with the object at height 10 it lies at
        // 11 in the world.
        line.UseWorldSpace = false;
        obj.Transform.Position = new Vector3(0, 10, 0);
        Assert.Equal(new Vector3(0, 11, 0), line.WorldPosition(1));
    }

    [Fact]
    public void RenderWorld_ListsOnlyEnabledRenderersOnActiveObjects()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.GetSystem<RenderWorld>();
        var parent = new SceneObject("enemy");
        var body = new SceneObject("body", parent.Transform).Add<MeshRenderer>();
        var outline = parent.Add<OutlineHighlight>();
        var off = new SceneObject("hidden").Add<LineRenderer>();
        off.Enabled = false;

        Assert.Contains(body, world.Renderers);
        Assert.DoesNotContain(off, world.Renderers);
        Assert.Contains(outline, world.Outlines);

        outline.Enabled = false;
        // The body is a child with its own flag still enabled, so it leaves the list only because
        // its parent is inactive.
        parent.SetActive(false);
        Assert.DoesNotContain(body, world.Renderers);
        Assert.DoesNotContain(outline, world.Outlines);
        Assert.False(outline.IsShown);

        // The parent is made active again first, so that the body's absence at the end comes from
        // its destruction. The step comes before the check so the destruction can take effect.
        parent.SetActive(true);
        body.SceneObject.Destroy();
        host.Step();
        Assert.DoesNotContain(body, world.Renderers);
    }
}
