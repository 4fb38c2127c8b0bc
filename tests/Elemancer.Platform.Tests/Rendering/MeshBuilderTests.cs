/*
 * Checks the generated meshes by their geometry: winding, stored normals, size, material slots and
 * repeatability per seed. Build turns a shape name into a mesh for the theories, and Triangles
 * flattens a mesh, or one of its submeshes, into corner positions plus a normal for the face
 * checks. Other tests cover merging posed meshes and the refusal of bad indices.
 */
using System.Numerics;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Platform.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Only convex shapes belong here, because the facing test relies on each face pointing away
    /// from the centre. A new name also needs a case in Build, which throws on unknown ones.
    /// </summary>
    public static TheoryData<string> ConvexShapes => ["box", "sphere", "cylinder", "cone", "capsule"];

    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "sphere" => MeshBuilder.Sphere(1.5f, 6, 10),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 8),
        "cone" => MeshBuilder.Cone(1f, 2f, 7),
        "capsule" => MeshBuilder.Capsule(0.4f, 2f, 10),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void ConvexShape_FacesPointAwayFromItsCentre_AndNormalsMatchTheWinding(string shape)
    {
        var mesh = Build(shape);
        var centre = mesh.Bounds.Center;

        // The minimum count keeps the loop below from passing on an empty mesh.
        Assert.True(mesh.TriangleCount >= 8);
        foreach (var (a, b, c, n) in Triangles(mesh))
        {
            // The cross product takes the face direction from the corner order alone, so reversed
            // corners turn it inward and make the first dot product negative.
            var cross = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(cross, ((a + b + c) / 3f) - centre) > 0f, $"{shape}: a face looks inward");
            // A cosine of 0.999 allows about 2.6 degrees between the face and its stored normal.
            Assert.True(Vector3.Dot(cross, n) > 0.999f, $"{shape}: the stored normal disagrees with the winding");
        }
    }

    [Theory]
    [InlineData("box", 1f, 2f, 3f)]
    [InlineData("sphere", 3f, 3f, 3f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("capsule", 0.8f, 2f, 0.8f)]
    public void Shape_IsCentredAndSized_AsAsked(string shape, float x, float y, float z)
    {
        var bounds = Build(shape).Bounds;

        // Round shapes are polygons inside the true outline: never larger, and close to it.
        Assert.True(bounds.Center.Length() < 0.05f);
        // A ring of ten corners with one on the X axis reaches only sin 72°, about 0.951 of its
        // radius, along Z, which still clears the 0.94 limit.
        Assert.InRange(bounds.Size.X, x * 0.94f, x + 1e-3f);
        Assert.InRange(bounds.Size.Y, y * 0.94f, y + 1e-3f);
        Assert.InRange(bounds.Size.Z, z * 0.94f, z + 1e-3f);
    }

    [Fact]
    public void Island_HasAGrassTopAndADirtUnderside_InTwoSlots()
    {
        var island = MeshBuilder.Island(seed: 7, radius: 3f, depth: 2.5f);

        // Single also fails when two submeshes carry the same colour property, so each material
        // must form exactly one part.
        var grass = island.SubMeshes.Single(s => s.ColorProperty == "_GrassColor");
        var dirt = island.SubMeshes.Single(s => s.ColorProperty == "_DirtColor");
        Assert.Equal(0, grass.MaterialSlot);
        Assert.Equal(1, dirt.MaterialSlot);

        // Everything that faces up is grass; dirt hangs below the lip and ends in a point.
        foreach (var (a, b, c, n) in Triangles(island, dirt))
        {
            // The highest corner must be below zero, which puts the whole triangle under the lip.
            Assert.True(Math.Max(a.Y, Math.Max(b.Y, c.Y)) < 0f);
        }

        Assert.Contains(Triangles(island, grass), t => t.N.Y > 0.9f);
        Assert.Equal(-2.5f, island.Bounds.Min.Y, 2);
        // A radius of 3 would give a width of 6; the range leaves room for an uneven outline.
        Assert.InRange(island.Bounds.Size.X, 4f, 6.6f);
    }

    [Fact]
    public void SeededShapes_RepeatForOneSeed_AndDifferBetweenSeeds()
    {
        // Two separate builds are compared vertex by vertex, so the seed alone must determine the
        // shape.
        Assert.Equal(MeshBuilder.Island(3).Vertices, MeshBuilder.Island(3).Vertices);
        Assert.NotEqual(MeshBuilder.Island(3).Vertices, MeshBuilder.Island(4).Vertices);
        Assert.Equal(MeshBuilder.Rock(9).Vertices, MeshBuilder.Rock(9).Vertices);
    }

    [Fact]
    public void Tree_StandsOnTheGround_WithTrunkAndLeafParts()
    {
        var tree = MeshBuilder.Tree(seed: 2, height: 3f);

        Assert.Equal(0f, tree.Bounds.Min.Y, 3);
        Assert.InRange(tree.Bounds.Max.Y, 2.7f, 3.2f);
        Assert.Contains(tree.SubMeshes, s => s.MaterialSlot == 0 && s.ColorProperty is null);
        Assert.Contains(tree.SubMeshes, s => s.MaterialSlot == 1 && s.ColorProperty == "_BaseColor");
        Assert.NotNull(tree.Colors);
    }

    [Fact]
    public void Merge_KeepsEveryTriangleAtItsPose_AndJoinsPartsBySlotAndColour()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var tree = MeshBuilder.Tree(1);

        var merged = MeshBuilder.Merge("scenery", [
            (box, Matrix4x4.CreateTranslation(10, 0, 0)),
            (box, Matrix4x4.CreateTranslation(-10, 0, 0)),
            (tree, Matrix4x4.CreateScale(-1, 1, 1)),
        ]);

        Assert.Equal((2 * box.TriangleCount) + tree.TriangleCount, merged.TriangleCount);
        // The boxes add no submesh of their own: they join a part of the tree that has the same
        // slot and colour property.
        Assert.Equal(tree.SubMeshes.Count, merged.SubMeshes.Count);
        // The box centres are 20 apart and each box adds half a unit outside, giving 21.
        Assert.Equal(21f, merged.Bounds.Size.X, 3);

        // The mirrored copy still faces outward.
        var trunk = merged.SubMeshes.Single(s => s.MaterialSlot == 0);
        // A scale of -1 on one axis reverses the corner order, so the merge has to turn it back
        // for winding and normals to agree.
        foreach (var (a, b, c, n) in Triangles(merged, trunk))
        {
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f);
        }
    }

    [Fact]
    public void Plane_FacesUp_WithTextureCoordinatesAcrossIt()
    {
        var plane = MeshBuilder.Plane(4, 2, 2, 2);

        // Two by two cells with two triangles each make eight.
        Assert.Equal(8, plane.TriangleCount);
        Assert.All(Triangles(plane), t => Assert.True(Vector3.Cross(t.B - t.A, t.C - t.A).Y > 0f));
        Assert.Equal(new Vector2(1, 1), plane.TexCoords!.Aggregate(Vector2.Max));
    }

    [Fact]
    public void SubMesh_RejectsIndicesOutsideTheMesh()
    {
        var mesh = new Mesh("broken", [Vector3.Zero, Vector3.UnitX, Rotations.Up], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);

        // Index 5 is refused on adding, where the mesh's three vertices are known; a count that
        // forms no whole triangle is refused by SubMesh itself.
        var error = Assert.Throws<ArgumentException>(() => mesh.AddSubMesh(new SubMesh([0, 1, 5])));
        Assert.Contains("broken", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => new SubMesh([0, 1]));
    }

    /// <summary>
    /// The normal is that of the first corner only, which stands for the whole face while faces are
    /// flat. Passing a submesh limits the list to that one.
    /// </summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C, Vector3 N)> Triangles(Mesh mesh, SubMesh? only = null)
    {
        var list = new List<(Vector3, Vector3, Vector3, Vector3)>();
        foreach (var sub in mesh.SubMeshes)
        {
            if (only is not null && sub != only)
            {
                continue;
            }

            for (int i = 0; i < sub.Indices.Length; i += 3)
            {
                list.Add((mesh.Vertices[sub.Indices[i]], mesh.Vertices[sub.Indices[i + 1]], mesh.Vertices[sub.Indices[i + 2]], mesh.Normals[sub.Indices[i]]));
            }
        }

        return list;
    }
}
