using System.Numerics;
using Elemancer.Game.Enemies;

namespace Elemancer.Game.Flow;

/// <summary>The enemy templates a combination draws from and the enemies' random ranges.</summary>
public sealed class GameData
{
    public ElementalEnemy[] enemyTypeTemplates = [];

    /// <summary>Walking speed range (x minimum, y maximum), drawn when an enemy starts walking.</summary>
    public Vector2 enemyMoveSpeedMinMax = new(1f, 1.5f);

    /// <summary>Duration range in seconds of an enemy's first turn toward the mage.</summary>
    public Vector2 enemyInitLookAtDurationMinMax = new(0.4f, 0.8f);
}
