using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.UI;

/// <summary>
/// Lays the active children of its object (those with a <see cref="UiRect"/>) side by side, left to right
/// in child order, each at its own size, <see cref="Spacing"/> apart. The canvas re-lays rows every frame;
/// <see cref="RebuildNow"/> does it at once, so a child that grows pushes its siblings in the same frame.
/// Children keep their sizes and anchors: the row only moves them.
/// </summary>
public sealed class UiRowLayout : Component
{
    public float Spacing { get; set; } = 20f;

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>Where the row sits across the container's width.</summary>
    public UiRowAlign Horizontal { get; set; } = UiRowAlign.Center;

    /// <summary>Where each child sits across the container's height.</summary>
    public UiRowAlign Vertical { get; set; } = UiRowAlign.Center;

    /// <summary>Width of the laid row, children and spacing, from the last arrangement.</summary>
    public float RowWidth { get; private set; }

    /// <summary>Re-lays the children now and brings everything below them in line.</summary>
    public void RebuildNow()
    {
        var rect = Get<UiRect>();
        if (rect is null)
        {
            return;
        }

        rect.RefreshChain();
        UiLayoutPass.RefreshChildren(Transform, rect, rect.RectSize);
    }

    /// <summary>Places the children; their own subtrees follow in the layout pass that called this.</summary>
    internal void Arrange()
    {
        var rect = Get<UiRect>();
        if (rect is null || !IsActiveAndEnabled)
        {
            return;
        }

        var own = rect.RectSize;
        var min = rect.LocalMin;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Laid(i);
            if (child is not null)
            {
                total += child.RectSize.X;
                count++;
            }
        }

        if (count == 0)
        {
            RowWidth = 0f;
            return;
        }

        total += Spacing * (count - 1);
        RowWidth = total;
        float inner = own.X - PaddingLeft - PaddingRight;
        float x = min.X + PaddingLeft + (Fraction(Horizontal) * (inner - total));
        float innerHeight = own.Y - PaddingBottom - PaddingTop;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Laid(i);
            if (child is null)
            {
                continue;
            }

            var size = child.RectSize;
            var pivot = child.Pivot;
            float y = min.Y + PaddingBottom + (Fraction(Vertical) * (innerHeight - size.Y)) + (pivot.Y * size.Y);
            child.SetLocalPivotPosition(new Vector2(x + (pivot.X * size.X), y));
            x += size.X + Spacing;
        }
    }

    private static float Fraction(UiRowAlign align) => align switch
    {
        UiRowAlign.Start => 0f,
        UiRowAlign.End => 1f,
        _ => 0.5f,
    };

    private UiRect? Laid(int index)
    {
        var obj = Transform.GetChild(index).SceneObject;
        return obj.ActiveSelf ? obj.Get<UiRect>() : null;
    }
}
