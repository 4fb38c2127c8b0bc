/*
 * Checks the merging of still mesh renderers into one world-space mesh per material, and the
 * release of pieces that later change. Scene runs a callback that creates pieces, then builds the
 * scenery from the renderers the engine's RenderWorld lists, and hands back both host and scenery.
 * Tests look at the batches, where each piece records its run of indices and its bounds, or alter
 * a piece and call Refresh, which returns how many it let go. The caller must dispose the returned
 * host.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Platform.Tests.Rendering;

public sealed class StaticSceneryTests
{
    /// <summary>
    /// These two materials are shared by the tests and never recoloured: a test that changes a
    /// colour uses its own material or a renderer's own copy.
    /// </summary>
    private static readonly Material Stone = new("stone", ColorRgba.FromBytes(120, 120, 130));
    private static readonly Material Leaves = new("leaves", ColorRgba.FromBytes(40, 160, 60));

    /// <summary>
    /// The position is local, so it is relative to the parent when one is given. Without a mesh
    /// argument each piece gets a newly built unit box.
    /// </summary>
    private static MeshRenderer Piece(string name, Vector3 at, Material material, Transform? parent = null, Mesh? mesh = null)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh ?? MeshBuilder.Box(new Vector3(1f));
        r.SharedMaterial = material;
        return r;
    }

    private static (HeadlessHost Host, StaticScenery Scenery) Scene(Action build)
    {
        var host = new HeadlessHost();
        // The callback runs as part of loading the scene, so variables captured by a test are
        // filled by the time this method returns. Build has to come after that, because it takes
        // its pieces from the renderers registered at that moment.
        host.AddScene(0, "scenery", _ => build());
        host.LoadScene(0);
        host.Step();
        var scenery = new StaticScenery();
        scenery.Build(host.Engine.GetSystem<RenderWorld>().Renderers);
        return (host, scenery);
    }

    [Fact]
    public void Build_MergesPiecesPerMaterialIntoWorldSpaceMeshes()
    {
        // The callback assigns these while Scene runs; the null values are never read.
        MeshRenderer a = null!, b = null!, c = null!;
        var (host, scenery) = Scene(() =>
        {
            a = Piece("a", new Vector3(0f, 0f, 0f), Stone);
            b = Piece("b", new Vector3(5f, 1f, 0f), Stone);
            c = Piece("c", new Vector3(0f, 0f, 8f), Leaves);
        });
        using var _ = host;

        Assert.Equal(2, scenery.Batches.Count);
        var stone = Assert.Single(scenery.Batches, batch => batch.Material == Stone);
        Assert.Equal([a, b], stone.Pieces.Select(p => p.Renderer));
        Assert.True(scenery.Holds(a) && scenery.Holds(b) && scenery.Holds(c));

        // One after the other, each piece's run covering its own triangles, placed in the world.
        var box = a.Mesh!;
        // Runs are packed without gaps, so the second piece begins exactly where the first one's
        // indices end.
        Assert.Equal(0, stone.Pieces[0].FirstIndex);
        Assert.Equal(stone.Pieces[0].IndexCount, stone.Pieces[1].FirstIndex);
        Assert.Equal(2 * box.TriangleCount, stone.Mesh.TriangleCount);
        var second = stone.Pieces[1];
        // The vertices are looked up through the second piece's run alone. Its box spans X from
        // 4.5 to 5.5 and the first from -0.5 to 0.5, so a run that is off, or vertices left in
        // local space, would fall outside the bounds.
        var corners = stone.Mesh.SubMeshes[0].Indices.Skip(second.FirstIndex).Take(second.IndexCount).Select(i => stone.Mesh.Vertices[i]).ToList();
        Assert.All(corners, p => Assert.True(second.Bounds.Contains(p)));
        Assert.Equal(new Vector3(5f, 1f, 0f), second.Bounds.Center);
        Assert.Equal(box.Bounds.Extents, second.Bounds.Extents);
    }

    [Fact]
    public void Build_OrdersPiecesByTheirBearingFromTheViewpoint_SoAViewSeesFewRuns()
    {
        var eye = new Vector3(0f, 5f, -10f);
        MeshRenderer right = null!, left = null!, ahead = null!, farLeft = null!;
        var host = new HeadlessHost();
        host.AddScene(0, "bearing", _ =>
        {
            // The pieces are created out of order, so creation order cannot pass for the sorted
            // one. Seen from the eye, the bearings are about 39° for right, -39° for left, 0° for
            // ahead and -88° for far left, which sorts to far left, left, ahead, right.
            right = Piece("right", new Vector3(8f, 0f, 0f), Stone);
            left = Piece("left", new Vector3(-8f, 0f, 0f), Stone);
            ahead = Piece("ahead", new Vector3(0f, 0f, 10f), Stone);
            farLeft = Piece("far left", new Vector3(-30f, 0f, -9f), Stone);
        });
        host.LoadScene(0);
        using var _ = host;
        var scenery = new StaticScenery();
        scenery.Build(host.Engine.GetSystem<RenderWorld>().Renderers, eye);

        Assert.Equal([farLeft, left, ahead, right], scenery.Batches[0].Pieces.Select(p => p.Renderer));
    }

    [Fact]
    public void Build_LeavesOutWhatTheEngineMoves_BodiesAndCamerasAndEverythingBelowThem()
    {
        MeshRenderer still = null!, onBody = null!, belowBody = null!, belowCamera = null!;
        var (host, scenery) = Scene(() =>
        {
            still = Piece("still", Vector3.Zero, Stone);
            onBody = Piece("on a body", new Vector3(2f, 0f, 0f), Stone);
            // Here the body sits on the piece's own object. The next two cases put a body or a
            // camera on the parent, so the search has to go up the hierarchy.
            onBody.SceneObject.Add<PhysicsBody>();
            var mover = new SceneObject("mover");
            mover.Add<PhysicsBody>();
            belowBody = Piece("below a body", Rotations.Up, Stone, mover.Transform);
            var eye = new SceneObject("eye");
            eye.Add<Camera>();
            belowCamera = Piece("hand", Vector3.UnitZ, Stone, eye.Transform);
        });
        using var _ = host;

        Assert.True(scenery.Holds(still));
        Assert.False(scenery.Holds(onBody));
        Assert.False(scenery.Holds(belowBody));
        Assert.False(scenery.Holds(belowCamera));
        Assert.Equal(1, scenery.HeldCount);
    }

    /// <summary>
    /// Names the ways a merged piece can stop matching its batch; the test's switch carries out one
    /// of them per run.
    /// </summary>
    public enum Change
    {
        MoveItself,
        MoveItsParent,
        Destroy,
        SwapMaterial,
        TakeOwnMaterialCopy,
        SwapMesh,
    }

    [Theory]
    [InlineData(Change.MoveItself)]
    [InlineData(Change.MoveItsParent)]
    [InlineData(Change.Destroy)]
    [InlineData(Change.SwapMaterial)]
    [InlineData(Change.TakeOwnMaterialCopy)]
    [InlineData(Change.SwapMesh)]
    public void Refresh_LetsGoOfAPieceThatChanged_AndKeepsTheRest(Change change)
    {
        MeshRenderer kept = null!, changed = null!;
        SceneObject platform = null!;
        var (host, scenery) = Scene(() =>
        {
            kept = Piece("kept", Vector3.Zero, Stone);
            platform = new SceneObject("falling platform");
            changed = Piece("on the platform", Vector3.UnitX, Stone, platform.Transform);
        });
        using var _ = host;
        // Nothing has changed since the build, so this must be zero; otherwise the count of one
        // below would not show the effect of the change.
        Assert.Equal(0, scenery.Refresh());

        switch (change)
        {
            case Change.MoveItself:
                changed.Transform.Position += new Vector3(0f, -0.5f, 0f);
                break;
            case Change.MoveItsParent:
                // Only the parent moves. The piece's local position stays the same, so the change
                // shows in its world pose alone.
                platform.Transform.Position += new Vector3(0f, -0.5f, 0f);
                break;
            case Change.Destroy:
                changed.SceneObject.Destroy();
                // The step lets the destruction take effect before Refresh looks at the piece.
                host.Step();
                break;
            case Change.SwapMaterial:
                changed.SharedMaterial = Leaves;
                break;
            case Change.TakeOwnMaterialCopy:
                // Reading Material gives this renderer its own copy, so Stone keeps its colour and
                // the other piece stays in the batch.
                changed.Material!.Color = ColorRgba.FromBytes(255, 0, 0);
                break;
            case Change.SwapMesh:
                changed.Mesh = MeshBuilder.Sphere(0.5f);
                break;
        }

        Assert.Equal(1, scenery.Refresh());
        Assert.False(scenery.Holds(changed));
        Assert.True(scenery.Holds(kept));
        // A piece is let go once: the second call finds nothing new, and the other piece is still
        // held.
        Assert.Equal(0, scenery.Refresh());
        Assert.Equal(1, scenery.HeldCount);
    }

    [Fact]
    public void Refresh_KeepsAHiddenPiece_AndTheSharedMaterialsColourMayChange()
    {
        MeshRenderer piece = null!;
        var material = new Material("palette", ColorRgba.White);
        var (host, scenery) = Scene(() => piece = Piece("piece", Vector3.Zero, material));
        using var _ = host;

        // The piece is hidden and shown again before Refresh runs, with its mesh, pose and
        // material instance unchanged. The new colour is set on the material the batch already
        // refers to, so it gives no reason to let the piece go.
        piece.SceneObject.SetActive(false);
        material.Color = ColorRgba.FromBytes(10, 20, 30);
        piece.SceneObject.SetActive(true);

        Assert.Equal(0, scenery.Refresh());
        Assert.True(scenery.Holds(piece));
    }

    [Fact]
    public void Build_StartsAnotherBatch_WhenOneWouldHoldTooManyVertices()
    {
        // A sphere of 32 × 48 has about 1,600 corners and 9,000 indices; eight of them pass the limit.
        var ball = MeshBuilder.Sphere(0.5f, 32, 48);
        var (host, scenery) = Scene(() =>
        {
            for (int i = 0; i < 8; i++)
            {
                // All eight use the same mesh and material, so only the size limit can split them.
                Piece($"ball {i}", new Vector3(i * 2f, 0f, 0f), Stone, mesh: ball);
            }
        });
        using var _ = host;

        Assert.True(scenery.Batches.Count > 1);
        Assert.All(scenery.Batches, batch => Assert.True(batch.Mesh.Vertices.Length <= StaticScenery.MaxVerticesPerBatch));
        // The sum shows that splitting neither loses a piece nor holds one twice.
        Assert.Equal(8, scenery.Batches.Sum(batch => batch.Pieces.Count));
    }
}
