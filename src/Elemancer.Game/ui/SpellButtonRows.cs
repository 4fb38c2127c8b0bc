using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// The spell buttons at the bottom of the screen, in one row where they fit across the window and in two
/// otherwise (the first half on top), the whole block scaled to keep each button about a fingertip wide on
/// the window's short side, shrunk only as far as the widest row or the height left for them needs. Hidden
/// buttons (spells a level does not offer) take no place. Keys and the tutorial find the buttons in this
/// reading order: the top row left to right, then the bottom row.
/// </summary>
public sealed class SpellButtonRows : Component
{
    /// <summary>Unselected and selected button sizes: the widest a row of buttons can get has one selected.</summary>
    public const float ButtonSize = 200f;
    public const float SelectedButtonSize = 250f;
    public const float Spacing = 36f;

    /// <summary>Height of one row; the rows sit this far apart, centre to centre.</summary>
    public const float RowHeight = 280f;
    public const float RowPitch = 260f;

    /// <summary>Canvas units kept free at each side of the window.</summary>
    public const float SideMargin = 35f;

    /// <summary>
    /// An unselected button is made at least this share of the window's short side (a fingertip on a phone:
    /// 86 pixels at 540 wide); in landscape the portrait-sized interface would leave the buttons smaller.
    /// </summary>
    public const float FingertipShare = 0.16f;

    /// <summary>The buttons take at most this share of the window's height.</summary>
    public const float HeightShare = 0.3f;

    private readonly List<UiButton> shown = [];
    private UiRect? top;
    private UiRect? bottom;
    private UiButton[] buttons = [];
    private int topCount = -1;
    private int shownCount = -1;
    private float appliedScale = -1f;

    /// <summary>Every spell button in spell order, shown or not.</summary>
    public IReadOnlyList<UiButton> Buttons => buttons;

    /// <summary>True while the buttons are split over two rows.</summary>
    public bool TwoRows => topCount > 0;

    /// <summary>
    /// Builds the rows at the bottom of <paramref name="panel"/> with <paramref name="count"/> buttons made by
    /// <paramref name="makeButton"/> (given the row to sit in and the button's index).
    /// </summary>
    public static SpellButtonRows Build(Transform panel, int count, Func<Transform, int, UiButton> makeButton)
    {
        ArgumentNullException.ThrowIfNull(makeButton);
        float width = RowWidth(count) + 40f;
        var block = UiFactory.Rect(panel, "SpellButtons", new(0.5f, 0f), new(0f, 210f - (RowHeight / 2f)), new(width, RowHeight + RowPitch), new Vector2(0.5f, 0f));
        var rows = block.SceneObject.Add<SpellButtonRows>();
        rows.top = Row(block.Transform, "TopRow", RowHeight / 2f + RowPitch, width);
        rows.bottom = Row(block.Transform, "BottomRow", RowHeight / 2f, width);
        rows.buttons = new UiButton[count];
        for (int i = 0; i < count; i++)
        {
            rows.buttons[i] = makeButton(rows.bottom.Transform, i);
        }

        rows.Arrange();
        return rows;
    }

    /// <summary>Width of a row of <paramref name="count"/> buttons with one of them selected.</summary>
    public static float RowWidth(int count) => count <= 0 ? 0f : SelectedButtonSize + ((count - 1) * (ButtonSize + Spacing));

    /// <summary>The <paramref name="position"/>-th shown button in reading order (0-based), or null past the last.</summary>
    public UiButton? ShownButton(int position)
    {
        Collect();
        return (uint)position < (uint)shown.Count ? shown[position] : null;
    }

    /// <summary>Puts every shown button in its row and fits the block to the window; cheap when nothing changed.</summary>
    public void Arrange()
    {
        if (top is null || bottom is null)
        {
            return;
        }

        Collect();
        var canvas = Get<UiRect>()?.Canvas;
        var size = canvas.Exists() ? canvas.CanvasSize : new Vector2(1080f, 1920f);
        float target = float.Max(1f, FingertipShare * float.Min(size.X, size.Y) / ButtonSize);
        float usable = float.Max(ButtonSize, size.X - (2f * SideMargin));
        float tallest = HeightShare * size.Y;
        int count = shown.Count;

        // One row when it fits at the wanted size; otherwise the first half goes on top.
        int wanted = RowWidth(count) * target <= usable && RowHeight * target <= tallest ? 0 : (count + 1) / 2;
        float height = wanted > 0 ? RowHeight + RowPitch : RowHeight;
        float widest = float.Max(1f, RowWidth(wanted > 0 ? wanted : count));
        float scale = float.Min(target, float.Min(usable / widest, tallest / height));
        if (wanted != topCount || count != shownCount || !InRows(wanted))
        {
            topCount = wanted;
            shownCount = count;
            for (int i = 0; i < count; i++)
            {
                // Appended in reading order, so each row's child order is the buttons' order.
                shown[i].Transform.SetParent(i < wanted ? top.Transform : bottom.Transform, keepWorldPose: false);
            }

            top.SceneObject.SetActive(wanted > 0);
            top.Get<UiRowLayout>()?.RebuildNow();
            bottom.Get<UiRowLayout>()?.RebuildNow();
        }

        if (scale != appliedScale)
        {
            appliedScale = scale;
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    protected override void OnFrame() => Arrange();

    private static UiRect Row(Transform block, string name, float centreY, float width)
    {
        var row = UiFactory.Rect(block, name, new(0.5f, 0f), new(0f, centreY), new(width, RowHeight));
        row.SceneObject.Add<UiRowLayout>().Spacing = Spacing;
        return row;
    }

    private void Collect()
    {
        shown.Clear();
        foreach (var button in buttons)
        {
            if (button.Exists() && button.SceneObject.ActiveSelf)
            {
                shown.Add(button);
            }
        }
    }

    /// <summary>True when the shown buttons already sit in the rows <paramref name="topRow"/> asks for, in order.</summary>
    private bool InRows(int topRow)
    {
        int inTop = 0;
        int inBottom = 0;
        for (int i = 0; i < shown.Count; i++)
        {
            var parent = shown[i].Transform.Parent;
            var row = i < topRow ? top! : bottom!;
            int expected = i < topRow ? inTop++ : inBottom++;
            if (parent != row.Transform || !SitsAt(row.Transform, shown[i].Transform, expected))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether <paramref name="child"/> is the <paramref name="position"/>-th active child of <paramref name="row"/>.</summary>
    private static bool SitsAt(Transform row, Transform child, int position)
    {
        int seen = 0;
        for (int i = 0; i < row.ChildCount; i++)
        {
            var c = row.GetChild(i);
            if (!c.SceneObject.ActiveSelf)
            {
                continue;
            }

            if (c == child)
            {
                return seen == position;
            }

            seen++;
        }

        return false;
    }
}
