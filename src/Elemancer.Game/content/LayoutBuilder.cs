using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Content;

/// <summary>
/// Builds a platform layout from a list of islands of different outlines: each island is one segment and
/// faces the next, the chain is shifted so the first landing point is the layout's origin, and the last
/// island carries the finish arch.
/// </summary>
public static class LayoutBuilder
{
    /// <summary>Name of the point, on islands built with hanging room, over the middle of the enemies' spawn area.</summary>
    public const string HangingSpotName = "Hanging spot";

    /// <summary>Height of the hanging spot over the island top: a hanging platform clears the enemies' heads.</summary>
    public const float HangingHeight = 4.5f;

    /// <summary>Builds the layout template <paramref name="name"/>.</summary>
    /// <param name="seed">Seeds the islands' shapes and dressing, so a layout always looks the same.</param>
    /// <param name="tutorialEnemy">When given, the first segment is a tutorial segment that places this enemy.</param>
    public static SceneObject Build(SurroundingsMaterials materials, string name, int seed, IReadOnlyList<IslandPiece> pieces, ElementalEnemy? tutorialEnemy = null)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(pieces);
        if (pieces.Count < 1)
        {
            throw new ArgumentException($"layout {name} needs at least one island", nameof(pieces));
        }

        if (pieces[^1].Shape != IslandShape.Round)
        {
            throw new ArgumentException($"layout {name} must end on a round island: the finish arch stands on it", nameof(pieces));
        }

        var root = SceneObject.CreateTemplate(name);
        root.Add<Level>();
        var headings = Headings(pieces);
        var first = IslandFootprint.Of(pieces[0].Shape);
        var shift = -Vector3.Transform(first.Landing, headings[0]) - pieces[0].Offset;
        for (int i = 0; i < pieces.Count; i++)
        {
            var footprint = IslandFootprint.Of(pieces[i].Shape);
            var piece = new SceneObject($"Platform {i}", root.Transform);
            piece.Add<PlatformHolder>();
            piece.Transform.LocalPosition = pieces[i].Offset + shift;
            piece.Transform.LocalRotation = headings[i];

            int islandSeed = (seed * 10) + i;
            var island = AddIsland(materials, piece.Transform, footprint, islandSeed);
            Dress(materials, piece.Transform, footprint, pieces[i], islandSeed, i);
            AddGround(piece.Transform, island);
            AddPlatformTrigger(piece.Transform, footprint);

            var segment = AddSegment(piece, i, footprint, i == 0 ? tutorialEnemy : null);
            if (pieces[i].HangingRoom)
            {
                var spot = new SceneObject(HangingSpotName, piece.Transform);
                spot.Transform.LocalPosition = footprint.Combination + new Vector3(0f, HangingHeight, 0f);
            }

            if (i == pieces.Count - 1)
            {
                Layouts.AddFinishArea(materials, piece.Transform);
            }
        }

