using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.UI;

/// <summary>
/// Finds the elements of its canvas under a screen point. Put it on a canvas object for that canvas to
/// take pointer hits. Only active, enabled elements that take pointer hits count; an element scaled to
/// nothing is missed.
/// </summary>
public sealed class UiHitTester : Component
{
    /// <summary>
    /// Appends to <paramref name="results"/> every element under the point, front-most first (children
    /// over their parents, later siblings over earlier ones).
    /// </summary>
    public void Collect(Vector2 screenPoint, List<UiElement> results)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var canvas = Get<UiCanvas>() ?? FindInAncestors<UiCanvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled)
        {
            return;
        }

        canvas.RefreshLayout();
        int start = results.Count;
        Walk(canvas.Transform, screenPoint, results);
        results.Reverse(start, results.Count - start);
    }

    public void Collect(UiPointerRecord record, List<UiElement> results) => Collect(record.Position, results);

    /// <summary>The front-most element under the point, or null.</summary>
    public UiElement? TopmostAt(Vector2 screenPoint, List<UiElement> scratch)
    {
        scratch.Clear();
        Collect(screenPoint, scratch);
        return scratch.Count > 0 ? scratch[0] : null;
    }

    private static void Walk(Transform node, Vector2 point, List<UiElement> results)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement element && element.TakesPointerHits && element.IsActiveAndEnabled && element.Rect is UiRect rect && rect.LaidOutContains(point))
            {
                results.Add(element);
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), point, results);
        }
    }
}
