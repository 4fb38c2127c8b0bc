/*
 * Checks how PalleteManager colours the surroundings and selects a palette. The manager is handed
 * a set of shared materials through AssignTo; ApplyPlatformColors then writes a surroundings set's
 * grass, dirt and leaf colours into them, while SetColor and SetRandomColors only move
 * CurrentPallete. The tests open a HeadlessHost before they make scene objects, and assign
 * materials and palettes before calling the manager. Colours are read back either from the
 * materials themselves or, through SurfaceColor, from what a mesh part would be drawn with.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.World;

public sealed class PalleteManagerTests
{
    private static readonly ColorRgba Grass = ColorRgba.FromBytes(10, 200, 30);
    private static readonly ColorRgba Dirt = ColorRgba.FromBytes(90, 40, 20);
    private static readonly ColorRgba Leaves = ColorRgba.FromBytes(250, 120, 0);

    [Fact]
    public void ApplyPlatformColors_RecoloursIslandTopsUndersidesGrassAndLeaves_AlsoOfLayoutsMadeAfterwards()
    {
        using var host = new HeadlessHost();
        var materials = new SurroundingsMaterials();
        var layout = Layouts.Build(materials, SceneObject.CreateTemplate("Tutorial enemy").Add<FireEnemy>())[1];
        // One copy exists before the recolouring and another is made from the same template after
        // it. Both must show the new colours, so the change has to reach live objects as well as
        // later copies.
        var before = SceneObject.Instantiate(layout);
        var manager = new SceneObject("Palettes").Add<PalleteManager>();
        materials.AssignTo(manager);

        manager.ApplyPlatformColors(Surroundings(Grass, Dirt, Leaves));
        var after = SceneObject.Instantiate(layout);

        foreach (var level in new[] { before, after })
        {
            var island = level.Transform.FindDeep("Island")!.SceneObject.Get<MeshRenderer>()!;
            Assert.Equal(Grass, SurfaceColor(island, MeshBuilder.GrassColor));
            Assert.Equal(Dirt, SurfaceColor(island, MeshBuilder.DirtColor));
            // Asks slot 0's material for the dirt colour directly, without going through the
            // sub-mesh lookup in SurfaceColor.
            Assert.Equal(Dirt, island.MaterialForDrawing(0)!.GetColor(Constants.DirtColorProp));

            var tree = level.Transform.FindDeep("Tree 0")!.SceneObject.Get<MeshRenderer>()!;
            Assert.Equal(Leaves, SurfaceColor(tree, MeshBuilder.BaseColor));
            var tuft = level.Transform.FindDeep("Tuft 0")!.SceneObject.Get<MeshRenderer>()!;
            Assert.Equal(Grass, SurfaceColor(tuft, MeshBuilder.GrassColor));
        }
    }

    [Fact]
    public void ApplyPlatformColors_SecondSet_ReplacesTheFirst()
    {
        using var host = new HeadlessHost();
        var materials = new SurroundingsMaterials();
        var manager = new SceneObject("Palettes").Add<PalleteManager>();
        materials.AssignTo(manager);
        var sets = SurroundingsSets.Build(materials);

        manager.ApplyPlatformColors(sets[0]);
        manager.ApplyPlatformColors(sets[1]);

        Assert.Equal(sets[1].PlatformGrassColor, materials.PlatformGrass.GetColor(Constants.GrassColorProp));
        Assert.Equal(sets[1].PlatformDirtColor, materials.UnderPlatformGrass.GetColor(Constants.DirtColorProp));
        Assert.Equal(sets[1].TreeLeavesColor, materials.TreeLeaves.GetColor(Constants.BaseColorProp));
        // Guards the test itself: if both sets had the same grass, the grass check above would
        // pass even when the second call did nothing.
        Assert.NotEqual(sets[0].PlatformGrassColor, sets[1].PlatformGrassColor);
    }

    [Fact]
    public void SetColor_SelectsThePaletteAndChangesNoMaterial()
    {
        using var host = new HeadlessHost();
        var materials = new SurroundingsMaterials();
        var player = new Material("mage", ColorRgba.FromBytes(1, 2, 3));
        var manager = new SceneObject("Palettes").Add<PalleteManager>();
        materials.AssignTo(manager);
        manager.PlayerMat = player;
        manager.Palletes = SurroundingsSets.Palletes();
        // Versions are read after all the setup, so a difference later can only come from
        // SetColor.
        int playerVersion = player.Version, grassVersion = materials.PlatformGrass.Version;

        manager.SetColor(2);

        Assert.Same(manager.Palletes[2], manager.CurrentPallete);
        Assert.Equal(4, manager.palletesCount);
        Assert.Equal(playerVersion, player.Version);
        Assert.Equal(grassVersion, materials.PlatformGrass.Version);
    }

    /// <summary>
    /// The four palettes have indices 0 to 3, so -1 and 4 are the nearest invalid values on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void SetColor_KeepsTheCurrentPaletteAndSaysSo_WhenTheIndexIsOutOfRange(int index)
    {
        using var host = new HeadlessHost();
        var manager = new SceneObject("Palettes").Add<PalleteManager>();
        manager.Palletes = SurroundingsSets.Palletes();
        // Picks index 1 first, so that keeping the current palette can be told apart from falling
        // back to none or to the first.
        manager.SetColor(1);

        manager.SetColor(index);

        Assert.Same(manager.Palletes[1], manager.CurrentPallete);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"palette {index}", StringComparison.Ordinal));
    }

    [Fact]
    public void SetRandomColors_PicksEveryPaletteOverManyDraws()
    {
        using var host = new HeadlessHost();
        // A fixed seed makes the draws repeatable. With even odds, 60 draws would miss a given
        // palette with a chance of 0.75^60, about 3 in 100 million.
        host.Engine.Random.Seed(7);
        var manager = new SceneObject("Palettes").Add<PalleteManager>();
        manager.Palletes = SurroundingsSets.Palletes();
        var seen = new HashSet<ColorPallete>();
        for (int i = 0; i < 60; i++)
        {
            manager.SetRandomColors();
            seen.Add(manager.CurrentPallete!);
        }

        Assert.Equal(4, seen.Count);
    }

    private static SurroundingData Surroundings(ColorRgba grass, ColorRgba dirt, ColorRgba leaves)
    {
        var data = SceneObject.CreateTemplate("Test surroundings").Add<SurroundingData>();
        data.PlatformGrassColor = grass;
        data.PlatformDirtColor = dirt;
        data.TreeLeavesColor = leaves;
        return data;
    }

    // What a part of the mesh that asks for this colour is drawn with.
    private static ColorRgba SurfaceColor(MeshRenderer renderer, string property)
    {
        int id = MaterialPropertyIds.IdOf(property);
        // Goes from the property to the first sub-mesh that asks for it, then to that part's
        // material slot, because the parts of one mesh can use different materials. The island is
        // looked up twice this way, once for grass and once for dirt.
        foreach (var part in renderer.Mesh!.SubMeshes)
        {
            if (part.ColorPropertyId == id)
            {
                return renderer.MaterialForDrawing(part.MaterialSlot)!.GetColorOrMain(id);
            }
        }

        // Throws instead of returning a default colour, so a mesh that lost its grass or dirt part
        // fails with its own name in the message.
        throw new InvalidOperationException($"{renderer.Mesh.Name} has no part asking for {property}");
    }
}
