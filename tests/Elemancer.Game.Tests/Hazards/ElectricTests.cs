/*
 * Checks the electric arc, a line of five points between two transforms that is rebuilt on a
 * timer, and the way strikes reuse arcs that were made ahead. The Arc helper creates two end
 * objects and a long-lived arc between them; tests then step frames and read the points, the
 * line's material or what has been destroyed. A rebuild falls on every third frame, so the steps
 * are counted in threes. The reuse test instead prepares its arcs first and strikes with a short
 * lifetime, measuring memory as it goes.
 */
using System.Numerics;
using Elemancer.Game.Hazards;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Hazards;

public sealed class ElectricTests
{
    [Fact]
    public void Line_SplitsIntoQuarters_TwentyTimesASecond_RetilingAndJitteringItsTexture_AndTracksItsEnd()
    {
        using var world = new HazardWorld();
        var (arc, a, b) = Arc(world, new Vector3(0f, 1f, 0f), new Vector3(10f, 1f, 0f));
        // With randomness off the inner points lie exactly on the quarters, so positions can be
        // compared without a tolerance. A 10 unit arc puts its points 2.5 apart.
        arc.setRandomness = false;
        var line = arc.Get<LineRenderer>()!;

        // Three frames of 1/60 s are just over the 0.05 s interval: twenty rebuilds a second.
        world.Step(2);
        // Two frames are 0.033 s, short of the interval, so the points still hold their initial
        // zeros.
        Assert.All(arc.Points.ToArray(), p => Assert.Equal(Vector3.Zero, p));
        world.Step();
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(new Vector3(i * 2.5f, 1f, 0f), line.GetPosition(i));
        }

        var material = line.Material!;
        // The texture repeats once per 5 units of length, so 10 units give a scale of 2. After the
        // end moves to 20 units away the same rule gives the 4 checked at the bottom.
        Assert.Equal(new Vector2(2f, 1f), material.GetTextureScale(Material.MainTextureName));
        Assert.Equal(new Vector2(0f, 1f), material.GetTextureOffset(Material.MainTextureName));
        Assert.NotSame(world.Content.LightningMaterial, material);
        Assert.NotSame(world.Content.ArcTemplate.FindInDescendants<LineRenderer>(includeInactive: true)!.SharedMaterial, material);
        // The arc retiles a material of its own. Were it to write to the shared one, this scale
        // would have changed for everything else drawn with it.
        Assert.Equal(Vector2.One, world.Content.LightningMaterial.GetTextureScale(Material.MainTextureName));

        var offsets = new HashSet<float>();
        // Moving the end object is enough: the next rebuild reads its position again, which puts
        // the middle point at (0, 1, 10).
        b.Position = new Vector3(0f, 1f, 20f);
        for (int rebuild = 0; rebuild < 6; rebuild++)
        {
            world.Step(3);
            float x = material.GetTextureOffset(Material.MainTextureName).X;
            Assert.InRange(x, -0.4f, 0.4f);
            offsets.Add(x);
        }

