/*
 * Checks the helpers that set a layer or a tag on an object and on what lies below it. The
 * constructor builds a small tree for each test, with the enemy as the root of the change, four
 * descendants at different depths, and a parent and a sibling that must stay untouched. Because
 * the tree is built anew, no test sees a layer or tag left by another.
 */
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.World;

public sealed class HierarchyExtensionsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// scene object is made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SceneObject outside;
    private readonly SceneObject root;
    private readonly SceneObject[] below;

    public HierarchyExtensionsTests()
    {
        outside = new SceneObject("outside");
        root = new SceneObject("enemy", outside.Transform);
        var body = new SceneObject("body", root.Transform);
        var arm = new SceneObject("arm", body.Transform);
        var hand = new SceneObject("hand", arm.Transform);
        var head = new SceneObject("head", root.Transform);
        // The hand is three levels below the root, so a helper that stopped at the direct children
        // would fail here.
        below = [body, arm, hand, head];
        _ = new SceneObject("sibling", outside.Transform);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void SetLayerRecursively_ReachesEveryDescendant_AndNothingAbove()
    {
        root.SetLayerRecursively(7);

        Assert.Equal(7, root.Layer);
        Assert.All(below, o => Assert.Equal(7, o.Layer));
        Assert.Equal(0, outside.Layer);
        // The sibling shares the root's parent, so this would catch a change that went up one
        // level and down again.
        Assert.Equal(0, outside.Transform.Find("sibling")!.SceneObject.Layer);
    }

    [Fact]
    public void SetTagRecursively_ReachesEveryDescendant_AndNothingAbove()
    {
        root.SetTagRecursively("Enemy");

        Assert.Equal("Enemy", root.Tag);
        Assert.All(below, o => Assert.Equal("Enemy", o.Tag));
        Assert.Equal(SceneObject.DefaultTag, outside.Tag);
        Assert.Equal(SceneObject.DefaultTag, outside.Transform.Find("sibling")!.SceneObject.Tag);
    }

    [Fact]
    public void Setters_DoNothing_ForAnAbsentObject()
    {
        SceneObject? none = null;
        // These are extension methods, so calling them on null is an ordinary static call and it
        // is up to the helper to return without doing anything.
        none.SetLayerRecursively(7);
        none.SetTagRecursively("Enemy");
        Assert.Equal(0, root.Layer);
    }
}
