/*
 * Checks that the shaped layouts offer variety and that their hanging spots are usable. The first
 * test reduces a layout to its list of island transforms, from which the helpers below work out
 * height steps, turns and strips. The others look at the spots LayoutBuilder reports and at its
 * refusal of a badly ended layout. The helpers compare neighbours in the list, so they rely on
 * Holders returning the islands in play order.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Content;

public sealed class ShapedLayoutsTests
{
    private static readonly SceneObject[] All = ShapedLayouts.Build(new SurroundingsMaterials());

    [Fact]
    public void TheLayouts_RunStraight_Turn_Climb_Drop_AndCrossStrips()
    {
        Assert.Equal(All.Length, All.Select(l => l.Name).Distinct().Count());
        var shapes = All.Select(l => (l.Name, Islands: Holders(l))).ToList();

        Assert.Contains(shapes, s => s.Islands.Count == 5);
        Assert.Contains(shapes, s => s.Islands.Count == 2);
        Assert.Contains(shapes, s => MaxTurn(s.Islands) >= 60f);
        // Steps are signed, so the largest finds a climb and the smallest, on the next line, finds
        // a drop.
        Assert.Contains(shapes, s => Steps(s.Islands).Max() >= 2.5f);
        Assert.Contains(shapes, s => Steps(s.Islands).Min() <= -2.5f);
        Assert.True(shapes.Count(s => s.Islands.Any(IsStrip)) >= 2, "fewer than two layouts cross a strip");
        Assert.True(All.Count(l => LayoutBuilder.HangingSpots(l).Count > 0) >= 2, "fewer than two layouts have room for a hanging platform");
    }

    /// <summary>
    /// A hanging platform must be straight above the enemies to fall on them, so the height and the
    /// sideways distance are checked apart.
    /// </summary>
    [Fact]
    public void HangingSpots_HangOverTheSpawnArea_WithNoTreeInTheWay()
    {
        foreach (var layout in All)
        {
            foreach (var spot in LayoutBuilder.HangingSpots(layout))
            {
                var piece = spot.Parent!;
                var segment = piece.SceneObject.FindInDescendants<SegmentController>()!;
                var below = segment.combinationPos!.Position;
                Assert.Equal(LayoutBuilder.HangingHeight, spot.Position.Y - below.Y, 3);
                Assert.True(new Vector2(spot.Position.X - below.X, spot.Position.Z - below.Z).Length() < 0.01f, $"{layout.Name}: the spot is not over the enemies");

                var renderers = new List<MeshRenderer>();
                piece.SceneObject.FindAllInDescendants(renderers, includeInactive: true);
                // A tree on the same piece could stick up into the platform's place, so a piece
                // with a spot may not have one.
                Assert.DoesNotContain(renderers, r => r.Name.StartsWith("Tree", StringComparison.Ordinal));
            }
        }
    }

    /// <summary>
    /// The second piece, a Bridge, is the last one, which is what makes this layout invalid.
    /// </summary>
    [Fact]
    public void Build_RefusesALayoutThatDoesNotEndOnARoundIsland()
    {
        var error = Assert.Throws<ArgumentException>(() => LayoutBuilder.Build(new SurroundingsMaterials(), "Broken", 1, [new IslandPiece(Vector3.Zero), new IslandPiece(new Vector3(0f, 0f, 19f), IslandShape.Bridge)]));
        Assert.Contains("round island", error.Message, StringComparison.Ordinal);
    }

    private static List<Transform> Holders(SceneObject layout)
    {
        var holders = new List<PlatformHolder>();
        layout.FindAllInDescendants(holders, includeInactive: true);
        return [.. holders.Select(h => h.Transform)];
    }

    /// <summary>
    /// Pairs each island with the one after it; heights of 0, 3 and 1 give 3 and -2.
    /// </summary>
    private static float[] Steps(List<Transform> islands) =>
        [.. islands.Zip(islands.Skip(1), (a, b) => b.Position.Y - a.Position.Y)];

    // The largest change of direction between two glides in a row, in degrees.
    private static float MaxTurn(List<Transform> islands)
    {
        float max = 0f;
        // A turn takes three islands, so a layout of two gives 0. Islands at (0, 0), (0, 19) and
        // (19, 19) give the directions (0, 1) and (1, 0), whose dot product 0 means 90 degrees.
        for (int i = 0; i + 2 < islands.Count; i++)
        {
            var a = Flat(islands[i + 1].Position - islands[i].Position);
            var b = Flat(islands[i + 2].Position - islands[i + 1].Position);
            // Rounding can push the dot product just past 1, where Acos gives NaN, hence the
            // clamp.
            max = float.Max(max, float.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * 180f / float.Pi);
        }

        return max;
    }

    /// <summary>
    /// Drops the height so that a climb is not taken for a turn. The two islands must not lie
    /// straight above each other, as a zero vector has no direction.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    /// <summary>
    /// An island is a strip when its solid colliders are all under 3 wide. Triggers are skipped
    /// because they do not carry anyone.
    /// </summary>
    private static bool IsStrip(Transform island)
    {
        var colliders = new List<Collider>();
        island.SceneObject.FindAllInDescendants(colliders, includeInactive: true);
        return colliders.Where(c => !c.IsTrigger).All(c => c.Shape.Size.X < 3f);
    }
}