        // Six rebuilds give at most six different offsets; asking for four leaves room for chance
        // repeats.
        Assert.True(offsets.Count > 3, "the texture offset jumps at every rebuild");
        Assert.Equal(b.Position, line.GetPosition(4));
        Assert.Equal(new Vector3(0f, 1f, 10f), line.GetPosition(2));
        Assert.Equal(4f, material.GetTextureScale(Material.MainTextureName).X, 4);
    }

    /// <summary>
    /// The length is 10, so a fiftieth is 0.2, and that bound holds per axis, not for the distance.
    /// The small addition of 1e-5 absorbs float rounding.
    /// </summary>
    [Fact]
    public void Randomness_MovesOnlyTheInnerPoints_WithinAFiftiethOfTheLength()
    {
        using var world = new HazardWorld();
        var (arc, _, _) = Arc(world, Vector3.Zero, new Vector3(0f, 0f, 10f));
        arc.setRandomness = true;
        var moved = 0;
        for (int rebuild = 0; rebuild < 8; rebuild++)
        {
            world.Step(3);
            var points = arc.Points;
            Assert.Equal(Vector3.Zero, points[0]);
            Assert.Equal(new Vector3(0f, 0f, 10f), points[4]);
            for (int i = 1; i < 4; i++)
            {
                var straight = new Vector3(0f, 0f, i * 2.5f);
                var off = points[i] - straight;
                Assert.InRange(float.Abs(off.X), 0f, 0.2f + 1e-5f);
                Assert.InRange(float.Abs(off.Y), 0f, 0.2f + 1e-5f);
                Assert.InRange(float.Abs(off.Z), 0f, 0.2f + 1e-5f);
                // An inner point counts as moved once it is more than 0.0001 off the straight
                // line. Eight rebuilds of three inner points give 24 samples, of which more than
                // half must have moved.
                moved += off.LengthSquared() > 1e-8f ? 1 : 0;
            }
        }

        Assert.True(moved > 12);
    }

    [Theory]
    [InlineData("line")]
    [InlineData("start")]
    [InlineData("end")]
    public void DestroyingTheLineOrAnEnd_RemovesTheWholeArc(string whatGoes)
    {
        using var world = new HazardWorld();
        var (arc, a, b) = Arc(world, Vector3.Zero, new Vector3(4f, 0f, 0f));
        // The root is fetched while the arc is still attached to it, since the reference is needed
        // after the destruction.
        var root = arc.Transform.Parent!.SceneObject;
        world.Step(5);

        // The two ends are separate objects outside the arc's own hierarchy, so destroying one
        // does not take the arc along. The arc has to notice the loss itself within the two steps
        // that follow.
        var gone = whatGoes switch
        {
            "line" => arc.SceneObject,
            "start" => a.SceneObject,
            _ => b.SceneObject,
        };
        gone.Destroy();
        world.Step(2);

        Assert.True(arc.IsDestroyed);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void ALineWithNoParent_RemovesOnlyItself()
    {
        using var world = new HazardWorld();
        // This line has neither ends nor a parent. It must still remove itself, and the bystander
        // shows that the missing parent does not widen the removal to other objects.
        var line = new SceneObject("loose line");
        line.Add<LineRenderer>();
        var electric = line.Add<Electric>();
        var keeper = new SceneObject("bystander");
        world.Step(2);
        Assert.True(electric.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void Strikes_FromArcsKeptReady_CopyNoMaterial_AndEachRenewedArcStartsFromTheLightningLook()
    {
        using var world = new HazardWorld();
        // The arcs have to be made before the first strike, because the byte limits below hold for
        // renewing an arc and not for building one.
        ElectricStrikes.KeepReady(world.Engine, world.Content.ArcTemplate, null);
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        b.Position = new Vector3(8f, 0f, 0f);
        world.Step();
        var lightning = world.Content.LightningMaterial;
        // Room for the warm-up strike and three measured ones. Results are stored here and checked
        // after the last strike, so the look checks stay out of the measured spans.
        var looks = new (Material Own, Vector2 Scale, Vector2 Offset, ColorRgba Color, Vector2 Retiled, bool Ended)[4];
        int strikes = 0;
        long strikeBytes = 0, lifeBytes = 0;
        void Strike()
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            var arc = ElectricStrikes.Arc(world.Content.ArcTemplate, a, b, lifetime: 0.2f)!;
            var own = arc.Get<LineRenderer>()!.Material!;
            long struck = GC.GetAllocatedBytesForCurrentThread();
            // The look is copied before the first step, because the first rebuild retiles the
            // material.
            var (scale, offset, color) = (own.MainTextureScale, own.MainTextureOffset, own.Color);
            // Four frames pass the 0.05 s interval, so one rebuild has happened when the scale is
            // read. The twelve after that bring the total to 16 frames, or 0.27 s, beyond the
            // lifetime of 0.2 s, so the arc has ended.
            world.Step(4);
            var retiled = own.MainTextureScale;
            world.Step(12);
            strikeBytes = struck - start;
            lifeBytes = GC.GetAllocatedBytesForCurrentThread() - struck;
            looks[strikes++] = (own, scale, offset, color, retiled, arc.IsDestroyed);
        }

        // The first strike absorbs one-time allocations and its byte counts go unchecked, though
        // its look is verified with the rest.
        Strike();
        for (int i = 0; i < 3; i++)
        {
            Strike();

            // The line's points and its own material (hundreds of bytes) were made with the level; the renewal
            // itself keeps a few bytes of the engine's.
            Assert.InRange(strikeBytes, 0, 64);
            Assert.Equal(0, lifeBytes);
        }

        foreach (var look in looks)
        {
            Assert.NotSame(lightning, look.Own);
            // Each earlier arc left its material at a scale of 8 / 5 = 1.6, so matching the
            // lightning material here proves that a renewed arc had its look reset.
            Assert.Equal((lightning.MainTextureScale, lightning.MainTextureOffset, lightning.Color), (look.Scale, look.Offset, look.Color));
            Assert.Equal(new Vector2(8f / 5f, 1f), look.Retiled);
            Assert.True(look.Ended);
        }

        Assert.Equal(Vector2.One, lightning.MainTextureScale);
    }

    /// <summary>An arc from the real template between two fresh points, as a hazard makes it.</summary>
    private static (Electric Arc, Transform A, Transform B) Arc(HazardWorld world, Vector3 from, Vector3 to)
    {
        var a = new SceneObject("A").Transform;
        a.Position = from;
        var b = new SceneObject("B").Transform;
        b.Position = to;
        // A lifetime of 60 s outlasts the few dozen frames a test steps, so an arc made here does
        // not run out by itself.
        var arc = ElectricStrikes.Arc(world.Content.ArcTemplate, a, b, lifetime: 60f)!;
        return (arc, a, b);
    }
}
