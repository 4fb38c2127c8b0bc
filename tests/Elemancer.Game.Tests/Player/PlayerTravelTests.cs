/*
 * Checks the mage's flight between level segments, along with the glider, death and respawn.
 * Killing the enemies of segment 0 sets off a glide about one second later: leg 1 runs to the exit
 * point, leg 2 from there to the next landing, and the expected times are distance divided by
 * playerMoveSpeed. The tests step to moments inside, between and after the legs and read flags,
 * listeners and animator state there. One test calls TravelToNextSegment directly to chain glides
 * through their callbacks.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.Tests.Player;

public sealed class PlayerTravelTests
{
    // Segment 0 lands at (0, 0, −4) and leaves by (0, 3, 4); segment 1 lands at (0, 0, 8).
    private static readonly Vector3 Exit = new(0f, 3f, 4f);
    private static readonly Vector3 NextLanding = new(0f, 0f, 8f);

    [Theory]
    [InlineData(9f)]
    [InlineData(18f)]
    public void Glide_GoesByTheExitPoint_ActivatesTheNextSegmentAfterLeg1_AndLandsReady(float speed)
    {
        using var world = new MageWorld(editMage: m => m.playerMoveSpeed = speed);
        world.Start();
        var player = world.Player;
        var start = player.Transform.Position;
        // From (0, 0, −4) leg 1 is √73, about 8.54 long, and leg 2 is 5 long. At speed 9 that
        // makes about 0.95 s and 0.56 s, at speed 18 half of each.
        float leg1 = Vector3.Distance(start, Exit) / speed;
        float leg2 = Vector3.Distance(Exit, NextLanding) / speed;
        var next = world.Flow.Level.levelSegments[1];
        int hits = 0;
        player.onProjectileHit.AddListener((_, _) => hits++);

        world.Flow.KillAll(0);
        // The 1.0 s covers the wait between the last kill and take-off, so this stops halfway
        // along leg 1. The level already counts segment 1 as current and the mage is parented to
        // it, but the segment is not activated until the leg ends.
        world.StepSeconds(1.0f + (leg1 * 0.5f));

        Assert.False(player.canShoot);
        Assert.True(player.playerAnimator!.GetBool(Constants.PlayerIsTransitioningBool));
        Assert.Equal(MageContent.GlideState, player.playerAnimator.CurrentState);
        Assert.False(next.segmentIsActivated);
        Assert.Equal(1, world.Flow.Level.currentSegmentId);
        Assert.Same(next.Transform, player.Transform.Parent);

        world.StepSeconds(leg1 * 0.5f + 0.05f);
        Assert.True(next.segmentIsActivated);
        // The end of leg 1 clears the listeners added at run time, including the one this test
        // added.
        Assert.Equal(0, player.onProjectileHit.RuntimeCount);
        // Eased out, leg 2 starts at twice its mean speed.
        Assert.True(Vector3.Distance(player.Transform.Position, Exit) < speed * 0.15f);
        Assert.True(player.Transform.Position.Z > Exit.Z - 0.01f);
        Assert.False(player.canShoot);

        world.StepSeconds(leg2 + 0.05f);
        Assert.Equal(NextLanding.X, player.Transform.Position.X, 3);
        Assert.Equal(NextLanding.Y, player.Transform.Position.Y, 3);
        Assert.Equal(NextLanding.Z, player.Transform.Position.Z, 3);
        Assert.True(player.canShoot);
        Assert.False(player.playerAnimator.GetBool(Constants.PlayerIsTransitioningBool));
        // The landing clears the bool first; the animator needs one more frame to change over to
        // the idle state.
        world.Step();
        Assert.Equal(MageContent.IdleState, player.playerAnimator.CurrentState);
        Assert.Equal(0, hits);
    }

    [Fact]
    public void GlideSetOffFromALanding_GoesToItsOwnTarget_AndEachGlideCallsOnlyItsOwnCallback()
    {
        // At speed 20 the first glide is about 10.8 long and takes 0.54 s, and the second is about
        // 17 long and takes 0.85 s. Both fit in the 3 s stepped below, with time left to expose a
        // callback that runs twice.
        using var world = new MageWorld(editMage: m => m.playerMoveSpeed = 20f);
        world.Start();
        world.StepSeconds(0.5f);
        var player = world.Player;
        var via = new SceneObject("Via").Transform;
        via.Position = new Vector3(0f, 2f, 0f);
        var first = new SceneObject("First").Transform;
        first.Position = new Vector3(0f, 0f, 6f);
        var second = new SceneObject("Second").Transform;
        second.Position = new Vector3(3f, 0f, 10f);
        var calls = new List<string>();

        // The second glide starts inside the first one's landing, when the first has just handed its state back.
        player.TravelToNextSegment(via, first, () =>
        {
            calls.Add("first");
            // Starting a glide from within the callback requires the first glide to be finished
            // with its shared state before it calls back. Otherwise its cleanup would wipe the new
            // target or callback.
            player.TravelToNextSegment(via, second, () => calls.Add("second"));
        });
        world.StepSeconds(3f);
        Assert.Equal(["first", "second"], calls);
        Assert.True(Vector3.Distance(second.Position, player.Transform.Position) < 1e-3f);
        Assert.True(player.canShoot);

        // And a later glide, on the state the others gave back, is a fresh one.
        player.TravelToNextSegment(via, first, () => calls.Add("third"));
        world.StepSeconds(3f);
        Assert.Equal(["first", "second", "third"], calls);
        Assert.True(Vector3.Distance(first.Position, player.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void OpenGlider_RidesAboveTheMagesHat_SoTheHeadStaysInView()
    {
        using var world = new MageWorld();
        world.Start();
        var player = world.Player;
        world.Flow.KillAll(0);
        // One second until take-off plus 0.6 s for the glider to unfold, so the bounds below are
        // those of the open wings. The bool confirms that the mage is still in the air.
        world.StepSeconds(1.0f + 0.6f);
        Assert.True(player.playerAnimator!.GetBool(Constants.PlayerIsTransitioningBool));

        var wings = player.gliderAnimator!.skinnedRend!.Bounds;
        var hat = player.Transform.FindDeep("Hat")!.SceneObject.Get<Elemancer.Platform.Rendering.MeshRenderer>()!.Bounds;
        var head = player.Transform.FindDeep("Head")!.SceneObject.Get<Elemancer.Platform.Rendering.MeshRenderer>()!.Bounds;
        // The lowest point of the wings is held against the top of the head, so any vertical
        // overlap fails. For the hat only the centers are compared, which lets the two bounds
        // overlap.
        Assert.True(wings.Min.Y > head.Max.Y, $"the open glider reaches down to {wings.Min.Y:0.00}, into the head (top {head.Max.Y:0.00})");
        Assert.True(wings.Center.Y > hat.Center.Y, "the glider rides below the hat");
    }

    [Fact]
    public void Glide_InFirstPerson_KeepsTheGlideFlat_AndCastingComesBackOnArrival()
    {
        using var world = new MageWorld(editMage: m => m.isFirstPerson = true);
        world.Start();
        var player = world.Player;

        world.Flow.KillAll(0);
        world.StepSeconds(1.2f);
        // In first person the transition bool stays off during the glide, so regaining canShoot
        // must not depend on that bool having been set.
        Assert.False(player.playerAnimator!.GetBool(Constants.PlayerIsTransitioningBool));
        world.StepSeconds(3f);

        Assert.Equal(NextLanding.Z, player.Transform.Position.Z, 3);

        // Without this a first-person run could never cast again after its first glide.
        Assert.True(player.canShoot);
    }

    [Fact]
    public void Glider_OpensOnTakeOff_AndFoldsOnLanding()
    {
        using var world = new MageWorld();
        world.Start();
        var glider = world.Player.gliderAnimator!;
        var renderer = glider.skinnedRend!;
        Assert.True(renderer.BlendShapeCount >= 3);
        // A blend shape weight of 100 is folded and 0 is open. The loops below cover the shapes
        // one by one, so a shape left out of the animation is caught.
        Assert.Equal(100f, renderer.GetBlendShapeWeight(0));

        world.Flow.KillAll(0);
        world.StepSeconds(1.0f + 0.6f);
        for (int i = 0; i < renderer.BlendShapeCount; i++)
        {
            Assert.Equal(0f, renderer.GetBlendShapeWeight(i), 3);
        }

        Assert.Equal(Vector3.One, glider.Transform.LocalScale);

        world.StepSeconds(3f);
        for (int i = 0; i < renderer.BlendShapeCount; i++)
        {
            Assert.Equal(100f, renderer.GetBlendShapeWeight(i), 3);
        }

        // Folding also flattens the glider along z to a tenth, from the full scale it had in
        // flight.
        Assert.Equal(0.1f, glider.Transform.LocalScale.Z, 3);
    }

    [Fact]
    public void Die_StopsTheEnemies_FreezesTheMage_FallsBack_AndLosesTheRun()
    {
        using var world = new MageWorld();
        world.Start();
        world.StepSeconds(1.5f);
        var player = world.Player;
        var enemies = world.Flow.EnemiesOf(0);
        // Some enemy must be moving already, or the check after the death that none can move would
        // prove nothing.
        Assert.Contains(enemies, e => e.CanMove);
        var before = player.Transform.Position;
        var body = player.body!;
        var bodyAt = body.Position;

        player.Die();
        world.StepSeconds(0.7f);

        Assert.All(enemies, e => Assert.False(e.CanMove));
        Assert.Equal(0f, player.playerAnimator!.Speed);
        // The body is detached from the mage, so it keeps its exact position while the mage's own
        // transform falls back 2 units in z and tilts by −50 degrees.
        Assert.Null(body.Parent);
        Assert.Equal(bodyAt, body.Position);
        Assert.Equal(before.Z - 2f, player.Transform.Position.Z, 3);
        Assert.True(Rotations.Angle(player.Transform.Rotation, Rotations.FromEuler(-50f, 0f, 0f)) < 0.01f);
        Assert.True(world.Flow.Game.gameLose);
        Assert.Single(world.Flow.EventsNamed("level_finish"));

        // The respawn puts back z and the turn, and the turn toward enemies comes back with the move.
        var saved = before;
        player.PlayerRespawnAnim();
        world.StepSeconds(0.65f);
        Assert.Equal(saved.Z, player.Transform.Position.Z, 3);
        Assert.True(player.CanLookAt);
    }

    [Fact]
    public void HitOnTheWay_IsHeardByTheOldSegmentsListenersOnlyUntilLeg1Ends()
    {
        using var world = new MageWorld(editMage: m => m.playerMoveSpeed = 4f);
        world.Start();
        var player = world.Player;
        int heard = 0;
        player.onProjectileHit.AddListener((_, _) => heard++);
        var enemy = world.Flow.EnemiesOf(0)[0];
        var spell = world.Spells.Fireball;

        player.onProjectileHit.Invoke(enemy, spell);
        world.Flow.KillAll(0);
        // Take-off comes at 1.0 s, so this is 0.1 s into a leg that lasts about 2.14 s at speed 4,
        // and the listener still hears the second hit.
        world.StepSeconds(1.1f);
        player.onProjectileHit.Invoke(enemy, spell);
        Assert.Equal(2, heard);

        // Stepping one whole leg more ends about 0.1 s past the exit point, still well inside leg
        // 2, which lasts 1.25 s. The third hit therefore meets an empty listener list.
        world.StepSeconds(Vector3.Distance(new Vector3(0f, 0f, -4f), Exit) / 4f);
        player.onProjectileHit.Invoke(enemy, spell);
        Assert.Equal(2, heard);
    }
}
