using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Combat;

public sealed class EnemyMotionTests
{
    [Fact]
    public void ActivatedEnemy_TurnsThenWalksAtTheMage_OnlyWhileTheRunIsActive()
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        var start = enemy.Transform.Position;

        enemy.Activate();
        world.StepSeconds(1.5f);
        Assert.True(enemy.isEnabled);
        Assert.Equal(start.X, enemy.Transform.Position.X, 2);
        Assert.Equal(start.Z, enemy.Transform.Position.Z, 2);

        world.Flow.Game.StartTheGame();
        world.StepSeconds(1f);
        var range = world.Flow.Game.gameData!.enemyMoveSpeedMinMax;
        Assert.InRange(enemy.CurrentSpeed, range.X, range.Y);
        var mage = world.Flow.Game.player!.Transform.Position;
        Assert.True(Vector3.Distance(enemy.Transform.Position, mage) < Vector3.Distance(start, mage) - (range.X * 0.8f));
        var facing = Vector3.Normalize(new Vector3(mage.X - enemy.Transform.Position.X, 0f, mage.Z - enemy.Transform.Position.Z));
        Assert.True(Vector3.Dot(enemy.Transform.Forward, facing) > 0.99f);
    }

    [Fact]
    public void Activate_OnADeadEnemy_DoesNothing_AndANeverActivatedEnemyNeverWalks()
    {
        using var world = new CombatWorld();
        var (dead, idle) = (world.FirstSegmentEnemies[0], world.FirstSegmentEnemies[1]);
        dead.Die();
        world.Flow.Game.StartTheGame();
        dead.Activate();
        var idleStart = idle.Transform.Position;

        // The run's start activated the segment; this enemy was spawned after it and so never was.
        var late = Elemancer.Platform.Core.SceneObject.Instantiate(world.Enemies.Fire, idle.Transform.Parent);
        late.Transform.Position = idleStart + new Vector3(2f, 0f, 0f);
        late.Initialize();
        var lateStart = late.Transform.Position;
        world.StepSeconds(2f);

        Assert.False(dead.isEnabled);
        Assert.False(late.isEnabled);
        Assert.Equal(lateStart.Z, late.Transform.Position.Z, 2);
    }

    [Fact]
    public void EnemyPushedOffThePlatform_Dies_AndLowersItsSegmentsCount()
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        int before = world.FirstSegment.EnemyCountInSegment;
        int remaining = world.Flow.Level.remainingEnemiesCount;

        enemy.StopMoving();
        for (int i = 0; i < 120 && enemy.isAlive; i++)
        {
            enemy.rb!.Velocity = new Vector3(-6f, enemy.rb.Velocity.Y, 0f);
            world.Step();
        }

        Assert.False(enemy.isAlive);
        Assert.Equal(before - 1, world.FirstSegment.EnemyCountInSegment);
        Assert.Equal(remaining - 1, world.Flow.Level.remainingEnemiesCount);
        Assert.True(world.FirstSegmentEnemies[1].isAlive);
    }

    [Fact]
    public void EnemyReachingTheMage_StopsAndPlaysItsAttack()
    {
        using var world = new CombatWorld();
        var mage = world.Flow.Game.player!.SceneObject;
        mage.Tag = Constants.PlayerTag;
        var enemy = world.FirstSegmentEnemies[0];
        mage.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0f, -3f);
        var body = mage.Add<PhysicsBody>();
        body.Kinematic = true;
        mage.Add(new Collider(ColliderShape.Capsule(0.3f, 1.6f))).Offset = new Vector3(0f, 0.8f, 0f);
        world.Flow.Game.StartTheGame();

        Assert.True(world.Flow.Host.StepUntil(() => enemy.animator!.CurrentState == "Attack", 6f));
        Assert.False(enemy.CanMove);
        Assert.True(Vector3.Distance(enemy.Transform.Position, mage.Transform.Position) < 1.5f);
    }

    [Theory]
    [InlineData(0f)] // a plain stop: the enemy stands where it is
    [InlineData(-5f)] // a push away from the mage a moment before the stop keeps its force
    public void StopMoving_TakesAwayOnlyTheEnemysOwnStride(float pushAlongZ)
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        world.Flow.Game.StartTheGame();
        Assert.True(world.Flow.Host.StepUntil(() => enemy.isEnabled && enemy.CanMove && Horizontal(enemy.rb!.Velocity).Length() > 0.5f, 3f));

        var push = new Vector3(0f, 0f, pushAlongZ);
        enemy.rb!.ChangeVelocity(push);
        enemy.StopMoving();

        Assert.True(Vector3.Distance(push, Horizontal(enemy.rb.Velocity)) < 0.05f, $"velocity {enemy.rb.Velocity} after the stop");
        var at = enemy.Transform.Position;
        world.StepSeconds(0.5f);
        Assert.Equal(pushAlongZ == 0f, Vector3.Distance(at, enemy.Transform.Position) < 0.05f);
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
