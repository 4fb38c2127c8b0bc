using System.Numerics;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// Places its shown children's rectangles on a circle, the first one in <see cref="firstElementDirection"/>,
/// the others at equal steps turning counter-clockwise (<see cref="Direction.Right"/>) or clockwise, and lays
/// them out again whenever their number changes (children made hidden ahead join as they are shown).
/// </summary>
public sealed class CircleLayout : Component
{
    public enum Direction
    {
        Right = 0,
        Left = 1,
    }

    internal bool useTransformCenter = true;
    internal UiRect? pivot;
    internal Vector2 firstElementDirection = new(0f, 1f);
    internal float distanceFromPivot;
    internal Direction direction = Direction.Right;

    private int lastChildCount;

    public void checkForChange()
    {
        int count = ShownChildCount();
        if (count != lastChildCount)
        {
            lastChildCount = count;
            ReArrange();
        }
    }

    public void ReArrange()
    {
        int n = ShownChildCount();
        if (n <= 0)
        {
            return;
        }

        var first = Vector2.Normalize(firstElementDirection) * distanceFromPivot;
        float step = 360f / n * (direction == Direction.Left ? -1f : 1f);
        int place = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }

            var rect = child.Get<UiRect>();
            if (rect is not null)
            {
                rect.AnchoredPosition = first.Rotate(place * step);
            }

            place++;
        }
    }

    private int ShownChildCount()
    {
        int shown = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.ActiveSelf)
            {
                shown++;
            }
        }

        return shown;
    }

    protected override void OnCreated()
    {
        lastChildCount = ShownChildCount();
        if (useTransformCenter || pivot is null)
        {
            pivot = Get<UiRect>();
        }

        ReArrange();
    }

    protected override void OnFrame() => checkForChange();
}
