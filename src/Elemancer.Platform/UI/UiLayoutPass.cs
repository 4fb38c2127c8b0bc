using Elemancer.Platform.Core;

namespace Elemancer.Platform.UI;

/// <summary>The top-down walk that keeps rectangles and row layouts in line with their parents.</summary>
internal static class UiLayoutPass
{
    public static void RefreshChildren(Transform node)
    {
        node.SceneObject.Get<UiRowLayout>()?.Arrange();
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            Refresh(child);
        }
    }

    public static void Refresh(Transform node)
    {
        node.SceneObject.Get<UiRect>()?.Sync();
        RefreshChildren(node);
    }
}
