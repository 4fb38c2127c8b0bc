using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;
using Elemancer.Platform.Events;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Flow;

/// <summary>
/// The root of a platform layout: its segments in play order, the run's enemy totals, and the passing of
/// segments that sends the mage on and finally wins the level.
/// </summary>
public sealed class Level : Component
{
    /// <summary>Segment indices read back are clamped to this, so a layout holds at most 101 segments.</summary>
    private const int MaxSegmentIndex = 100;

    public List<SegmentController> levelSegments = [];
    public WiredEvent OnPassSegment = new();
    public int currentSegmentId;
    public LevelType? lvlType;
    public int totalenemyCount;
    public int remainingEnemiesCount;

    private Action? arrivedAtSegment;

    /// <summary>Builds each segment's combination from the catalogue entry.</summary>
    public void Initialise()
    {
        var found = new List<SegmentController>();
        SceneObject.FindAllInDescendants(found);
        levelSegments.AddRange(found);

        var catalogue = SceneManager.Instance?.levelData;
        for (int i = 0; i < levelSegments.Count; i++)
        {
            if (catalogue is null || lvlType is null || i >= lvlType.combinations.Count)
            {
                Engine.Log.Error($"level {Name}: no combination for segment {i}");
                continue;
            }

            int index = lvlType.combinations[i];
            if ((uint)index >= (uint)catalogue.combinations.Count)
            {
                Engine.Log.Error($"level {Name}: combination index {index} of segment {i} is not in the catalogue");
                continue;
            }

            levelSegments[i].Initialise(catalogue.combinations[index]);
        }

        KeepRagdollKitsReady();
    }

    // Every enemy's ragdoll finds its physics joints made when it dies: they are made now, with the level.
    private void KeepRagdollKitsReady()
    {
        var enemies = new List<ElementalEnemy>();
        SceneObject.FindAllInDescendants(enemies, includeInactive: true);
        var ragdolls = new List<SceneObject>(enemies.Count);
        foreach (var enemy in enemies)
        {
            if (enemy.ragdollRoot is { } root && root.Exists())
            {
                ragdolls.Add(root.SceneObject);
            }
        }

        Engine.GetSystem<PhysicsWorld>().KeepKitsReady(ragdolls);
    }

    /// <summary>Share of the level's enemies that are dead, 0 to 1 (0 for a level without enemies).</summary>
    public float getProgress() => totalenemyCount <= 0 ? 0f : 1f - ((float)remainingEnemiesCount / totalenemyCount);

    public void OnSegmentPassed()
    {
        var game = GameManager.Instance;
        if (game is null || game.gameLose)
        {
            return;
        }

        int p = currentSegmentId;
        currentSegmentId = p + 1;
        if (p + 1 >= levelSegments.Count)
        {
            LevelPassed();
            return;
        }

        var leaving = levelSegments[Math.Clamp(p, 0, MaxSegmentIndex)];
        var next = levelSegments[p + 1];
        if (game.player.Exists() && leaving.beforeLandingPos is not null && next.landingPos is not null)
        {
            game.player.TravelToNextSegment(leaving.beforeLandingPos, next.landingPos, arrivedAtSegment ??= OnArrivedAtSegment);
        }

        OnPassSegment?.Invoke();
    }

    public void LevelPassed()
    {
        currentSegmentId--;
        GameManager.Instance?.GameWin();
    }

    /// <summary>The mage has landed: drop the platform piece it left, and pass the new segment at once if it is already clear.</summary>
    private void OnArrivedAtSegment()
    {
        int left = Math.Clamp(currentSegmentId - 1, 0, MaxSegmentIndex);
        if (left < levelSegments.Count)
        {
            var holder = levelSegments[left].FindInAncestors<PlatformHolder>(includeInactive: true);
            holder?.SceneObject.Destroy();
        }

        if (currentSegmentId == 0 || currentSegmentId >= levelSegments.Count)
        {
            return;
        }

        var current = levelSegments[currentSegmentId];
        if (current.EnemyCountInSegment > 0)
        {
            return;
        }

        current.SegmentPassed();
    }
}
