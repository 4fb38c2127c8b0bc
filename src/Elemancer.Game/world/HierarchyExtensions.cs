/*
 * Recurses depth first through the children, writing the value to each object before descending
 * and replacing whatever layer or tag a descendant had.
 */
using Elemancer.Platform.Core;

namespace Elemancer.Game.World;

/// <summary>Sets a layer or a tag on a scene object and every descendant, parent before children.</summary>
public static class HierarchyExtensions
{
    public static void SetLayerRecursively(this SceneObject? obj, int newLayer)
    {
        // An extension method can be called on null, so a missing object is simply a no-op here.
        if (obj == null)
        {
            return;
        }

        obj.Layer = newLayer;
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.SetLayerRecursively(newLayer);
        }
    }

    public static void SetTagRecursively(this SceneObject? obj, string newTag)
    {
        if (obj == null)
        {
            return;
        }

        // Code that compares tags, such as AreaEntryTrigger, sees the new tag on descendants too.
        obj.Tag = newTag;
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.SetTagRecursively(newTag);
        }
    }
}
