/*
 * Checks the vector helpers: camera-relative input, turns about axes, pivots and normals, and
 * random picks from a range. xUnit makes a new instance of the class for each test case, so each
 * has its own host, disposed afterwards. The helpers take no camera or random source as an
 * argument, so tests steer them through the scene and by seeding the host's engine. Expected turns
 * are hand-computed vectors or come from a second route, such as a parented transform or a
 * quaternion.
 */
using System.Numerics;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Randomness;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.World;

public sealed class VectorExtensionsTests : IDisposable
{
    // The first float draw after these seeds lands exactly on the upper and the lower bound.
    private const int SeedDrawingUpperBound = 2168589;
    /// <summary>
    /// Both seeds were fitted to the generator's exact number sequence; if RandomSource changes its
    /// algorithm, new ones must be found.
    /// </summary>
    private const int SeedDrawingLowerBound = 7343654;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance because sines and cosines in float leave tiny remainders where the
    /// exact answer is 0. Longer chains of turns pass a wider tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ChangeXYInputToXZ_LaysTheInputOnTheGroundAsTheMainCameraFaces()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Add<Camera>();

        // Turned 90 degrees about y and tilted 30 degrees down: forward is (cos 30, -sin 30, 0) in world terms.
        cameraObject.Transform.Rotation = Rotations.FromEuler(30f, 90f, 0f);
        var forward = cameraObject.Transform.Forward;
        var right = cameraObject.Transform.Right;
        // Confirms the setup: forward.Y should be -sin 30 = -0.5, so there is a tilt to flatten,
        // while right is already level.
        Assert.True(forward.Y < -0.4f && float.Abs(right.Y) < 1e-5f);

        // The z input of 99 must have no effect.
        var result = new Vector3(2f, 3f, 99f).ChangeXYInputToXZ();

