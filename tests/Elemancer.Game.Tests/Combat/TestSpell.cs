using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Combat;

/// <summary>A bare spell kind for hit tests: it only routes hits, with the damage values a test gives it.</summary>
internal sealed class TestSpell : ElementalProjectile
{
    public static TestSpell Create(int damage, float recoveryTime = 0.5f, bool killAfterRecovery = false)
    {
        var spell = new SceneObject("TestSpell").Add<TestSpell>();
        spell.damage = damage;
        spell.recoveryTime = recoveryTime;
        spell.killAfterRecovery = killAfterRecovery;
        return spell;
    }
}
