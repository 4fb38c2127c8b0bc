using Elemancer.Platform.Core;

namespace Elemancer.Game.Spells;

/// <summary>Base of every spell; a spell's kind is its exact class.</summary>
public class ElementalProjectile : Component
{
}
