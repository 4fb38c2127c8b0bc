using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Content;

/// <summary>
/// What the catalogue check needs to know of a layout's segments and a combination's spawn points, read
/// from the templates: where each combination would be placed, which walkable slabs lie under it, and
/// whether every spawn point would stand on one of them.
/// </summary>
internal static class CatalogueGeometry
{
    /// <summary>The playable segments of a layout, in play order.</summary>
    public static List<SegmentFacts> Segments(SceneObject layout)
    {
        var segments = new List<SegmentController>();
        layout.FindAllInDescendants(segments, includeInactive: true);
        var result = new List<SegmentFacts>();
        foreach (var segment in segments.Where(s => IsActiveInTemplate(s.SceneObject)))
        {
            var at = segment.combinationPos ?? segment.Transform;
            bool tutorial = segment is TutorialSegmentController;

            // A tutorial segment places its combination without the point's rotation.
            var rotation = tutorial ? Quaternion.Identity : at.Rotation;
            var holder = segment.FindInAncestors<PlatformHolder>(includeInactive: true);
            result.Add(new SegmentFacts(tutorial, at.Position, rotation, Ground(holder?.SceneObject ?? segment.SceneObject)));
        }

        return result;
    }

    public static CombinationFacts Combination(SceneObject combination)
    {
        var spawners = new List<EnemySpawner>();
        combination.FindAllInDescendants(spawners);
        var enemies = new List<ElementalEnemy>();
        combination.FindAllInDescendants(enemies, includeInactive: true);
        var toRoot = combination.Transform.WorldToLocalMatrix;
        return new CombinationFacts(
            combination.Get<CombinationController>() is TutorialCombinationController,
            [.. spawners.Select(s => Vector3.Transform(s.Transform.Position, toRoot))],
            enemies.Count);
    }

    /// <summary>Index of the first spawn point that would not stand on the segment's ground, or -1 (also when the segment has no ground to judge by).</summary>
    public static int FirstSpawnOffGround(SegmentFacts segment, CombinationFacts combination)
    {
        if (segment.Ground.Count == 0)
        {
            return -1;
        }

        for (int i = 0; i < combination.Spawns.Count; i++)
        {
            var world = segment.Position + Vector3.Transform(combination.Spawns[i], segment.Rotation);
            if (!segment.Ground.Any(slab => slab.Holds(world)))
            {
                return i;
            }
        }

        return -1;
    }

    private static List<GroundSlab> Ground(SceneObject piece)
    {
        var colliders = new List<Collider>();
        piece.FindAllInDescendants(colliders, includeInactive: true);
        var slabs = new List<GroundSlab>();
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c.SceneObject.Layer != Constants.GroundLayer)
            {
                continue;
            }

            if (c.Shape.Kind == ColliderShapeKind.Box)
            {
                slabs.Add(GroundSlab.Of(c.Transform.WorldToLocalMatrix, c.Offset, c.Shape.Size * 0.5f));
            }
            else if (c.Shape.Kind == ColliderShapeKind.ConvexHull)
            {
                slabs.Add(GroundSlab.Of(c.Transform.WorldToLocalMatrix, c.Offset, c.Shape.Points));
            }
        }

        return slabs;
    }

    internal static bool IsActiveInTemplate(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    internal sealed record SegmentFacts(bool Tutorial, Vector3 Position, Quaternion Rotation, List<GroundSlab> Ground);

    internal sealed record CombinationFacts(bool Tutorial, List<Vector3> Spawns, int AuthoredEnemies)
    {
        /// <summary>Nobody to fight: no spawn point and no enemy placed in the template.</summary>
        public bool Empty => Spawns.Count == 0 && AuthoredEnemies == 0;
    }

    /// <summary>
    /// A walkable slab, a box or an upright prism of any convex outline: a point is held when it lies over the
    /// outline and near the slab's top.
    /// </summary>
    internal readonly record struct GroundSlab(Matrix4x4 WorldToLocal, Vector3 Offset, Vector2[] Outline, float Bottom, float Top)
    {
        private const float HeightTolerance = 1.5f;

        public static GroundSlab Of(Matrix4x4 worldToLocal, Vector3 offset, Vector3 half) => new(
            worldToLocal,
            offset,
            [new(-half.X, -half.Z), new(half.X, -half.Z), new(half.X, half.Z), new(-half.X, half.Z)],
            -half.Y,
            half.Y);

        public static GroundSlab Of(Matrix4x4 worldToLocal, Vector3 offset, IReadOnlyList<Vector3> hull)
        {
            var outline = VectorMath.ConvexHull([.. hull.Select(p => new Vector2(p.X, p.Z))]);
            return new(worldToLocal, offset, outline, hull.Min(p => p.Y), hull.Max(p => p.Y));
        }

        public bool Holds(Vector3 world)
        {
            var p = Vector3.Transform(world, WorldToLocal) - Offset;
            return p.Y >= Bottom && p.Y <= Top + HeightTolerance && VectorMath.ConvexContains(Outline, new Vector2(p.X, p.Z));
        }
    }
}
