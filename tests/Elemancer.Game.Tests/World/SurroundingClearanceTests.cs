/*
 * Checks that SurroundingClearance hides background pieces that come too close to the play islands
 * or to the path between them, and leaves the rest of the scenery alone. The first test uses bare
 * points with known distances; the second runs the real surroundings sets against the real layouts
 * and measures the island meshes independently. In both, a piece's transform and its radius are
 * matched by their index in two parallel lists.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.World;

public sealed class SurroundingClearanceTests
{
    [Fact]
    public void Clear_HidesPiecesNearTheIslandsOrTheGlideBetween_AndKeepsFarAndLowOnes()
    {
        using var host = new HeadlessHost();
        var level = new SceneObject("Level").Add<Level>();
        Island(level, new Vector3(0f, 0f, 0f));
        Island(level, new Vector3(0f, 2f, 20f));
        var clearance = new SceneObject("Surroundings").Add<SurroundingClearance>();
        // The path runs along x = 0 from z = 0 to z = 20. This piece is 4 from it with radius 2,
        // leaving a gap of 2. The next one is about 8.1 from the second island, leaving about 5.1
        // after its radius of 3.
        var onTheWay = Piece(clearance, new Vector3(4f, 0f, 10f), 2f);
        var besideTheEnd = Piece(clearance, new Vector3(-7f, 1f, 24f), 3f);
        var farOut = Piece(clearance, new Vector3(30f, 0f, 10f), 5f);
        // Only 3 from the path seen from above, but about 30 below it, so height alone must save
        // it.
        var farBelow = Piece(clearance, new Vector3(3f, -30f, 10f), 5f);
        var pastTheEnd = Piece(clearance, new Vector3(0f, 0f, 40f), 4f);

        // Clear returns how many pieces it hid.
        Assert.Equal(2, clearance.Clear(level));

        Assert.False(onTheWay.ActiveSelf);
        Assert.False(besideTheEnd.ActiveSelf);
        Assert.True(farOut.ActiveSelf);
        Assert.True(farBelow.ActiveSelf);
        Assert.True(pastTheEnd.ActiveSelf);
    }

    [Fact]
    public void EverySet_AroundEveryLayout_LeavesNoBackgroundPieceOverlappingAPlayIsland()
    {
        using var host = new HeadlessHost();
        var materials = new SurroundingsMaterials();
        var sets = SurroundingsSets.Build(materials);
        SceneObject[] layouts = [.. Layouts.Build(materials, SceneObject.CreateTemplate("Tutorial enemy").Add<Enemies.FireEnemy>()), .. ShapedLayouts.Build(materials)];
        foreach (var layoutTemplate in layouts)
        {
            var level = SceneObject.Instantiate(layoutTemplate).Get<Level>()!;
            host.Step();
            // Each play island as the points of its outline, and the height of its top.
            var holders = new List<PlatformHolder>();
            level.SceneObject.FindAllInDescendants(holders);
            var islands = holders.Select(h =>
            {
                // The top comes from the holder's own height, while the outline comes from the
                // vertices of the first renderer found below it, moved into world space.
                var body = h.SceneObject.FindInDescendants<MeshRenderer>()!;
                var toWorld = body.Transform.LocalToWorldMatrix;
                return (Top: h.Transform.Position.Y, Outline: body.Mesh!.Vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray());
            }).ToList();
            foreach (var setTemplate in sets)
            {
                var set = SceneObject.Instantiate(setTemplate).Get<SurroundingClearance>()!;
                set.Clear(level);
                for (int i = 0; i < set.pieces.Count; i++)
                {
                    var piece = set.pieces[i];
                    // A hidden piece cannot overlap anything on screen, so only the survivors are
                    // measured.
                    if (!piece.SceneObject.ActiveSelf)
                    {
                        continue;
                    }

                    foreach (var (top, outline) in islands)
                    {
                        // A piece within the island's height (its dirt hangs about five below the top) must stay off its outline.
                        float gap = outline.Min(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(piece.Position.X, piece.Position.Z))) - set.radii[i];
                        // Judged by the piece's centre with both ends excluded: for a top at 0 the
                        // range is -5 to 3. The gap is horizontal, so a piece 6 from the nearest
                        // vertex with radius 7 has a gap of -1 and fails.
                        bool sameHeight = piece.Position.Y > top - 5f && piece.Position.Y < top + 3f;
                        Assert.False(sameHeight && gap < 0f, $"{setTemplate.Name}: {piece.SceneObject.Name} cuts into an island of {layoutTemplate.Name}");
                    }
                }

                // Stops the overlap check from being met by hiding everything. More than half must
                // stay: at least 5 of 9, or 6 of 10.
                Assert.True(set.pieces.Count(p => p.SceneObject.ActiveSelf) > set.pieces.Count / 2, $"{setTemplate.Name} around {layoutTemplate.Name} lost most of its sky");
                set.SceneObject.Destroy();
            }

            level.SceneObject.Destroy();
            host.Step();
        }
    }

    private static void Island(Level level, Vector3 at)
    {
        var piece = new SceneObject("Platform", level.Transform);
        // The island has a holder but no mesh, so in the first test Clear has only the holder's
        // position to go by.
        piece.Add<PlatformHolder>();
        piece.Transform.Position = at;
    }

    private static SceneObject Piece(SurroundingClearance clearance, Vector3 at, float radius)
    {
        var piece = new SceneObject("Piece", clearance.Transform);
        piece.Transform.Position = at;
        // Both lists must grow together, or a piece would be judged by another one's radius.
        clearance.pieces.Add(piece.Transform);
        clearance.radii.Add(radius);
        return piece;
    }
}
