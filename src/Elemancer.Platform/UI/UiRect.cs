using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.UI;

/// <summary>
/// A UI element's layout node. Its rectangle is placed inside the parent's rectangle (the nearest ancestor
/// with a <see cref="UiRect"/>) by anchors, a pivot, an anchored position and a size, all in canvas units
/// with y up:
/// <list type="bullet">
/// <item>the anchors are fractions of the parent rectangle; apart they stretch the element with the parent;</item>
/// <item>the pivot is the fraction of this rectangle that sits at the anchor point plus <see cref="AnchoredPosition"/>;</item>
/// <item><see cref="Size"/> is added to the anchors' span, so with both anchors at one point it is the size itself.</item>
/// </list>
/// The object's transform carries the result: its local position is the pivot's offset from the parent's
/// pivot and its local scale scales about the pivot, so its world position is the pivot in screen pixels
/// (the canvas root maps canvas units to pixels). Moving the transform directly moves the anchored position
/// with it. Rotation is ignored by hit tests and drawing.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 size = new(100f, 100f);
    private Vector2 pushedLocal;
    private bool pushed;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            PullFromTransform();
            anchorMin = value;
            Push();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            PullFromTransform();
            anchorMax = value;
            Push();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            PullFromTransform();
            pivot = value;
            Push();
        }
    }

    /// <summary>The pivot's offset from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            PullFromTransform();
            return anchoredPosition;
        }

        set
        {
            anchoredPosition = value;
            Push();
        }
    }

    /// <summary>Added to the anchors' span of the parent; with point anchors it is the rectangle's size.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            PullFromTransform();
            size = value;
            Push();
        }
    }

    /// <summary>The rectangle's size in canvas units (before the transform's scale).</summary>
    public Vector2 RectSize
    {
        get
        {
            var canvas = OwnCanvas;
            if (canvas is not null)
            {
                return canvas.CanvasSize;
            }

            var parent = ParentRect;
            return SpanOf(parent, parent?.RectSize ?? Vector2.Zero);
        }
    }

    /// <summary>Bottom-left corner relative to the pivot, in the rectangle's own units.</summary>
    public Vector2 LocalMin => -pivot * RectSize;

    /// <summary>Top-right corner relative to the pivot.</summary>
    public Vector2 LocalMax => (Vector2.One - pivot) * RectSize;

    /// <summary>The rectangle of the nearest ancestor, or null for a canvas root or a loose element.</summary>
    public UiRect? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var r = t.SceneObject.Get<UiRect>();
                if (r is not null)
                {
                    return r;
                }
            }

            return null;
        }
    }

    /// <summary>The canvas this element is drawn on (its own or the nearest ancestor's).</summary>
    public UiCanvas? Canvas => SceneObject.Get<UiCanvas>() ?? SceneObject.FindInAncestors<UiCanvas>(includeInactive: true);

    /// <summary>The rectangle on screen in pixels, y up (the bounds of its corners; rotation ignored), laid out now.</summary>
    public UiScreenRect ScreenRect
    {
        get
        {
            RefreshChain();
            return LaidOutScreenRect;
        }
    }

    /// <summary>The rectangle on screen as the last layout left it (the painter reads this after its own pass).</summary>
    internal UiScreenRect LaidOutScreenRect => LaidOutScreenRectOfSize(RectSize);

    /// <summary>
    /// <see cref="RectSize"/> worked out from the parent rectangle's size, handed down by a walk from the
    /// canvas (<paramref name="parent"/> is <see cref="ParentRect"/>), so no walk back up is needed.
    /// </summary>
    internal Vector2 RectSizeUnder(UiRect? parent, Vector2 parentSize) => OwnCanvas is { } canvas ? canvas.CanvasSize : SpanOf(parent, parentSize);

    /// <summary><see cref="LaidOutScreenRect"/> for a rectangle whose <see cref="RectSize"/> is <paramref name="rectSize"/>.</summary>
    internal UiScreenRect LaidOutScreenRectOfSize(Vector2 rectSize)
    {
        var m = Transform.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(-pivot * rectSize, 0f), m);
        var b = Vector3.Transform(new Vector3((Vector2.One - pivot) * rectSize, 0f), m);
        float x0 = float.Min(a.X, b.X);
        float y0 = float.Min(a.Y, b.Y);
        return new UiScreenRect(x0, y0, float.Abs(b.X - a.X), float.Abs(b.Y - a.Y));
    }

    /// <summary>The centre of the rectangle on screen, in pixels (where a tap lands on it).</summary>
    public Vector2 ScreenCenter => ScreenRect.Center;

    private UiCanvas? OwnCanvas => SceneObject.Get<UiCanvas>();

    /// <summary>Sets both anchors to one point of the parent.</summary>
    public void SetAnchors(Vector2 point) => SetAnchors(point, point);

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        PullFromTransform();
        anchorMin = min;
        anchorMax = max;
        Push();
    }

    /// <summary>Fills the parent's rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public void StretchToParent(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        size = new Vector2(-2f * inset, -2f * inset);
        anchoredPosition = Vector2.Zero;
        Push();
    }

    /// <summary>Whether a screen point (pixels, y up) lies on the rectangle, with the object's scale applied.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        RefreshChain();
        return LaidOutContains(screenPoint);
    }

    internal bool LaidOutContains(Vector2 screenPoint)
    {
        var scale = Transform.LossyScale;
        if (float.Abs(scale.X) < 1e-12f || float.Abs(scale.Y) < 1e-12f)
        {
            return false;
        }

        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        var min = LocalMin;
        var max = LocalMax;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>Places the pivot at a point given relative to the parent's pivot (layouts use it).</summary>
    public void SetLocalPivotPosition(Vector2 local)
    {
        anchoredPosition = local - AnchorOffset();
        Push(AnchorOffset());
    }

    /// <summary>Brings the transform in line with the anchored position (after the parent's size changed).</summary>
    internal void Sync()
    {
        var parent = ParentRect;
        SyncUnder(parent, parent?.RectSize ?? Vector2.Zero);
    }

    /// <summary>As <see cref="Sync"/> with the parent's rectangle and size already known; returns this rectangle's size.</summary>
    internal Vector2 SyncUnder(UiRect? parent, Vector2 parentSize)
    {
        var canvas = OwnCanvas;
        if (canvas is not null)
        {
            return canvas.CanvasSize;
        }

        var offset = AnchorOffset(parent, parentSize);
        PullFromTransform(offset);
        Push(offset);
        return SpanOf(parent, parentSize);
    }

    // The size of a rectangle that is not a canvas: its own, plus its anchors' span of the parent.
    private Vector2 SpanOf(UiRect? parent, Vector2 parentSize) => parent is null ? size : ((anchorMax - anchorMin) * parentSize) + size;

    /// <summary>Lays out the chain from the canvas down to this rectangle, so its place is current.</summary>
    internal void RefreshChain()
    {
        var canvas = OwnCanvas;
        if (canvas is not null)
        {
            canvas.PlaceOnScreen();
            return;
        }

        var parent = ParentRect;
        if (parent is not null)
        {
            parent.RefreshChain();
            var row = parent.Get<UiRowLayout>();
            if (row is not null && Transform.Parent == parent.Transform)
            {
                row.Arrange();
            }
        }

        Sync();
    }

    private Vector2 AnchorOffset()
    {
        var parent = ParentRect;
        return parent is null ? Vector2.Zero : AnchorOffset(parent, parent.RectSize);
    }

    private Vector2 AnchorOffset(UiRect? parent, Vector2 parentSize)
    {
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var anchorPoint = anchorMin + ((anchorMax - anchorMin) * pivot);
        return (anchorPoint - parent.pivot) * parentSize;
    }

    private void PullFromTransform()
    {
        if (OwnCanvas is null)
        {
            PullFromTransform(AnchorOffset());
        }
    }

    private void PullFromTransform(Vector2 offset)
    {
        var local = Transform.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (pushed ? xy != pushedLocal : xy != Vector2.Zero)
        {
            // Someone moved the transform itself (a tween, a widget): that move is the new truth.
            anchoredPosition = xy - offset;
            pushedLocal = xy;
            pushed = true;
        }
    }

    private void Push()
    {
        if (OwnCanvas is null)
        {
            Push(AnchorOffset());
        }
    }

    private void Push(Vector2 offset)
    {
        var xy = anchoredPosition + offset;
        var local = Transform.LocalPosition;
        if (local.X != xy.X || local.Y != xy.Y)
        {
            Transform.LocalPosition = new Vector3(xy, local.Z);
        }

        pushedLocal = xy;
        pushed = true;
    }
}
