using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Player;

/// <summary>The mage: stands on the current segment, aims and casts, and glides from segment to segment.</summary>
public sealed class PlayerController : Component
{
    /// <summary>True once the run has started and the mage may shoot.</summary>
    public bool canShoot { get; private set; }

    /// <summary>Places the mage on the first segment when the level is built.</summary>
    public void Initialise()
    {
        var scenes = SceneManager.Instance;
        if (!scenes.Exists() || !scenes.currentLevel.Exists() || scenes.currentLevel.levelSegments.Count == 0)
        {
            return;
        }

        var first = scenes.GetCurrentSegment();
        if (first.landingPos is not null)
        {
            Transform.Position = first.landingPos.Position;
        }
    }

    public void StartTheGame()
    {
        canShoot = true;
        var scenes = SceneManager.Instance;
        if (scenes.Exists() && scenes.currentLevel.Exists() && scenes.currentLevel.levelSegments.Count > 0)
        {
            Transform.SetParent(scenes.GetCurrentSegment().Transform, keepWorldPose: true);
        }
    }

    /// <summary>Index of the selected spell in the player's allowed spells.</summary>
    public int currentAttackIndex { get; private set; }

    /// <summary>Selects the spell at <paramref name="index"/>; refused while the mage cannot shoot unless forced. On acceptance the spell buttons follow.</summary>
    public void SetAttackType(int index, bool isForced)
    {
        if (!canShoot && !isForced)
        {
            return;
        }

        currentAttackIndex = index;
        GameManager.Instance?.uiManager?.RefreshElementsUI(index);
    }

    /// <summary>Glides to <paramref name="pos"/>, activates the new current segment, glides on to <paramref name="pos1"/>, then runs <paramref name="onComplete"/>.</summary>
    public void TravelToNextSegment(Transform pos, Transform pos1, Action onComplete)
    {
        var scenes = SceneManager.Instance;
        if (scenes.Exists())
        {
            var segment = scenes.GetCurrentSegment();
            Transform.SetParent(segment.Transform, keepWorldPose: true);
            Transform.Position = pos.Position;
            segment.ActivateSegment();
        }

        Transform.Position = pos1.Position;
        onComplete();
    }
}
