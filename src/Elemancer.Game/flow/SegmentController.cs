using Elemancer.Platform.Core;

namespace Elemancer.Game.Flow;

/// <summary>
/// One segment of a level: where the mage lands, where the next glide starts, and the enemy combination
/// placed on it. The segment is passed one second after its living-enemy count reaches zero.
/// </summary>
public class SegmentController : Component
{
    // The segment's own list: a part's activation may start another segment's, so one shared list would not do.
    private readonly List<IActivateableOnSegmentStart> activateables = [];
    private bool activating;

    public Transform? landingPos;
    public Transform? beforeLandingPos;
    public CombinationController? currentCombination;
    public bool segmentIsActivated;
    public Transform? combinationPos;

    private int enemyCountInSegment;

    /// <summary>
    /// Living enemies of this segment. Lowering it takes exactly one from the level's remaining count
    /// (whatever the drop); every assignment of zero or less schedules its own pass check a second later.
    /// </summary>
    public int EnemyCountInSegment
    {
        get => enemyCountInSegment;
        set
        {
            if (value < enemyCountInSegment)
            {
                var level = SceneManager.Instance?.currentLevel;
                if (level.Exists())
                {
                    level.remainingEnemiesCount--;
                }
            }

            enemyCountInSegment = value;
            GameManager.Instance?.uiManager?.RefreshProgressBar();
            if (enemyCountInSegment <= 0)
            {
                CallLater(nameof(SegmentPassed), 1.0f);
            }
        }
    }

    /// <summary>Places <paramref name="combination"/> on this segment and lets it spawn its enemies.</summary>
    public virtual void Initialise(SceneObject combination)
    {
        var at = combinationPos ?? Transform;
        var instance = Instantiate(combination, at.Position, at.Rotation);
        instance.Transform.SetParent(Transform.Parent, keepWorldPose: true);
        currentCombination = instance.Get<CombinationController>();
        if (currentCombination is null)
        {
            Engine.Log.Error($"combination {combination.Name} has no CombinationController on its root");
            return;
        }

        currentCombination.Initialise(this);
        currentCombination.asociatedSegment = this;
    }

    public void ActivateSegment()
    {
        segmentIsActivated = true;
        if (!currentCombination.Exists())
        {
            return;
        }

        foreach (var enemy in currentCombination.enemies)
        {
            if (enemy.Exists())
            {
                enemy.Activate();
            }
        }

        // Listed first, then activated, so parts an activation adds wait for the next one; a nested call
        // for this same segment lists into a list of its own.
        var parts = activating ? new List<IActivateableOnSegmentStart>() : activateables;
        parts.Clear();
        currentCombination.SceneObject.FindAllInDescendants(parts);
        bool outer = !activating;
        activating = true;
        try
        {
            for (int i = 0; i < parts.Count; i++)
            {
                parts[i].Activate();
            }
        }
        finally
        {
            if (outer)
            {
                activating = false;
            }

            parts.Clear();
        }
    }

    public void SegmentPassed()
    {
        if (!segmentIsActivated)
        {
            return;
        }

        segmentIsActivated = false;
        var level = FindInAncestors<Level>(includeInactive: true);
        level?.OnSegmentPassed();
    }
}
