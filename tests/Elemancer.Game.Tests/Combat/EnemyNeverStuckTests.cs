using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Combat;

/// <summary>Ways an enemy used to stop for good while the run went on, so that the level could never end.</summary>
public sealed class EnemyNeverStuckTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AttackCutShortByAHit_StartsAgainOnceTheEnemyMayMove_AndTheMageDies(bool shielded)
    {
        using var world = new CombatWorld();
        var game = world.Flow.Game;
        var mage = game.player!.SceneObject;
        mage.Tag = Constants.PlayerTag;
        var enemy = world.FirstSegmentEnemies[0];
        foreach (var other in world.FirstSegmentEnemies[1..])
        {
            other.SceneObject.SetActive(false);
        }

        mage.Transform.Position = enemy.Transform.Position + new Vector3(0f, 0f, -3f);
        mage.Add<PhysicsBody>().Kinematic = true;
        mage.Add(new Collider(ColliderShape.Capsule(0.3f, 1.6f))).Offset = new Vector3(0f, 0.8f, 0f);
        game.StartTheGame();
        Assert.True(world.Flow.Host.StepUntil(() => enemy.animator!.CurrentState == "Attack", 6f));

        // A hit lands before the attack's blow: the shield or hurt clip takes over the attack clip, and the
        // enemy is knocked a little closer, well inside its reach, so no new contact will come.
        var toMage = Vector3.Normalize(mage.Transform.Position - enemy.Transform.Position);
        enemy.Transform.Position = mage.Transform.Position - (toMage * 0.75f);
        if (shielded)
        {
            enemy.OpenShield();
            world.StepSeconds(0.2f);
            enemy.CloseShield();
        }
        else
        {
            enemy.GetDamage(1f, 0.5f, useForceOnDeath: false, isInitDamage: true, isSingleDamage: true);
        }

        Assert.True(world.Flow.Host.StepUntil(() => game.gameLose, 10f), "the enemy stood pressed against the mage and never struck");
        Assert.True(enemy.isAlive);
    }

    [Fact]
    public void EnemyHangingOnTheIslandsSide_FallsOff_InsteadOfWalkingIntoTheRockForEver()
    {
        using var world = new CombatWorld();
        var game = world.Flow.Game;
        var enemy = world.FirstSegmentEnemies[0];
        game.StartTheGame();
        Assert.True(world.Flow.Host.StepUntil(() => enemy.isEnabled && enemy.CanMove, 3f));

        // Pushed over the edge: the body touches the slab's side below its top, inside the edge volume,
        // and walks back toward the mage, into the rock.
        var ground = world.Engine.FindObject("Ground")!.Get<Collider>()!.WorldBounds;
        var hanging = new Vector3(ground.Max.X + 0.34f, ground.Max.Y - 0.25f, enemy.Transform.Position.Z);
        game.player!.Transform.Position = new Vector3(ground.Min.X + 0.5f, ground.Max.Y, hanging.Z);
        enemy.rb!.Velocity = Vector3.Zero;
        enemy.Transform.Position = hanging;

        world.StepSeconds(4f);

        Assert.False(enemy.isAlive, $"the enemy is still alive at {enemy.Transform.Position}, by the rock it was put against at {hanging}");
    }
}
