using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Combat;

/// <summary>A bare held stream for hit tests, never shot: its hits are not single hits.</summary>
internal sealed class TestStream : ContinuousElementalProjectile
{
    public static TestStream Create(int damage)
    {
        var spell = new SceneObject("TestStream").Add<TestStream>();
        spell.damage = damage;
        return spell;
    }
}
