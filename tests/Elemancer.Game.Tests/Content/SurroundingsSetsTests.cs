/*
 * Checks that the surroundings sets differ in colour while sharing materials, and that placing one
 * changes the sky. The first test inspects the built templates; the second instantiates them one
 * after another in a headless host and reads the atmosphere after each.
 */
using Elemancer.Game.Content;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Content;

public sealed class SurroundingsSetsTests
{
    [Fact]
    public void Build_GivesSetsWithTheirOwnColours_AndIslandsOnTheSharedMaterials()
    {
        var materials = new SurroundingsMaterials();
        var sets = SurroundingsSets.Build(materials);

        Assert.True(sets.Length >= 2);
        Assert.Equal(sets.Length, sets.Select(s => (s.PlatformGrassColor, s.PlatformDirtColor, s.TreeLeavesColor)).Distinct().Count());
        foreach (var set in sets)
        {
            var renderers = new List<MeshRenderer>();
            set.SceneObject.FindAllInDescendants(renderers);
            // Compares references, not colours: an island with a copy of the material would look
            // right here but miss later changes to the shared one.
            Assert.Contains(renderers, r => ReferenceEquals(r.GetSharedMaterial(0), materials.PlatformGrass) && ReferenceEquals(r.GetSharedMaterial(1), materials.UnderPlatformGrass));
            Assert.Contains(renderers, r => ReferenceEquals(r.GetSharedMaterial(1), materials.TreeLeaves));
        }
    }

    [Fact]
    public void Instantiating_ASet_TintsTheSkyAndFog()
    {
        using var host = new HeadlessHost();
        var sets = SurroundingsSets.Build(new SurroundingsMaterials());
        // Fetched once before the loop, so the sets must change this same object.
        var atmosphere = host.Engine.GetSystem<RenderWorld>().Atmosphere;

        foreach (var set in sets)
        {
            // The tint is expected straight away, without a step of the host. Earlier sets are
            // left in place, so the newest must win.
            SceneObject.Instantiate(set);
            var sky = set.Get<SurroundingAtmosphere>()!;
            Assert.Equal(sky.SkyTop, atmosphere.SkyTop);
            Assert.Equal(sky.SkyHorizon, atmosphere.SkyHorizon);
            Assert.Equal(sky.FogColor, atmosphere.FogColor);
        }
    }
}
