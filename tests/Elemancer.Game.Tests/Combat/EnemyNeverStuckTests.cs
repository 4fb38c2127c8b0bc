using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Combat;

/// <summary>An enemy that stopped for good while the run went on, so that the level could never end.</summary>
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
}
