using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.World;

/// <summary>
/// Something that stands on an island, which the island's trees and rocks make way for before the first
/// frame: a combination's barrel or wire lands on whichever island a level puts it, so it clears its place
/// once it is there. The dressing it clears is only hidden.
/// </summary>
public sealed class DressingClearance : Component
{
    /// <summary>Names the island dressing gives its trees and rocks, followed by a number.</summary>
    public const string TreePrefix = "Tree ";

    public const string RockPrefix = "Rock ";

    /// <summary>Reach of a tree's crown and of a rock from where each stands.</summary>
    private const float TreeReach = 1.1f;
    private const float RockReach = 0.5f;

    /// <summary>Where it stands on the ground (a wire by its two posts); empty: where this object is.</summary>
    public List<Transform> footprints = [];

    /// <summary>How wide it stands at each footprint.</summary>
    public float radius = 0.6f;

    /// <summary>
    /// Hides the trees and rocks of <paramref name="island"/>'s dressing that would stand in something
    /// <paramref name="width"/> wide at <paramref name="local"/> (in the island's frame); returns how many.
    /// </summary>
    public static int ClearAround(Transform island, Vector3 local, float width)
    {
        ArgumentNullException.ThrowIfNull(island);
        int hidden = 0;
        for (int i = 0; i < island.ChildCount; i++)
        {
            var piece = island.GetChild(i);
            string name = piece.SceneObject.Name;
            float reach = name.StartsWith(TreePrefix, StringComparison.Ordinal) ? TreeReach
                : name.StartsWith(RockPrefix, StringComparison.Ordinal) ? RockReach
                : -1f;
            var off = piece.LocalPosition - local;
            if (reach > 0f && piece.SceneObject.ActiveSelf && new Vector2(off.X, off.Z).Length() < width + reach)
            {
                piece.SceneObject.SetActive(false);
                hidden++;
            }
        }

        return hidden;
    }

    protected override void OnFirstFrame()
    {
        var island = FindInAncestors<PlatformHolder>()?.Transform;
        if (island is null)
        {
            return;
        }

        if (footprints.Count == 0)
        {
            ClearAround(island, island.InverseTransformPoint(Transform.Position), radius);
            return;
        }

        foreach (var footprint in footprints)
        {
            if (footprint is not null)
            {
                ClearAround(island, island.InverseTransformPoint(footprint.Position), radius);
            }
        }
    }
}
