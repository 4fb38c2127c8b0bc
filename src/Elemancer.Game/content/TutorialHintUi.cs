using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.UI;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Content;

/// <summary>Puts the tutorial's line of text over the spell buttons of the in-game panel.</summary>
public static class TutorialHintUi
{
    public const string LabelName = "TutorialHint";

    public static TutorialHint Build(UI_Manager ui, TutorialController tutorial, SpellTemplates? spells)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(tutorial);
        var panel = ui.inGamePanel ?? throw new InvalidOperationException("the interface has no in-game panel");

        // Under the top bar, over open sky: the enemy and the mage stay clear below it.
        var rect = UiFactory.Rect(panel.Transform, LabelName, new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(1000f, 112f));
        UiFactory.Panel(rect, new Vector4(0.08f, 0.08f, 0.16f, 0.62f), 56f).TakesPointerHits = false;
        var label = UiFactory.Label(UiFactory.Fill(rect.Transform, "Text", 14f), string.Empty, 60f);
        label.TakesPointerHits = false;
        rect.SceneObject.SetActive(false);

        var hint = tutorial.SceneObject.Add<TutorialHint>();
        hint.tutorial = tutorial;
        hint.label = label;
        if (spells is not null)
        {
            // Players name a spell by its element: the air spells are "wind".
            foreach (var (group, word) in new[] { (spells.Fire, "fire"), (spells.Water, "water"), (spells.Wind, "wind"), (spells.Earth, "earth") })
            {
                foreach (var spell in group)
                {
                    hint.spellWords.Add((spell, word));
                }
            }
        }

        return hint;
    }
}
