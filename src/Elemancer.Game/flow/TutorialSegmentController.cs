using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Flow;

/// <summary>A segment that teaches: it switches the tutorial on and fills its combination with one fixed enemy.</summary>
public sealed class TutorialSegmentController : SegmentController
{
    /// <summary>Handed to the combination's set-up, which makes no use of it.</summary>
    public ElementalProjectile? enemyType;

    /// <summary>The enemy placed at every spawn point of the combination.</summary>
    public ElementalEnemy? enemyTemplate;

    public override void Initialise(SceneObject combination)
    {
        GameManager.Instance?.SetupTutorial();
        var at = combinationPos ?? Transform;
        var instance = Instantiate(combination, at.Position, System.Numerics.Quaternion.Identity);
        instance.Transform.SetParent(Transform.Parent, keepWorldPose: true);
        var tutorial = instance.Get<TutorialCombinationController>();
        if (tutorial is null)
        {
            Engine.Log.Error($"tutorial segment {Name}: combination {combination.Name} has no TutorialCombinationController on its root");
            return;
        }

        if (enemyTemplate is null)
        {
            Engine.Log.Error($"tutorial segment {Name} has no enemy template");
            return;
        }

        tutorial.Initialise(this, enemyTemplate, enemyType);
        currentCombination = tutorial;
        tutorial.asociatedSegment = this;
    }
}
