using System.Collections;
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.Scheduling;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Flow;

/// <summary>
/// Points the player at the right move while a tutorial segment is in play: an arrow over a spell button
/// the target does not block when the selected spell is blocked, or an arrow over the target when the
/// selected spell will work. It looks once per frame, after everything else has moved.
/// </summary>
public sealed class TutorialController : Component
{
    public UiRect? uiArrowTran;
    public UiRect? enemyArrowTran;

    private readonly List<ElementalProjectile> allowedAttacks = [];
    private ElementalEnemy? currentTarget;
    private ElementalProjectile? selectedProjectile;

    // The spell button the spell-button arrow points at, so the arrow stays on it when the row or the window changes.
    private UiRect? pointedButton;

    /// <summary>True once the tutorial's routine has been started in this scene.</summary>
    public bool started { get; private set; }

    /// <summary>The spell the spell-button arrow points at (null while it points at none).</summary>
    public ElementalProjectile? SuggestedSpell { get; private set; }

    /// <summary>The target the arrows were last worked out for.</summary>
    public ElementalEnemy? CurrentTarget => currentTarget;

    public bool UiArrowShown => uiArrowTran.Exists() && uiArrowTran.SceneObject.ActiveSelf;

    public bool EnemyArrowShown => enemyArrowTran.Exists() && enemyArrowTran.SceneObject.ActiveSelf;

    public void StartTutorial()
    {
        started = true;
        StartRoutine(Tutorial());
    }

    public void ShowUIArrowAt(Vector3 position) => Show(uiArrowTran, position);

    public void ShowEnemyArrowAt(Vector3 position) => Show(enemyArrowTran, position);

    public void HideUIArrow()
    {
        pointedButton = null;
        SuggestedSpell = null;
        uiArrowTran?.SceneObject.SetActive(false);
    }

    public void HideEnemyArrow() => enemyArrowTran?.SceneObject.SetActive(false);

    protected override void OnFirstFrame()
    {
        HideUIArrow();
        HideEnemyArrow();
    }

    private static void Show(UiRect? arrow, Vector3 position)
    {
        if (!arrow.Exists())
        {
            return;
        }

        arrow.SceneObject.SetActive(true);
        arrow.Transform.Position = new Vector3(position.X, position.Y, 0f);
    }

    private IEnumerator Tutorial()
    {
        while (GameManager.Instance.Exists() && GameManager.Instance.isTutorial)
        {
            yield return Wait.EndOfFrame;
            TutorialUpdate();
        }
    }

    private void TutorialUpdate()
    {
        var game = GameManager.Instance;
        if (!game.Exists())
        {
            return;
        }

        if (!game.gameIsAvtive)
        {
            // A finished run has nothing left to point at: no arrow on the win or game-over screen.
            if (game.gameWon || game.gameLose)
            {
                HideUIArrow();
                HideEnemyArrow();
            }

            return;
        }

        if (!game.player.Exists())
        {
            return;
        }

        KeepUIArrowOnItsButton();

        var player = game.player;
        bool changed = player.nearestEnemy != currentTarget || player.currentProjectile != selectedProjectile;
        currentTarget = player.nearestEnemy;
        selectedProjectile = player.currentProjectile;

        if (changed && currentTarget.Exists())
        {
            allowedAttacks.Clear();
            for (int i = 0; i < player.allowedAttacks.Count; i++)
            {
                // Only a button the level shows can be pointed at.
                var spell = player.allowedAttacks[i];
                if (player.IsOffered(i) && !currentTarget.blockableList.Contains(spell))
                {
                    allowedAttacks.Add(spell);
                }
            }
        }

        if (!currentTarget.Exists() || !currentTarget.isAlive)
        {
            HideUIArrow();
            HideEnemyArrow();
            return;
        }

        if (selectedProjectile is not null && allowedAttacks.Contains(selectedProjectile))
        {
            if (changed)
            {
                HideUIArrow();
            }

            var camera = Camera.Main;
            if (camera.Exists())
            {
                ShowEnemyArrowAt(camera.WorldToScreen(currentTarget.Transform.Position));
            }

            return;
        }

        if (!changed)
        {
            return;
        }

        HideEnemyArrow();
        if (allowedAttacks.Count == 0)
        {
            // Every spell is blocked: there is nothing to point at.
            HideUIArrow();
            return;
        }

        int index = player.allowedAttacks.IndexOf(allowedAttacks[0]);
        var button = game.uiManager?.getElementUIButton(index);
        var rect = button?.Get<UiRect>();
        if (rect is not null)
        {
            var centre = rect.ScreenCenter;
            ShowUIArrowAt(new Vector3(centre.X, centre.Y, 0f));
            pointedButton = rect;
            SuggestedSpell = allowedAttacks[0];
        }
    }

    // Buttons move when the row resizes its selected button or the window changes shape; the arrow goes with them.
    private void KeepUIArrowOnItsButton()
    {
        if (!UiArrowShown || !pointedButton.Exists())
        {
            return;
        }

        var centre = pointedButton.ScreenCenter;
        var at = uiArrowTran!.Transform.Position;
        if (float.Abs(at.X - centre.X) > 0.01f || float.Abs(at.Y - centre.Y) > 0.01f)
        {
            uiArrowTran.Transform.Position = new Vector3(centre.X, centre.Y, 0f);
        }
    }
}
