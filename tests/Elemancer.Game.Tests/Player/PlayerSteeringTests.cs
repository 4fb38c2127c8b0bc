/*
 * Checks how dragging turns the mage while it holds a continuous fire stream. Streaming sets the
 * yaw limits and sensitivity, starts the held spell and returns with the pointer still down; Drag
 * then moves the pointer a fixed distance in each frame, and Yaw reads the result as a signed
 * angle.
 */
using System.Numerics;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.Tests.Player;

public sealed class PlayerSteeringTests
{
    // 60 px per frame at 1/60 s and 0.1 rad per px·s: 0.1 rad (5.73°) a frame.
    private const float Sensitivity = 0.1f;

    [Fact]
    public void Drag_TurnsByDeltaTimesGain_RefusesAStepPastTheLimitWhole_ThenTakesASmallerOne()
    {
        using var world = Streaming(-30f, 30f, startYaw: 0f);
        var root = world.Player.Transform;

        // Five steps of 5.73° make 28.65°, just inside the 30° limit.
        Drag(world, 60f, frames: 5);
        Assert.Equal(5 * 5.7296f, Yaw(root), 2);

        // A sixth step would reach 34.4°: refused, not clamped to the limit.
        Drag(world, 60f, frames: 1);
        Assert.Equal(28.648f, Yaw(root), 2);

        // 12 px is a fifth of a full step, 1.15°, and 29.79° still fits: a refused step doesn't
        // block later ones.
        Drag(world, 12f, frames: 1);
        Assert.Equal(28.648f + 1.1459f, Yaw(root), 2);
    }

    [Fact]
    public void Drag_BelowTheSmallestDelta_NeverSteers()
    {
        using var world = Streaming(-30f, 30f, startYaw: 0f);

        // 1.5 px is under the minimum of 2. If these moves counted, 40 frames would turn the mage
        // by about 5.7°.
        Drag(world, 1.5f, frames: 40);

        Assert.Equal(0f, Yaw(world.Player.Transform), 3);
    }

    /// <summary>
    /// Read as -170°, the new yaw is inside -175 to 175 and is taken, but lies below -10 and is
    /// refused. Read as 190°, it would fail in both rows.
    /// </summary>
    [Theory]
    [InlineData(-175f, 175f, 1)]
    [InlineData(-10f, 175f, 0)]
    public void Yaw_Past180_IsReadAsNegative_ForTheLimitTest(float low, float high, int taken)
    {
        // From 170°, one +20° step reads 190°, which the limit test sees as −170°.
        using var world = Streaming(low, high, startYaw: 170f);

        Drag(world, 60f * (20f / 5.7296f), frames: 1);

        float expected = taken == 1 ? -170f : 170f;
        Assert.Equal(expected, Yaw(world.Player.Transform), 1);
    }

    private static MageWorld Streaming(float low, float high, float startYaw)
    {
        var world = new MageWorld(
            editMage: m =>
            {
                m.Y_RotationLimits = new Vector2(low, high);
                m.inputSensitivity = Sensitivity;
                m.minInputDelta = 2f;
                m.lookAtSmoothing = 0f;
            },
            spells: s => [s.HeldFire]);
        world.Start();
        var player = world.Player;
        // Set after the start and before the press, so the stream begins from this yaw; the check
        // further down confirms that nothing has turned it since.
        player.Transform.LocalRotation = Rotations.FromEuler(0f, startYaw, 0f);
        world.Flow.Host.PointerDown(world.ScreenOf(new Vector3(0f, 0f, 2f)));
        world.Step();

        // Held still until the release moment has started the stream.
        Assert.True(world.Flow.Host.StepUntil(() => !player.CanLookAt, 1f));
        Assert.IsType<ContinuousFireStreamProjectile>(player.currentProjectile);
        Assert.Equal(startYaw > 180f ? startYaw - 360f : startYaw, Yaw(player.Transform), 3);
        return world;
    }

    private static void Drag(MageWorld world, float pixelsPerFrame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Moves on from the current position, so each frame sees the same delta.
            world.Flow.Host.PointerMove(world.Engine.Pointer.Position + new Vector2(pixelsPerFrame, 0f));
            world.Step();
        }
    }

    private static float Yaw(Transform t)
    {
        float y = Rotations.ToEuler(t.LocalRotation).Y;
        // Folds angles above 180° to negative ones, so 190° becomes -170°, to compare with signed
        // limits.
        return y > 180f ? y - 360f : y;
    }
}
