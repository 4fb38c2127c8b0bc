using System.Text;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// The tutorial's line of text beside its arrows, saying why: "Fire shields against fire: use wind!" while
/// the selected spell is blocked, "Wind gets through: tap it!" once a spell that works is selected. It
/// reads what the tutorial worked out each frame and is hidden whenever no arrow is shown.
/// </summary>
public sealed class TutorialHint : Component
{
    public TutorialController? tutorial;
    /// <summary>The text; its object's parent is the line's backing, shown and hidden with it.</summary>
    public UiLabel? label;

    /// <summary>The word for a spell's element as players say it ("wind" for the air blast); others are named from their kind.</summary>
    public List<(ElementalProjectile Spell, string Word)> spellWords = [];

    private ElementalEnemy? shownTarget;
    private ElementalProjectile? shownSelected;
    private ElementalProjectile? shownSuggested;
    private bool shownBlocked;

    /// <summary>The line for a target that blocks <paramref name="selected"/>, pointing at <paramref name="suggested"/>.</summary>
    public string BlockedLine(ElementalEnemy target, ElementalProjectile selected, ElementalProjectile suggested) =>
        $"{Capitalised(ElementOf(target))} shields against {WordOf(selected)}: use {WordOf(suggested)}!";

    /// <summary>The line once <paramref name="selected"/> will work on the target.</summary>
    public string WorksLine(ElementalProjectile selected) => $"{Capitalised(WordOf(selected))} gets through: tap it!";

    /// <summary>The element word of <paramref name="spell"/>.</summary>
    public string WordOf(ElementalProjectile spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        foreach (var (known, word) in spellWords)
        {
            if (ReferenceEquals(known, spell))
            {
                return word;
            }
        }

        return Words(spell.GetType().Name, "Projectile", "Continuous");
    }

    protected override void OnFirstFrame() => Hide();

    protected override void OnAfterFrame()
    {
        var game = GameManager.Instance;
        var player = game.Exists() ? game.player : null;
        if (!tutorial.Exists() || !label.Exists() || !player.Exists() || !game!.gameIsAvtive)
        {
            Hide();
            return;
        }

        var target = tutorial.CurrentTarget;
        var selected = player.currentProjectile;
        var suggested = tutorial.SuggestedSpell;
        bool blocked = tutorial.UiArrowShown && suggested is not null;
        if (!target.Exists() || selected is null || !(blocked || tutorial.EnemyArrowShown))
        {
            Hide();
            return;
        }

        // A new string only when what it says changes.
        if (!Line!.ActiveSelf || target != shownTarget || selected != shownSelected || suggested != shownSuggested || blocked != shownBlocked)
        {
            label.Text = blocked ? BlockedLine(target, selected, suggested!) : WorksLine(selected);
            (shownTarget, shownSelected, shownSuggested, shownBlocked) = (target, selected, suggested, blocked);
            Line!.SetActive(true);
        }
    }

    /// <summary>Whether the line is on screen.</summary>
    public bool Shown => Line is { ActiveSelf: true };

    private SceneObject? Line => label.Exists() ? (label.Transform.Parent ?? label.Transform).SceneObject : null;

    private void Hide()
    {
        if (Line is { ActiveSelf: true } line)
        {
            line.SetActive(false);
        }
    }

    // An enemy's element is its kind: FireEnemy is fire.
    private static string ElementOf(ElementalEnemy enemy) => Words(enemy.GetType().Name, "Enemy");

    /// <summary>"FireStreamProjectile" less the given words, as lower-case words: "fire stream".</summary>
    private static string Words(string typeName, params string[] drop)
    {
        foreach (var d in drop)
        {
            typeName = typeName.Replace(d, string.Empty, StringComparison.Ordinal);
        }

        var text = new StringBuilder(typeName.Length + 4);
        foreach (char c in typeName)
        {
            if (char.IsUpper(c) && text.Length > 0)
            {
                text.Append(' ');
            }

            text.Append(char.ToLowerInvariant(c));
        }

        return text.Length > 0 ? text.ToString() : "this";
    }

    private static string Capitalised(string word) => word.Length == 0 ? word : char.ToUpperInvariant(word[0]) + word[1..];
}
