using Elemancer.Platform.Core;

namespace Elemancer.Game.Flow;

/// <summary>
/// One segment of a level: where the mage lands, where the next glide starts, and the enemy combination
/// placed on it. The segment is passed one second after its living-enemy count reaches zero.
/// </summary>
public class SegmentController : Component
{
    private static readonly List<IActivateableOnSegmentStart> ActivateablesBuffer = [];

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

        ActivateablesBuffer.Clear();
        currentCombination.SceneObject.FindAllInDescendants(ActivateablesBuffer);
        foreach (var part in ActivateablesBuffer.ToArray())
        {
            part.Activate();
        }

        ActivateablesBuffer.Clear();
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
