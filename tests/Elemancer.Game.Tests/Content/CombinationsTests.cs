/*
 * Builds the enemy combinations and formations once, into one static array, and checks that
 * catalogue in two ways. One test looks at the whole set: size, unique names, spawn counts and the
 * kinds of controller. The other measures distances between the spawn points inside each entry.
 * Both find the spawn points by searching an entry's descendants for spawners, inactive ones
 * included.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Content;

public sealed class CombinationsTests
{
    private static readonly SceneObject[] All = [.. Combinations.Build(), .. Formations.Build()];

    [Fact]
    public void Build_CoversOneToSixSpawnPoints_BothDrawRules_AndOneTutorial()
    {
        Assert.True(All.Length >= 20);
        Assert.Equal(All.Length, All.Select(c => c.Name).Distinct().Count());
        var counts = All.Select(SpawnCount).ToHashSet();
        // The first argument is the required subset, so each count from 1 to 6 must occur; the
        // range check after it rules out other counts.
        Assert.Superset(new HashSet<int> { 1, 2, 3, 4, 5, 6 }, counts);
        Assert.All(All, c => Assert.InRange(SpawnCount(c), 1, 6));

        var controllers = All.Select(c => c.Get<CombinationController>()!).ToList();
        Assert.All(controllers, Assert.NotNull);
        Assert.Contains(controllers, c => c.randomiseEveryEnemy);
        Assert.Contains(controllers, c => !c.randomiseEveryEnemy && c is not TutorialCombinationController);
        Assert.Single(controllers, c => c is TutorialCombinationController);
    }

    [Fact]
    public void SpawnPoints_StandApart_SoEnemiesDoNotStartInsideEachOther()
    {
        foreach (var combination in All)
        {
            var spawns = Spawns(combination);
            for (int i = 0; i < spawns.Count; i++)
            {
                // Starting at i + 1 visits each pair once and never compares a point with itself:
                // 3 points give the pairs 0-1, 0-2 and 1-2.
                for (int j = i + 1; j < spawns.Count; j++)
                {
                    float d = System.Numerics.Vector3.Distance(spawns[i].Transform.LocalPosition, spawns[j].Transform.LocalPosition);
                    Assert.True(d >= 1.2f, $"{combination.Name}: spawn points {i} and {j} are {d} apart");
                }
            }
        }
    }

    private static List<EnemySpawner> Spawns(SceneObject combination)
    {
        var spawns = new List<EnemySpawner>();
        combination.FindAllInDescendants(spawns, includeInactive: true);
        return spawns;
    }

    private static int SpawnCount(SceneObject combination) => Spawns(combination).Count;
}