        return root;
    }

    /// <summary>The hanging spots of a layout, in segment order.</summary>
    public static List<Transform> HangingSpots(SceneObject layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var holders = new List<PlatformHolder>();
        layout.FindAllInDescendants(holders, includeInactive: true);
        var spots = new List<Transform>();
        foreach (var holder in holders)
        {
            for (int i = 0; i < holder.Transform.ChildCount; i++)
            {
                var child = holder.Transform.GetChild(i);
                if (child.SceneObject.Name == HangingSpotName)
                {
                    spots.Add(child);
                }
            }
        }

        return spots;
    }

    // Each island faces the next; the last keeps the heading it was reached by.
    private static Quaternion[] Headings(IReadOnlyList<IslandPiece> pieces)
    {
        var headings = new Quaternion[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            var ahead = pieces.Count == 1 ? Vector3.UnitZ
                : i + 1 < pieces.Count ? pieces[i + 1].Offset - pieces[i].Offset
                : pieces[i].Offset - pieces[i - 1].Offset;
            headings[i] = Rotations.FromEuler(0f, float.Atan2(ahead.X, ahead.Z) * 180f / float.Pi, 0f);
        }

        return headings;
    }

    private static Mesh AddIsland(SurroundingsMaterials materials, Transform piece, IslandFootprint footprint, int seed)
    {
        var renderer = SurroundingsDressing.Island(materials, piece, "Island", seed, footprint.MeshRadius, footprint.Depth);
        if (footprint.Stretch != Vector2.One)
        {
            var parts = new MeshParts();
            parts.Append(renderer.Mesh!, Matrix4x4.CreateScale(footprint.Stretch.X, 1f, footprint.Stretch.Y));
            renderer.Mesh = parts.Build($"island strip {seed}");
        }

        return renderer.Mesh!;
    }

    private static void Dress(SurroundingsMaterials materials, Transform piece, IslandFootprint footprint, IslandPiece shape, int seed, int index)
    {
        if (footprint.DressingRadius <= 0f)
        {
            SurroundingsDressing.DressStrip(materials, piece, seed, footprint.GroundHalf.X + 0.15f, footprint.GroundHalf.Y);
            return;
        }

        // Hanging room: no trees, so the poles and the platform over the enemies stand free.
        int trees = shape.HangingRoom ? 0 : 2 + (index % 2);
        SurroundingsDressing.Dress(materials, piece, seed, footprint.DressingRadius, trees, rocks: shape.HangingRoom ? 1 : 2, keepMiddleClear: true);
    }

    /// <summary>
    /// The walkable top on the ground layer, so enemies stand and walk on it: a slab with the outline of the
    /// island's own grass, so an enemy stands wherever grass shows and falls where it ends.
    /// </summary>
    private static void AddGround(Transform piece, Mesh island)
    {
        const float Thickness = 0.6f;
        var outline = GroundOutline(island);
        var points = new List<Vector3>(outline.Length * 2);
        foreach (var p in outline)
        {
            points.Add(new Vector3(p.X, Layouts.GroundTop, p.Y));
            points.Add(new Vector3(p.X, Layouts.GroundTop - Thickness, p.Y));
        }

        var ground = new SceneObject("Ground", piece) { Layer = Constants.GroundLayer };
        ground.Add(new Collider(ColliderShape.ConvexHull(points)));
    }

    /// <summary>The outline of an island's grass top seen from above, anticlockwise (its rim, lip excluded).</summary>
    internal static Vector2[] GroundOutline(Mesh island)
    {
        // The top's vertices lie within a few hundredths of y = 0; the grass lip starts a good step below.
        const float TopBand = -0.12f;
        var top = new List<Vector2>();
        foreach (var v in island.Vertices)
        {
            if (v.Y > TopBand)
            {
                top.Add(new Vector2(v.X, v.Z));
            }
        }

        return VectorMath.ConvexHull([.. top.Distinct()]);
    }

    /// <summary>The volume around the island and the air above it: an enemy that leaves it has been pushed off.</summary>
    private static void AddPlatformTrigger(Transform piece, IslandFootprint footprint)
    {
        var volume = new SceneObject("Platform trigger", piece) { Layer = Constants.IgnoreRaycastlayer };
        volume.Add(new Collider(ColliderShape.Box(footprint.TriggerSize), isTrigger: true) { Offset = Layouts.TriggerCentre });
        volume.Add<SegmentPlatformTrigger>();
    }

    private static SegmentController AddSegment(SceneObject piece, int index, IslandFootprint footprint, ElementalEnemy? tutorialEnemy)
    {
        var segmentObject = new SceneObject($"Segment {index}", piece.Transform);
        SegmentController segment;
        if (tutorialEnemy is not null)
        {
            var tutorial = segmentObject.Add<TutorialSegmentController>();
            tutorial.enemyTemplate = tutorialEnemy;
            segment = tutorial;
        }
        else
        {
            segment = segmentObject.Add<SegmentController>();
        }

        segment.landingPos = Layouts.Point(segmentObject, "landingPos", footprint.Landing, Quaternion.Identity);
        segment.beforeLandingPos = Layouts.Point(segmentObject, "beforeLandingPos", footprint.BeforeLanding, Quaternion.Identity);
        segment.combinationPos = Layouts.Point(segmentObject, "combinationPos", footprint.Combination, Rotations.FromEuler(0f, 180f, 0f));
        return segment;
    }
}
