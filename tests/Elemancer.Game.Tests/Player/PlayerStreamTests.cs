/*
 * Checks how a held fire stream starts, steers and ends as the pointer goes down, moves or lifts,
 * or as the mage leaves a segment. Streaming builds a world with the HeldFire spell, presses the
 * pointer and steps until the stream runs; Live then fetches the one stream projectile from the
 * engine. From there a test feeds pointer events to the host and steps the world before it reads
 * the result. The hold-mode flag decides whether lifting the finger stops the stream.
 */
using System.Numerics;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Player;

public sealed class PlayerStreamTests
{
    [Fact]
    public void TapDuringAStream_StopsIt_ReenablesCasting_AndCastsAgainInTheSameFrame()
    {
        using var world = Streaming(holdMode: false);
        var player = world.Player;
        var stream = Live(world);
        var ground = world.ScreenOf(new Vector3(-1f, 0f, 2f));
        // Without hold mode a lifted finger must leave the stream running, so the press that
        // follows counts as a fresh tap.
        world.Flow.Host.PointerUp(ground);
        world.Step();
        Assert.False(stream.IsStopping);

        int ended = 0;
        stream.onDestroyEvent.AddListener(() => ended++);
        world.Flow.Host.PointerDown(ground);
        world.Step();

        Assert.True(stream.IsStopping);
        Assert.True(player.CanLookAt);
        // The stopped stream has given CanLookAt back, yet canShoot is still off because the same
        // press has already begun the next cast.
        Assert.False(player.canShoot);
        Assert.Equal(1, player.ContinuousCastEndListeners);
        world.StepSeconds(1.05f);

        // The stopped stream is gone a second later; its object may have been renewed for the new cast since.
        Assert.Equal(1, ended);
        Assert.Equal(2, player.ShotCount);
        var current = Assert.IsAssignableFrom<ContinuousElementalProjectile>(player.LastShotSpell);
        Assert.False(current.IsStopping);
        Assert.True(!stream.Exists() || ReferenceEquals(stream, current));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReleasingTheFinger_EndsAHeldStreamOnlyInHoldMode(bool holdMode)
    {
        using var world = Streaming(holdMode);
        var stream = Live(world);
        world.StepSeconds(0.5f);
        Assert.False(stream.IsStopping);

        world.Flow.Host.PointerUp(world.Engine.Pointer.Position);
        world.StepSeconds(0.3f);

        Assert.Equal(holdMode, stream.IsStopping);
        Assert.Equal(holdMode, world.Player.canShoot);
        Assert.Equal(holdMode, world.Player.CanLookAt);
    }

    [Fact]
    public void HoldMode_ReleaseBeforeTheReleaseMoment_EndsTheCastWithoutASpell()
    {
        using var world = new MageWorld(editMage: m => m.continousCastsOnHold = true, spells: s => [s.HeldFire]);
        world.Start();
        var at = world.ScreenOf(new Vector3(0f, 0f, 2f));
        world.Flow.Host.PointerDown(at);
        world.Step();
        // One frame after the press the cast has begun but its spell has not left the hand. The
        // 0.6 s stepped later give a late spell time to show up.
        world.Flow.Host.PointerUp(at);
        world.Step();
        Assert.True(world.Player.canShoot);

        world.StepSeconds(0.6f);

        Assert.Equal(0, world.Count<ContinuousFireStreamProjectile>());
        Assert.True(world.Player.CanLookAt);
    }

    [Fact]
    public void Departure_EndsARunningStream_AndLeavesCastingOffForTheGlide()
    {
        using var world = Streaming(holdMode: true);
        var stream = Live(world);

        // The finger is still down, so the departure is what stops the stream. Unlike after a
        // release, canShoot stays off, because the glide turns it on again at landing.
        world.Flow.KillAll(0);
        world.StepSeconds(1.05f);

        Assert.True(stream.IsStopping);
        Assert.False(world.Player.canShoot);
        Assert.Equal(0, world.Player.ContinuousCastEndListeners);
    }

    [Fact]
    public void HeldStream_StaysOnTheHand_AndTurnsWithTheMageWhenDragged()
    {
        using var world = Streaming(holdMode: false);
        var stream = Live(world);
        var hand = world.Player.projectileThrowPositionHand!;
        Assert.Same(hand, stream.Transform.Parent);
        var before = Flat(stream.Transform.Forward);

        for (int i = 0; i < 10; i++)
        {
            world.Flow.Host.PointerMove(world.Engine.Pointer.Position + new Vector2(40f, 0f));
            world.Step();
        }

        var after = Flat(stream.Transform.Forward);
        // The arc cosine of the dot product is the angle between the headings: a dot of 0.866
        // means 30 degrees. The clamp keeps rounding just above 1 from turning the result into
        // NaN.
        float turned = float.Acos(float.Clamp(Vector3.Dot(before, after), -1f, 1f)) * 180f / float.Pi;
        Assert.InRange(turned, 10f, 70f);
        Assert.True(Vector3.Distance(hand.Position, stream.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// Drops the height so that only the heading is compared. The vector needs some horizontal
    /// length, since normalizing zero gives NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    private static MageWorld Streaming(bool holdMode)
    {
        var world = new MageWorld(editMage: m => m.continousCastsOnHold = holdMode, spells: s => [s.HeldFire]);
        world.Start();
        world.Flow.Host.PointerDown(world.ScreenOf(new Vector3(0f, 0f, 2f)));
        world.Step();
        // CanLookAt going off is the sign that the stream runs. The finger is still down when the
        // world is returned, and the caller disposes it.
        Assert.True(world.Flow.Host.StepUntil(() => !world.Player.CanLookAt, 1f));
        return world;
    }

    private static ContinuousFireStreamProjectile Live(MageWorld world)
    {
        var found = new List<ContinuousFireStreamProjectile>();
        world.Engine.FindAll(found);
        return Assert.Single(found);
    }
}
