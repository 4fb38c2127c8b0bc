/*
 * Checks the glider's fold and unfold animation, which plays a 0.2 s scale phase and then works
 * through the mesh's blend shapes one at a time. Each test builds a GliderRig, starts the animator
 * and steps the headless host to chosen moments, reading shape weights, scale and position there.
 * Forward fills the shapes from the first to the last and ends flat; reverse starts with them full
 * and empties them from the last to the first. Sample times lie slightly before or after a phase
 * boundary, so a change to the phase lengths moves them all.
 */
using System.Numerics;
using Elemancer.Game.Player;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Player;

public sealed class BlendShapesAnimatorTests
{
    /// <summary>
    /// The rows at -1.05 and -0.95 show that the default is chosen within a tolerance around -1,
    /// not by exact equality. It gives the shapes 0.3 s in total.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.3f)]
    [InlineData(-1.05f, 0.3f)]
    [InlineData(-0.95f, 0.3f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0.8f, 0.8f)]
    public void Sequence_EndsAfterTheScaleAndTheShapes_WithDurationsNearMinusOneMeaningTheDefault(float totalDur, float shapesSeconds)
    {
        using var rig = new GliderRig(shapes: 4);
        int completed = 0;
        rig.Animator.StartAnimationForward(totalDur, mIsReverse: true, () => completed++);

        // For the default, 0.2 + 0.3 = 0.5 s: this stops at 0.46 s with no callback, and the next
        // step reaches 0.52 s, where it must have fired exactly once.
        rig.Host.StepSeconds(0.2f + shapesSeconds - 0.04f);
        Assert.Equal(0, completed);
        rig.Host.StepSeconds(0.06f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Reverse_JumpsAllShapesToFull_ThenEmptiesThemLastShapeFirst_EachInItsShare()
    {
        using var rig = new GliderRig(shapes: 4);
        var r = rig.Renderer;

        rig.Animator.StartAnimationForward(0.4f, mIsReverse: true);
        // Read before any frame is stepped, so the jump to full has to happen inside the start
        // call.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(100f, r.GetBlendShapeWeight(i)));

        // 0.2 s of scale, then 0.1 s for each shape from index 3 down.
        rig.Host.StepSeconds(0.2f + 0.1f + 0.01f);
        // At 0.31 s shape 3 has used up its share, shape 2 is 0.01 s into its own, and shape 1
        // hasn't been touched.
        Assert.Equal(0f, r.GetBlendShapeWeight(3), 3);
        Assert.True(r.GetBlendShapeWeight(2) < 100f);
        Assert.Equal(100f, r.GetBlendShapeWeight(1));
        Assert.Equal(Vector3.One, rig.Animator.Transform.LocalScale);

        rig.Host.StepSeconds(0.3f);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0f, r.GetBlendShapeWeight(i), 3));
        Assert.Equal(new Vector3(-0.3f, 1f, 0f), rig.Animator.Transform.LocalPosition);
    }

