using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Flow;

/// <summary>A tutorial combination: every spawn point gets the segment's fixed enemy, and no type is drawn.</summary>
public sealed class TutorialCombinationController : CombinationController
{
    public void Initialise(SegmentController asociatedSegment, ElementalEnemy enemyTemplate, ElementalProjectile? enemyType)
    {
        _ = enemyType;
        var spawns = new List<EnemySpawner>();
        SceneObject.FindAllInDescendants(spawns);
        enemySpawns = spawns.ToArray();
        foreach (var spawn in enemySpawns)
        {
            SpawnEnemy(spawn.Transform, enemyTemplate);
        }

        FinishSetUp(asociatedSegment);
    }
}
