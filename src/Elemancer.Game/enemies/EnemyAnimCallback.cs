using Elemancer.Platform.Core;

namespace Elemancer.Game.Enemies;

/// <summary>Sits beside the enemy's state machine and passes the enemy clips' events to the enemy above it.</summary>
public sealed class EnemyAnimCallback : Component
{
    private ElementalEnemy? enemy;

    /// <summary>The enemy this model belongs to.</summary>
    public ElementalEnemy? Enemy => enemy;

    /// <summary>From the shield-cast clip.</summary>
    public void PlayDefenceParticle() => enemy?.PlayDefenceParticles();

    /// <summary>From the attack clip; nothing checks whether the enemy still lives (its clips stop with the ragdoll).</summary>
    public void KillPlayer() => enemy?.KillPlayer();

    protected override void OnCreated() => enemy = FindInAncestors<ElementalEnemy>(includeInactive: true);
}
