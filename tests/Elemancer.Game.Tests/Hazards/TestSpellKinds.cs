using Elemancer.Game.Spells;

namespace Elemancer.Game.Tests.Hazards;

/// <summary>A spell kind hazards can be told to answer, with a subclass that must not count as it.</summary>
internal class TestSpellKind : ElementalProjectile
{
}

/// <summary>A subclass of <see cref="TestSpellKind"/>: a kind of its own for every list.</summary>
internal sealed class TestSpellSubKind : TestSpellKind
{
}
