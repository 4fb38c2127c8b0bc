using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;
using Elemancer.Platform.Randomness;

namespace Elemancer.Game.Flow;

/// <summary>An enemy combination: fills its spawn points with enemies drawn from the game data and reports their number to its segment.</summary>
public class CombinationController : Component
{
    /// <summary>False: every enemy shares one drawn type; true: each spawn point draws its own.</summary>
    public bool randomiseEveryEnemy;
    public EnemySpawner[] enemySpawns = [];
    public ElementalEnemy[] enemies = [];
    public SegmentController? asociatedSegment;

    public virtual void Initialise(SegmentController asociatedSegment)
    {
        var spawns = new List<EnemySpawner>();
        SceneObject.FindAllInDescendants(spawns);
        enemySpawns = spawns.ToArray();

        var templates = GameManager.Instance?.gameData?.enemyTypeTemplates ?? [];

        // A level may bring only some of the types (the first levels bring the elements in one by one).
        var scenes = SceneManager.Instance;
        if (scenes.Exists() && scenes.currentLevel.Exists() && scenes.currentLevel.lvlType is { } entry)
        {
            templates = entry.EnemyTypesFrom(templates);
        }

        if (templates.Length == 0)
        {
            if (enemySpawns.Length > 0)
            {
                Engine.Log.Error($"combination {Name} has spawn points but there are no enemy types to draw from");
            }
        }
        else
        {
            var type = templates[GameRandom.Range(0, templates.Length)];
            foreach (var spawn in enemySpawns)
            {
                SpawnEnemy(spawn.Transform, type);
                if (randomiseEveryEnemy)
                {
                    type = templates[GameRandom.Range(0, templates.Length)];
                }
            }
        }

        FinishSetUp(asociatedSegment);
    }

    /// <summary>Collects every enemy under the combination and hands the count to the segment and the level.</summary>
    protected void FinishSetUp(SegmentController segment)
    {
        asociatedSegment = segment;
        var found = new List<ElementalEnemy>();
        SceneObject.FindAllInDescendants(found, includeInactive: true);
        enemies = found.ToArray();
        segment.EnemyCountInSegment = enemies.Length;

        var level = SceneManager.Instance?.currentLevel;
        if (level.Exists())
        {
            level.totalenemyCount += segment.EnemyCountInSegment;
            level.remainingEnemiesCount += segment.EnemyCountInSegment;
        }

        GameManager.Instance?.uiManager?.RefreshProgressBar();
    }

    protected void SpawnEnemy(Transform atTran, ElementalEnemy enemy)
    {
        var spawned = Instantiate(enemy, atTran);
        spawned.Transform.Position = atTran.Position;
        spawned.Initialize();
    }
}