    [Fact]
    public void Forward_EmptiesAllShapes_ThenFillsThemFirstShapeFirst_AndFlattensTheGlider()
    {
        using var rig = new GliderRig(shapes: 3);
        var r = rig.Renderer;
        // Filled by hand first, so that the jump to empty at the start of the forward run can be
        // seen.
        for (int i = 0; i < 3; i++)
        {
            r.SetBlendShapeWeight(i, 100f);
        }

        rig.Animator.StartAnimationForward(-1f, mIsReverse: false);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, r.GetBlendShapeWeight(i)));

        // The default 0.3 s over three shapes is 0.1 s each, so at 0.31 s shape 0 is full and
        // shape 2 hasn't begun.
        rig.Host.StepSeconds(0.2f + 0.1f + 0.01f);
        Assert.Equal(100f, r.GetBlendShapeWeight(0), 3);
        Assert.Equal(0f, r.GetBlendShapeWeight(2));

        rig.Host.StepSeconds(0.3f);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(100f, r.GetBlendShapeWeight(i), 3));
        Assert.Equal(new Vector3(1f, 1f, 0.1f), rig.Animator.Transform.LocalScale);
        Assert.Equal(new Vector3(-0.12f, 0.5f, 0f), rig.Animator.Transform.LocalPosition);
    }

    [Fact]
    public void MeshWithoutShapes_PlaysTheScaleOnly()
    {
        using var rig = new GliderRig(shapes: 0);
        int completed = 0;

        rig.Animator.StartAnimationForward(-1f, mIsReverse: true, () => completed++);
        // 0.25 s covers the scale phase but not the further 0.3 s of shapes, so completion here
        // proves that no time is spent on an empty shape list.
        rig.Host.StepSeconds(0.25f);

        Assert.Equal(1, completed);
        Assert.Equal(Vector3.One, rig.Animator.Transform.LocalScale);
    }

    [Fact]
    public void PlayOnStart_FoldsTheGliderBeforeTheFirstFrame_AndDisableSkinHidesIt()
    {
        // The flags are set while the scene is being built, before the animator starts and could
        // read them.
        using var rig = new GliderRig(shapes: 2, setUp: a =>
        {
            a.playOnStart = true;
            a.disableSkinOnStart = true;
        });

        rig.Host.StepSeconds(0.6f);

        Assert.False(rig.Renderer.Enabled);
        // The weights still run to full while the renderer is off: hiding the skin doesn't stop
        // the animation.
        Assert.Equal(100f, rig.Renderer.GetBlendShapeWeight(1), 3);
    }

    [Fact]
    public void CopyOfAGliderThatHasFlown_WorksItsOwnWings_NotItsSources()
    {
        using var rig = new GliderRig(shapes: 3);
        // The source flies first so that it holds run-time state when it is copied. It ends empty
        // and the copy is then filled, so driving the wrong renderer would show on both.
        rig.Animator.StartAnimationForward(0.3f, mIsReverse: true);
        rig.Host.StepSeconds(1f);
        var source = rig.Renderer;
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, source.GetBlendShapeWeight(i), 3));

        var copy = SceneObject.Instantiate(rig.Animator.SceneObject);
        var copyRenderer = copy.Get<BlendShapeMeshRenderer>()!;
        copy.Get<BlendShapesAnimator>()!.StartAnimationForward(0.3f, mIsReverse: false);
        rig.Host.StepSeconds(1f);

        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(100f, copyRenderer.GetBlendShapeWeight(i), 3));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, source.GetBlendShapeWeight(i), 3));
        Assert.Equal(new Vector3(-0.3f, 1f, 0f), rig.Animator.Transform.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(-0.12f, 0.5f, 0f), copy.Transform.LocalPosition) < 1e-4f);
    }

    /// <summary>
    /// Builds one box-shaped glider in a headless scene. Renderer and Animator are assigned in the
    /// scene callback, so they are usable only once the scene has loaded in the constructor.
    /// </summary>
    private sealed class GliderRig : IDisposable
    {
        public GliderRig(int shapes, Action<BlendShapesAnimator>? setUp = null)
        {
            Host = new HeadlessHost();
            Host.AddScene(0, "glider", _ =>
            {
                var o = new SceneObject("Glider");
                // Starts flat, so a reverse run has to restore the full scale of one.
                o.Transform.LocalScale = new Vector3(1f, 1f, 0.1f);
                var mesh = MeshBuilder.Box(Vector3.One);
                for (int i = 0; i < shapes; i++)
                {
                    // A shape needs one offset per mesh vertex. Shape i lifts them all by 0.1 * (i
                    // + 1), so no two shapes are alike.
                    mesh.AddBlendShape(new BlendShape($"s{i}", Enumerable.Repeat(new Vector3(0f, 0.1f * (i + 1), 0f), mesh.Vertices.Length).ToArray()));
                }

                Renderer = o.Add<BlendShapeMeshRenderer>();
                Renderer.SharedMesh = mesh;
                Animator = o.Add<BlendShapesAnimator>();
                Animator.skinnedRend = Renderer;
                setUp?.Invoke(Animator);
            });
            Host.LoadScene(0);
        }

        public HeadlessHost Host { get; }

        public BlendShapesAnimator Animator { get; private set; } = null!;

        public BlendShapeMeshRenderer Renderer { get; private set; } = null!;

        public void Dispose() => Host.Dispose();
    }
}
