using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Combat;

/// <summary>A held-stream kind for hit tests: its hits are not single hits.</summary>
internal sealed class TestStream : ElementalProjectile
{
    public override bool IsContinuous => true;

    public static TestStream Create(int damage)
    {
        var spell = new SceneObject("TestStream").Add<TestStream>();
        spell.damage = damage;
        return spell;
    }
}
