using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.UI;

/// <summary>The top-down walk that keeps rectangles and row layouts in line with their parents.</summary>
internal static class UiLayoutPass
{
    /// <param name="nearest">The rectangle the children are placed in (the nearest one at or above <paramref name="node"/>).</param>
    public static void RefreshChildren(Transform node, UiRect? nearest, Vector2 nearestSize)
    {
        node.SceneObject.Get<UiRowLayout>()?.Arrange();
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            var rect = child.SceneObject.Get<UiRect>();
            if (rect is null)
            {
                RefreshChildren(child, nearest, nearestSize);
            }
            else
            {
                var size = rect.SyncUnder(nearest, nearestSize);
                RefreshChildren(child, rect, size);
            }
        }
    }
}
