/*
 * Checks how materials store values and how renderers share or own them. Renderers given one
 * SharedMaterial see its edits until their Material property is read, which gives that renderer
 * its own copy; MaterialForDrawing then returns the copy instead of the shared one. Further tests
 * follow that ownership through instantiating a template and reusing a destroyed object. The rest
 * work on materials alone: tiling, copying, colour fallback and property ids.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Platform.Tests.Rendering;

public sealed class MaterialTests
{
    private static readonly ColorRgba Green = ColorRgba.FromBytes(60, 200, 70);
    private static readonly ColorRgba Brown = ColorRgba.FromBytes(120, 80, 40);

    [Fact]
    public void SharedMaterial_ChangeShowsOnEveryRenderer_IncludingOnesMadeLater()
    {
        using var host = new HeadlessHost();
        var grass = new Material("grass", ColorRgba.White);
        var first = new SceneObject("a").Add<MeshRenderer>();
        first.SharedMaterial = grass;

        grass.SetColor("_GrassColor", Green);
        var later = new SceneObject("b").Add<MeshRenderer>();
        later.SharedMaterial = grass;

        Assert.Equal(Green, first.MaterialForDrawing(0)!.GetColor("_GrassColor"));
        // The colour was set by name and is read here by id, so both ways must reach the same
        // entry.
        Assert.Equal(Green, later.MaterialForDrawing(0)!.GetColor(MaterialPropertyIds.IdOf("_GrassColor")));
    }

    [Fact]
    public void Material_IsACopyOwnedByOneRenderer_LeavingTheSharedOneAlone()
    {
        using var host = new HeadlessHost();
        var shared = new Material("leaves", Green);
        var a = new SceneObject("a").Add<MeshRenderer>();
        var b = new SceneObject("b").Add<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // This first read makes the copy. Later reads return the same instance, so edits to it
        // last and stay with this renderer.
        var own = a.Material!;
        own.Color = Brown;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.MaterialForDrawing(0));
        Assert.Equal(Green, shared.Color);
        Assert.Equal(Green, b.MaterialForDrawing(0)!.Color);

        // A later edit of the asset no longer reaches the copy.
        shared.Color = ColorRgba.White;
        Assert.Equal(Brown, a.MaterialForDrawing(0)!.Color);
    }

    [Fact]
    public void Instantiate_KeepsSharedMaterialsShared_AndCopiesOwnedOnes()
    {
        using var host = new HeadlessHost();
        var shared = new Material("stone", Brown);
        var template = SceneObject.CreateTemplate("rock");
        var sharedUser = template.Add<MeshRenderer>();
        sharedUser.SharedMaterial = shared;
        var child = new SceneObject("tinted", template.Transform).Add<MeshRenderer>();
        child.SharedMaterial = shared;
        // Reading Material turns the child's shared material into an owned copy, which gives the
        // template one renderer of each kind.
        child.Material!.Color = Green;

        var copy = SceneObject.Instantiate(template);
        var copyShared = copy.Get<MeshRenderer>()!;
        var copyChild = copy.Transform.Find("tinted")!.SceneObject.Get<MeshRenderer>()!;
        // Were the owned material shared between template and instance, this edit would turn the
        // template's child white and the last assert would fail.
        copyChild.Material!.Color = ColorRgba.White;

        Assert.Same(shared, copyShared.SharedMaterial);
        Assert.NotSame(child.MaterialForDrawing(0), copyChild.MaterialForDrawing(0));
        Assert.Equal(Green, child.MaterialForDrawing(0)!.Color);
    }

    [Fact]
    public void TextureTiling_ByMainTextureName_IsTheMainTextureTiling()
    {
        var line = new Material("arc", ColorRgba.White);

        // The main texture's name leads to the same values as the MainTexture properties, while a
        // texture never set reports a scale of one.
        line.SetTextureScale("_MainTex", new Vector2(2.5f, 1f));
        line.SetTextureOffset("_MainTex", new Vector2(-0.2f, 0f));

        Assert.Equal(new Vector2(2.5f, 1f), line.MainTextureScale);
        Assert.Equal(new Vector2(-0.2f, 0f), line.MainTextureOffset);
        Assert.Equal(Vector2.One, line.GetTextureScale("_OtherTex"));
    }

    [Fact]
    public void Copy_TakesEveryValue_AndThenDiverges()
    {
        var texture = new Texture("bolt", 4, 2);
        var source = new Material("source", Green) { Blend = MaterialBlend.Additive, MainTexture = texture };
        source.SetColor("_DirtColor", Brown);
        source.MainTextureScale = new Vector2(3, 1);

        var copy = new Material(source);
        // These edits come after the copy was made, so the source must still hold brown and (3,
        // 1). The texture itself is shared by reference, not duplicated.
        copy.SetColor("_DirtColor", ColorRgba.Black);
        copy.MainTextureScale = Vector2.One;

        Assert.Equal(Green, copy.Color);
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(MaterialBlend.Additive, copy.Blend);
        Assert.Same(source, copy.CopiedFrom);
        Assert.Equal(Brown, source.GetColor("_DirtColor"));
        Assert.Equal(new Vector2(3, 1), source.MainTextureScale);
    }

    [Fact]
    public void GetColorOrMain_FallsBackToTheMainColour_WhenThePropertyIsMissing()
    {
        var plain = new Material("plain", Brown);
        // Setting this property leaves the main colour brown, so the two lookups below give
        // different answers: green for the stored property, brown for the missing one.
        plain.SetColor("_BaseColor", Green);

        Assert.Equal(Green, plain.GetColorOrMain(MaterialPropertyIds.IdOf("_BaseColor")));
        Assert.Equal(Brown, plain.GetColorOrMain(MaterialPropertyIds.IdOf("_NeverSet")));
        // Plain GetColor gives black for a missing property, the same as for one stored as black;
        // HasColor tells them apart.
        Assert.Equal(ColorRgba.Black, plain.GetColor("_NeverSet"));
        Assert.False(plain.HasColor("_NeverSet"));
    }

    [Fact]
    public void PropertyIds_AreStablePerName_AndNameBack()
    {
        int grass = MaterialPropertyIds.IdOf("_GrassColor");

        Assert.Equal(grass, MaterialPropertyIds.IdOf("_GrassColor"));
        Assert.NotEqual(grass, MaterialPropertyIds.IdOf("_DirtColor"));
        Assert.Equal("_GrassColor", MaterialPropertyIds.NameOf(grass));
    }

    [Fact]
    public void RenewedRenderer_TakesItsLastOwnCopyBack_AsAFreshCopyOfTheSharedMaterial()
    {
        using var host = new HeadlessHost();
        var shared = new Material("bolt", Green);
        var template = SceneObject.CreateTemplate("arc");
        template.Add<MeshRenderer>().SharedMaterial = shared;

        var first = host.Engine.InstantiateReusing(template, null, null, null);
        // Colour, blend, texture offset and name are all changed in the first life, so that
        // anything carried over into the second would show below.
        var own = first.Get<MeshRenderer>()!.Material!;
        own.Color = Brown;
        own.Blend = MaterialBlend.Additive;
        own.SetTextureOffset(Material.MainTextureId, new Vector2(3f, 0f));
        own.Name = "scorched";
        first.Destroy();
        // The host steps between the destruction and the next request, which then hands back the
        // very same object rather than a new one.
        host.Step(2);

        var second = host.Engine.InstantiateReusing(template, null, null, null);
        Assert.Same(first, second);
        var renderer = second.Get<MeshRenderer>()!;

        // Shared until asked for, as on a new copy; then the last life's copy, holding nothing of that life.
        Assert.Same(shared, renderer.SharedMaterial);
        // The earlier copy is returned as the same instance, but refilled from the shared
        // material: green again, offset zero, and named after its source with " (copy)" added.
        var again = renderer.Material!;
        Assert.Same(own, again);
        Assert.Same(shared, again.CopiedFrom);
        Assert.Equal("bolt (copy)", again.Name);
        Assert.Equal(Green, again.Color);
        Assert.Equal(shared.Blend, again.Blend);
        Assert.Equal(Vector2.Zero, again.GetTextureOffset(Material.MainTextureId));
        Assert.Same(again, renderer.MaterialForDrawing(0));
        Assert.Equal(Green, shared.Color);
    }
}
