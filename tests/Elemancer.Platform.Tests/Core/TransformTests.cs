/*
 * Checks transforms and rotations against hand-worked vectors. The expected values rest on +Z as
 * forward, +Y as up and +X as right, with Euler angles in degrees. Scene objects are made after a
 * HeadlessHost, whose active scene they join; the pure rotation tests need no host. Comparisons
 * allow a small tolerance, as float arithmetic does not return exact values.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Tests.Core;

public sealed class TransformTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations, not by components, since a quaternion and its
    /// negation are the same rotation.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void SetParent_KeepsWorldPose_UnderARotatedAndScaledParent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(3, -2, 5);
        parent.Transform.Rotation = Rotations.FromEuler(10, 70, -25);
        // An even scale on the parent causes no skew under rotation, so the child's world scale of
        // (1, 3, 1) can be kept.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var child = new SceneObject("child");
        child.Transform.Position = new Vector3(-1, 4, 2);
        child.Transform.Rotation = Rotations.FromEuler(30, -45, 5);
        child.Transform.LocalScale = new Vector3(1, 3, 1);
        var position = child.Transform.Position;
        var rotation = child.Transform.Rotation;
        var forward = child.Transform.Forward;

        child.Transform.SetParent(parent.Transform);

        AssertClose(position, child.Transform.Position);
        AssertSameRotation(rotation, child.Transform.Rotation);
        AssertClose(forward, child.Transform.Forward);
        AssertClose(new Vector3(1, 3, 1), child.Transform.LossyScale);
        // The world pose held only because the local position was recomputed against the parent.
        Assert.NotEqual(position, child.Transform.LocalPosition);

        // Moving the parent carries the child; lifting it back to the root keeps the pose again.
        parent.Transform.Position += new Vector3(0, 10, 0);
        AssertClose(position + new Vector3(0, 10, 0), child.Transform.Position);
        var moved = child.Transform.Position;
        child.Transform.SetParent(null);
        AssertClose(moved, child.Transform.Position);
        Assert.Contains(child, host.Engine.ActiveScene.Roots);
    }

    [Fact]
    public void SetParent_WithoutKeepingWorldPose_KeepsTheLocalValues()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("child");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        AssertClose(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        // The unchanged local x of 1 is now added to the parent's 10.
        AssertClose(new Vector3(11, 2, 3), child.Transform.Position);
    }

    [Fact]
    public void SetParent_UnderItsOwnDescendant_IsRefused()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        // b already hangs below a, so accepting this would close a loop in the parent chain.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Forward starts as (0, 0, 1). A y of 90 turns it to +X, and an x of -90 lifts it to +Y.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    public void Forward_FollowsTheEulerAngles_WithYTurningForwardTowardRight(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Rotations.FromEuler(x, y, z);
        AssertClose(new Vector3(fx, fy, fz), Vector3.Transform(Rotations.Forward, q));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 350f)]
    [InlineData(0f, 270f, 45f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        // The angles themselves may come back different, as 350 and -10 name the same turn, so the
        // rebuilt rotations are compared.
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        AssertSameRotation(q, back);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_WithUpKeptUp()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("looker");
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.LookAt(new Vector3(4, 1, 5));
        // The target minus the position is (3, 0, 4), of length 5, so forward is (0.6, 0, 0.8).
        AssertClose(Vector3.Normalize(new Vector3(3, 0, 4)), o.Transform.Forward);
        Assert.True(o.Transform.Up.Y > 0.999f);
        // Right is up cross forward, in that order; swapping them would give left.
        AssertClose(Vector3.Cross(o.Transform.Up, o.Transform.Forward), o.Transform.Right);
    }

    [Fact]
    public void ActiveInHierarchy_FollowsTheParentChain()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        // mid goes off before root comes back on, so the leaf must stay inactive although the root
        // no longer blocks it.
        mid.SetActive(false);
        root.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
    }
}
