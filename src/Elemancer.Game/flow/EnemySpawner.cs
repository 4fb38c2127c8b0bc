using Elemancer.Platform.Core;

namespace Elemancer.Game.Flow;

/// <summary>Marks a spawn point of an enemy combination; its transform is where the enemy stands.</summary>
public sealed class EnemySpawner : Component
{
}