        // Flattened but not normalised: the tilt shortens the forward part.
        var expected = (new Vector3(forward.X, 0f, forward.Z) * 3f) + (new Vector3(right.X, 0f, right.Z) * 2f);
        Near(expected, result);
        Assert.Equal(0f, result.Y);
        // The right part is perpendicular to forward and adds nothing to the dot product, which
        // leaves 3 * cos 30, about 2.598. A normalised forward would give 3.
        Assert.Equal(3f * float.Cos(30f * MathUtil.Deg2Rad), float.Abs(Vector3.Dot(result, Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)))), 4);
    }

    [Fact]
    public void ChangeXYInputToXZ_UsesTheWorldAxes_WhenThereIsNoCamera()
    {
        Near(new Vector3(2f, 0f, 3f), new Vector3(2f, 3f, 5f).ChangeXYInputToXZ());
    }

    /// <summary>
    /// Positive angles take y toward z, x toward z and x toward y for the three axes. The y turn
    /// thus runs opposite to the right-hand rule. The 5, 7 and 3 show that the component along the
    /// axis is kept, and 450 degrees equals 90.
    /// </summary>
    [Theory]
    [InlineData('x', 0f, 1f, 0f, 90f, 0f, 0f, 1f)]
    [InlineData('x', 0f, 0f, 1f, 90f, 0f, -1f, 0f)]
    [InlineData('x', 5f, 1f, 0f, -90f, 5f, 0f, -1f)]
    [InlineData('y', 1f, 0f, 0f, 90f, 0f, 0f, 1f)]
    [InlineData('y', 0f, 0f, 1f, 90f, -1f, 0f, 0f)]
    [InlineData('y', 1f, 7f, 0f, 180f, -1f, 7f, 0f)]
    [InlineData('z', 1f, 0f, 0f, 90f, 0f, 1f, 0f)]
    [InlineData('z', 0f, 1f, 3f, 90f, -1f, 0f, 3f)]
    [InlineData('z', 1f, 0f, 0f, 450f, 0f, 1f, 0f)]
    public void AxisTurns_MoveVectorsTheWayTheGameExpects(char axis, float x, float y, float z, float angle, float ex, float ey, float ez)
    {
        var v = new Vector3(x, y, z);
        var turned = axis switch
        {
            'x' => v.RotateAroundX(angle),
            'y' => v.RotateAroundY(angle),
            _ => v.RotateAroundZ(angle),
        };
        Near(new Vector3(ex, ey, ez), turned);
    }

    [Fact]
    public void Rotate_TurnsAboutXFirst_ThenYThenZ()
    {
        // The x turn puts (0, 1, 0) on the z axis, where the z turn leaves it.
        Near(new Vector3(0f, 0f, 1f), new Vector3(0f, 1f, 0f).Rotate(new Vector3(90f, 0f, 90f)));
        // The overload with three floats must agree with the one taking a vector.
        Near(new Vector3(0f, 0f, 1f), new Vector3(0f, 1f, 0f).Rotate(90f, 0f, 90f));

        // z first would have given (-1, 0, 0) and then (-1, 0, 0) again.
        Near(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f).Rotate(0f, 90f, 90f));
    }

    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(0f, 1f, 90f, -1f, 0f)]
    [InlineData(1f, 0f, -90f, 0f, -1f)]
    [InlineData(2f, 0f, 180f, -2f, 0f)]
    public void Rotate2D_TurnsCounterClockwise_ForPositiveAngles(float x, float y, float angle, float ex, float ey)
    {
        var turned = new Vector2(x, y).Rotate(angle);
        Assert.True(Vector2.Distance(new Vector2(ex, ey), turned) < 1e-5f, $"got {turned}");
    }

    [Fact]
    public void RotatePointAroundPivot_LandsWhereAChildOfATurnedParentWould()
    {
        var angles = new Vector3(30f, 50f, 70f);
        var pivot = new Vector3(1f, 2f, 3f);
        var point = new Vector3(4f, -1f, 6f);
        var parent = new SceneObject("pivot");
        parent.Transform.Position = pivot;
        var child = new SceneObject("point", parent.Transform);
        // Placed in world space before the parent turns, so the child holds an offset of (3, -3,
        // 3) that the rotation then carries around the pivot.
        child.Transform.Position = point;

        parent.Transform.Rotation = Rotations.FromEuler(angles);

        Near(child.Transform.Position, point.RotatePointAroundPivot(pivot, angles), 1e-4f);
    }

    /// <summary>
    /// This order differs from Rotate, which goes x, y, z, so the two cannot be swapped when more
    /// than one angle is set.
    /// </summary>
    [Fact]
    public void RotatePointAroundPivot_AppliesZThenXThenY()
    {
        // z then x sends (1, 0, 0) to y and then to z; x then z would stop at y.
        Near(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f).RotatePointAroundPivot(Vector3.Zero, new Vector3(90f, 0f, 90f)));
        // The offset from the pivot is (0, -1, 0); the z turn makes it (1, 0, 0), and adding the
        // pivot back gives (6, 1, 0).
        Near(new Vector3(6f, 1f, 0f), new Vector3(5f, 0f, 0f).RotatePointAroundPivot(new Vector3(5f, 1f, 0f), new Vector3(0f, 0f, 90f)));
    }

    /// <summary>
    /// The first three normals share a direction with lengths 1, 25 and 0.001, so a formula that
    /// forgot to normalise would give different results.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, 25f)]
    [InlineData(0f, 0f, 0.001f)]
    [InlineData(0.3f, -2f, 1.1f)]
    [InlineData(-7f, 0.5f, 0.5f)]
    public void Rodrigues_GivesTheSameTurn_WhateverTheNormalsLength(float nx, float ny, float nz)
    {
        var v = new Vector3(1f, 2f, -0.5f);
        var normal = new Vector3(nx, ny, nz);

        var turned = v.RotateAroundNormalRodrigues(normal, 73f);

        Near(turned, v.RotateAroundNormalRodrigues(Vector3.Normalize(normal), 73f), 1e-4f);
        // An independent check. CreateFromAxisAngle needs a unit axis and radians, hence both
        // conversions.
        Near(Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.Normalize(normal), 73f * MathUtil.Deg2Rad)), turned, 1e-4f);
    }

    [Fact]
    public void Rodrigues_LeavesTheVector_WhenTheNormalIsZero()
    {
        var v = new Vector3(1f, 2f, 3f);
        // Compared exactly: normalising a zero vector yields NaN, so this case has to return the
        // input before any such step.
        Assert.Equal(v, v.RotateAroundNormalRodrigues(Vector3.Zero, 40f));
    }

    [Fact]
    public void RandomizeLookDirection_TurnsAboutYWithinTheAngle()
    {
        var direction = new Vector3(0f, 0.5f, 2f);
        float smallest = float.MaxValue, largest = float.MinValue;
        for (int i = 0; i < 2000; i++)
        {
            var turned = direction.RandomizeLookDirection(30f);
            Assert.Equal(direction.Y, turned.Y, 5);
            Assert.Equal(direction.Length(), turned.Length(), 4);

            // RotateAroundY turns z toward -x for positive angles.
            float signed = float.Atan2(-turned.X, turned.Z) * MathUtil.Rad2Deg;
            // The extra 0.001 allows for rounding in Atan2 and the conversion to degrees.
            Assert.InRange(signed, -30.001f, 30.001f);
            smallest = float.Min(smallest, signed);
            largest = float.Max(largest, signed);
        }

        // Staying within the limits is not enough, since a helper that never turned would pass.
        // The draws must also come within 2 degrees of both ends.
        Assert.True(smallest < -28f && largest > 28f, $"drawn angles only spanned [{smallest}, {largest}]");
    }

    [Fact]
    public void GetRandomElement_IncludesBothBounds()
    {
        var range = new Vector2(-2f, 5f);
        host.Engine.Random.Seed(SeedDrawingUpperBound);
        Assert.Equal(5f, range.GetRandomElement());
        host.Engine.Random.Seed(SeedDrawingLowerBound);
        Assert.Equal(-2f, range.GetRandomElement());
    }

    [Fact]
    public void GetRandomElementInt_OnFloats_CutsTheDrawTowardZero()
    {
        // Seeded like the engine's generator, so it predicts each draw. This holds only while the
        // helper takes exactly one float draw per call; an extra one would put the two out of
        // step.
        var twin = new RandomSource(77);
        host.Engine.Random.Seed(77);
        bool sawCutFromNearTop = false;
        // The fourth slot catches a result of 3, which would otherwise overrun the array.
        var counts = new int[4];
        for (int i = 0; i < 3000; i++)
        {
            float draw = twin.Range(0f, 3f);
            int result = new Vector2(0f, 3f).GetRandomElementInt();
            Assert.Equal((int)draw, result);
            // Proves that at least one draw such as 2.95 came out as 2, which rounding would have
            // made 3.
            sawCutFromNearTop |= draw >= 2.9f && result == 2;
            counts[result]++;
        }

        Assert.True(sawCutFromNearTop);
        Assert.Equal(0, counts[3]);
        // 3000 draws over three values should give about 1000 each, and the fixed seed makes the
        // counts the same on each run.
        Assert.All(counts[..3], c => Assert.InRange(c, 850, 1150));

        // Three comes out only on an exact draw of 3.
        host.Engine.Random.Seed(SeedDrawingUpperBound);
        Assert.Equal(3, new Vector2(0f, 3f).GetRandomElementInt());
    }

    [Fact]
    public void GetRandomElementInt_OnNegativeFloats_RoundsUpTowardZero()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(new Vector2(-3f, 0f).GetRandomElementInt());
        }

        // Cutting toward zero turns -2.7 into -2 and -0.4 into 0. A -3 would need a draw of
        // exactly -3.
        Assert.Equal(new HashSet<int> { -2, -1, 0 }, seen);
    }

    [Fact]
    public void GetRandomElementInt_OnIntegers_NeverReturnsTheUpperBound()
    {
        // Starts from the seed that makes the float version hit its upper bound, the likeliest
        // place for a 3 to slip out.
        host.Engine.Random.Seed(SeedDrawingUpperBound);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add((0, 3).GetRandomElementInt());
        }

        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        // With equal bounds an exclusive upper end leaves nothing to draw from, and the shared
        // value is expected back.
        Assert.Equal(4, (4, 4).GetRandomElementInt());
    }
}
