/*
 * Checks how ColorRandomiser paints a group of objects, either when DoColor is called or by itself
 * when a copy of a template is created. The objects share one material, so the tests can see that
 * painting gives a renderer its own copy and leaves the shared material as it was. Child builds a
 * drawable object with that material, and MaterialForDrawing(0) tells which material it would be
 * drawn with.
 */
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.World;

public sealed class ColorRandomiserTests
{
    private static readonly ColorRgba Red = ColorRgba.FromBytes(220, 30, 30);

    [Fact]
    public void DoColor_ColoursChildrenWithRenderersAndListedObjects_EachWithItsOwnCopy()
    {
        using var host = new HeadlessHost();
        var shared = new Material("shared", ColorRgba.White);
        var group = new SceneObject("Group");
        var painted = Child(group, "Painted", shared);
        // A child without a renderer sits between the painted ones, so DoColor has to pass over it
        // without failing and still reach the second.
        _ = new SceneObject("No renderer", group.Transform);
        var second = Child(group, "Second", shared);
        // This object is outside the group and can be reached only through the childs list.
        var listed = Child(new SceneObject("Elsewhere"), "Listed", shared);
        var randomiser = group.Add<ColorRandomiser>();
        randomiser.childs = [listed.SceneObject];

        randomiser.DoColor(Red);

        foreach (var r in new[] { painted, second, listed })
        {
            Assert.Equal(Red, r.MaterialForDrawing(0)!.Color);
            Assert.NotSame(shared, r.MaterialForDrawing(0));
        }

        // The two children must not share one new copy either, or recolouring one later would
        // change the other.
        Assert.NotSame(painted.MaterialForDrawing(0), second.MaterialForDrawing(0));
        Assert.Equal(ColorRgba.White, shared.Color);
    }

    [Fact]
    public void DoColor_LeavesOwnChildrenAlone_WhenHasMeshIsOff()
    {
        using var host = new HeadlessHost();
        var shared = new Material("shared", ColorRgba.White);
        var group = new SceneObject("Group");
        var child = Child(group, "Child", shared);
        var randomiser = group.Add<ColorRandomiser>();
        // With hasMesh off the child keeps the very same material object, so no copy is made for
        // it.
        randomiser.hasMesh = false;

        randomiser.DoColor(Red);

        Assert.Same(shared, child.MaterialForDrawing(0));
    }

    [Fact]
    public void Creation_DrawsOneOfTheMaterialsColours_WhenUseRandomIsOn()
    {
        using var host = new HeadlessHost();
        // The seed fixes the draws made below, so the set of colours seen is the same on each run.
        host.Engine.Random.Seed(3);
        ColorRgba[] choices = [Red, ColorRgba.FromBytes(30, 200, 30), ColorRgba.FromBytes(30, 30, 220)];
        var template = SceneObject.CreateTemplate("Group");
        var renderer = Child(template, "Child", new Material("shared", ColorRgba.White));
        var randomiser = template.Add<ColorRandomiser>();
        // The options are set on the template, so each copy has them from the start and picks its
        // colour as it is created, with no call to DoColor here.
        randomiser.useRandom = true;
        randomiser.materials = [.. choices.Select(c => new Material("choice", c))];

        var seen = new HashSet<ColorRgba>();
        // Thirty draws from three colours miss one of them with a chance of about 3 * (2/3)^30,
        // roughly 1 in 60,000.
        for (int i = 0; i < 30; i++)
        {
            var copy = SceneObject.Instantiate(template);
            seen.Add(copy.Transform.GetChild(0).SceneObject.Get<MeshRenderer>()!.MaterialForDrawing(0)!.Color);
        }

        Assert.Equal(choices.ToHashSet(), seen);
        // The template's own child must stay white; if the template were painted, later copies
        // would start from a changed material.
        Assert.Equal(ColorRgba.White, renderer.MaterialForDrawing(0)!.Color);
    }

    private static MeshRenderer Child(SceneObject parent, string name, Material material)
    {
        var child = new SceneObject(name, parent.Transform);
        var r = child.Add<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(System.Numerics.Vector3.One);
        r.SharedMaterial = material;
        return r;
    }
}
