/*
 * Checks the shipped hazard content: the templates themselves, where layouts and combinations
 * place them, and which spells set them off. The tests share one lazily built library and
 * catalogue and search its templates with inactive objects included. Two go further: one boots the
 * game and loads each catalogue level to compare real positions, and one builds the hazard
 * templates afresh to inspect their parts. The helpers collect hazard types, footprints and
 * activation lists from a hierarchy.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Hazards;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Hazards;

/// <summary>The hazards as the game ships them: in its catalogue, its layouts and its combinations.</summary>
public sealed class HazardContentTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the content is held in a static
    /// field and built once, on first use. Tests share these objects and must leave them unchanged.
    /// </summary>
    private static readonly Lazy<(ContentLibrary Library, LevelData Catalogue)> Game = new(() =>
    {
        var library = ContentBuilder.Build();
        return (library, library.LoadCatalogue(Path.Combine(AppContext.BaseDirectory, "assets", "levels.json")));
    });

    [Fact]
    public void EveryHazard_StandsInAtLeastTwoCatalogueEntries()
    {
        var (_, catalogue) = Game.Value;
        var entriesWith = new Dictionary<Type, int>();
        foreach (var entry in catalogue.levels)
        {
            // A set per entry makes a hazard count once for that entry, however often it stands
            // there. An entry with barrels in its layout and in two combinations adds 1 to the
            // barrel's total, not 3.
            var kinds = new HashSet<Type>();
            // An entry stores indices: levelPattern picks the layout and each combination number
            // picks a group, so both lists have to be searched to see what the level contains.
            Collect(catalogue.levelPlatforms[entry.levelPattern], kinds);
            foreach (int combination in entry.combinations)
            {
                Collect(catalogue.combinations[combination], kinds);
            }

            foreach (var kind in kinds)
            {
                entriesWith[kind] = entriesWith.GetValueOrDefault(kind) + 1;
            }
        }

        // The types are listed by hand so that a hazard found in no entry is reported with a count
        // of 0; going through the dictionary would pass over it.
        Type[] hazards = [typeof(TeslaCoil), typeof(WireController), typeof(Barrel), typeof(FallingPlatformPole), typeof(FallingPlatform), typeof(FractureController)];
        Assert.All(hazards, h => Assert.True(entriesWith.GetValueOrDefault(h) >= 2, $"{h.Name} is in {entriesWith.GetValueOrDefault(h)} entries"));
        Assert.True(catalogue.levels.Count(e => WetOnlyCoils(catalogue, e) > 0) >= 2, "the coil that shocks only wet enemies stands in two entries");
    }

    [Fact]
    public void TheLayoutTable_NamesLayoutsThatExist_IslandByIsland_AndEveryHazardStandsOnItsGround()
    {
        var (library, _) = Game.Value;
        foreach (var (name, islands) in LayoutHazards.Dressed)
        {
            // The table refers to layouts by name, so a renamed layout would lose its hazards. The
            // lookup turns that into a failure that gives the name.
            var layout = library.Find(name);
            Assert.True(layout is not null, $"no layout is named {name}");
            var pieces = new List<PlatformHolder>();
            layout.FindAllInDescendants(pieces, includeInactive: true);
            // The table addresses islands by index in search order, so its island count must match
            // the pieces found or spots would belong to the wrong island.
            Assert.Equal(pieces.Count, islands);
            for (int i = 0; i < pieces.Count; i++)
            {
                // Two limits apply: each coordinate stays below 3.3, and the two together below
                // 3.6 * 1.41, about 5.08, which cuts off the corners. A spot at (3, 2) passes with
                // a sum of 5, while (3, 3) fails with 6 although each coordinate is within its own
                // limit.
                foreach (var spot in LayoutHazards.For(name, i))
                {
                    // Inside the walkable top (an octagon of half-width 3.6 on a round island).
                    Assert.True(float.Abs(spot.At.X) + float.Abs(spot.At.Z) < 3.6f * 1.41f && float.Abs(spot.At.X) < 3.3f && float.Abs(spot.At.Z) < 3.3f, $"{name} island {i}: {spot.Kind} at {spot.At} is off its ground");
                }
            }
        }
    }

    /// <summary>
    /// Dressing is compared with hazards in loaded levels and not in templates, because hazards
    /// from a combination share an island with the layout's own once the level is built.
    /// </summary>
    [Fact]
    public void NoTreeOrRock_StandsWhereAHazardDoes_OnAnyLevelOfTheCatalogue()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        int levels = Game.Value.Catalogue.levels.Count;
        for (int entry = 0; entry < levels; entry++)
        {
            // The index is stored before the load that reads it, and one step follows so that the
            // scene is in place before islands are looked up.
            host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, entry);
            host.Engine.LoadScene(0);
            host.Step();
            var islands = new List<PlatformHolder>();
            host.Engine.FindAll(islands);
            foreach (var island in islands)
            {
                var dressing = Dressing(island.Transform);
                foreach (var hazard in HazardFootprints(island.Transform))
                {
                    foreach (var piece in dressing)
                    {
                        // Height is left out and just the ground distance counts, which must be
                        // more than 1 unit. A tree offset by (0.6, 0.6) is about 0.85 away and
                        // fails.
                        var off = piece.Position - hazard;
                        Assert.True(new Vector2(off.X, off.Z).Length() > 1.0f, $"level {entry + 1}, {island.Name}: {piece.SceneObject.Name} stands in the hazard at {hazard}");
                    }
                }
            }
        }
    }

    // The visible trees and rocks standing on an island.
    private static List<Transform> Dressing(Transform island) =>
        [.. Enumerable.Range(0, island.ChildCount).Select(island.GetChild).Where(c => c.SceneObject.ActiveSelf && (c.SceneObject.Name.StartsWith("Tree ", StringComparison.Ordinal) || c.SceneObject.Name.StartsWith("Rock ", StringComparison.Ordinal)))];

    // Where the hazards on an island (its own and its combination's) stand on the ground: a wire by its posts.
    private static IEnumerable<Vector3> HazardFootprints(Transform island)
    {
        // The roots are gathered first and then turned into points, because one hazard may give
        // more than one: two for a wire, one for any other.
        var roots = new List<Transform>();
        Collect(island, roots);
        foreach (var root in roots)
        {
            if (root.SceneObject.Name is nameof(HazardKind.Wire) or nameof(HazardKind.WireShockingAll))
            {
                yield return root.Find("PostL")!.Position;
                yield return root.Find("PostR")!.Position;
            }
            else
            {
                yield return root.Position;
            }
        }

        // Walks down from the island and stops at the first object named after a hazard kind, so
        // parts inside a hazard are not taken for further hazards. Other objects are searched
        // deeper, which is how hazards inside a combination are reached.
        static void Collect(Transform at, List<Transform> roots)
        {
            for (int i = 0; i < at.ChildCount; i++)
            {
                var child = at.GetChild(i);
                if (Enum.TryParse<HazardKind>(child.SceneObject.Name, out var kind))
                {
                    // A hanging platform is recognised but gives no footprint, and its children
                    // are not searched either, so this test puts no limit on dressing near it.
                    if (kind != HazardKind.HangingPlatform)
                    {
                        roots.Add(child);
                    }
                }
                else
                {
                    Collect(child, roots);
                }
            }
        }
    }

    [Fact]
    public void Wires_AreInsideCombinations_AndArmWhenTheirSegmentStarts()
    {
        var (library, catalogue) = Game.Value;
        // A wire is armed at the start of its segment and shocks enemies of its own combination,
        // so one placed directly in a layout would have no enemies to belong to.
        foreach (var layout in catalogue.levelPlatforms)
        {
            Assert.Null(layout.FindInDescendants<WireController>(includeInactive: true));
        }

        var wired = catalogue.combinations.Where(c => c.FindInDescendants<WireController>(includeInactive: true) is not null).ToList();
        // Asking for at least two wired combinations also keeps the check over the whole list
        // below from passing on an empty one.
        Assert.True(wired.Count >= 2);
        Assert.Contains(wired, c => c.FindInDescendants<WireController>()!.hitAllEnemiesOnSecondHit);
        // The interface is what lets the start of a segment reach the wire, so it is checked on
        // the component in each wired combination.
        Assert.All(wired, c => Assert.IsAssignableFrom<IActivateableOnSegmentStart>(c.FindInDescendants<WireController>()));
        Assert.NotNull(library.Find(HazardCombinations.PairWire));
    }

    [Fact]
    public void HangingPlatforms_HangOverWhereTheEnemiesStand_AndEveryHazardsSpellsAreTheGamesOwn()
    {
        var (library, catalogue) = Game.Value;
        int platforms = 0;
        foreach (var layout in catalogue.levelPlatforms)
        {
            var found = new List<FallingPlatform>();
            layout.FindAllInDescendants(found, includeInactive: true);
            foreach (var platform in found)
            {
                // The platform and the enemies' standing point both hang below the same island, so
                // the search goes up to the island and down again to the segment.
                var island = platform.FindInAncestors<PlatformHolder>(includeInactive: true)!;
                var segment = island.FindInDescendants<SegmentController>(includeInactive: true)!;
                // Both points are taken into the island's own space, so the island's place and
                // turn within the layout do not affect the comparison.
                var over = ToIsland(island, platform.Transform.Position);
                var stand = ToIsland(island, segment.combinationPos!.Position);
                Assert.InRange(float.Abs(over.X - stand.X), 0f, 0.5f);
                // The order of the subtraction matters: the platform may hang up to 1.2 units
                // short of the standing point along Z, but not beyond it. A stand at 1.0 and a
                // platform at 0.2 give 0.8 and pass; swapped, they give -0.8 and fail.
                Assert.InRange(stand.Z - over.Z, 0f, 1.2f);
                Assert.InRange(over.Y, 2f, 3.5f);
                // A kinematic body is what holds the platform up until a pole is cut.
                Assert.True(platform.Get<PhysicsBody>()!.Kinematic);
                platforms++;
            }
        }

        // Without this floor the range checks above would pass on a catalogue with no platforms at
        // all.
        Assert.True(platforms >= 3);
        // Spells are compared by exact type, the way a hazard tells its kinds apart, so a list may
        // refer to another instance of the same spell.
        var gameSpells = library.Spells!.All.Select(s => s.GetType()).ToHashSet();
        foreach (var template in catalogue.levelPlatforms.Concat(catalogue.combinations))
        {
            foreach (var kinds in ActivationLists(template))
            {
                // An empty list would satisfy the check that follows, yet leave a hazard that its
                // listed spells could not set off.
                Assert.NotEmpty(kinds);
                Assert.All(kinds, k => Assert.Contains(k.GetType(), gameSpells));
            }
        }
    }

    [Fact]
    public void Models_ReadAsWhatTheyAre_ArcsOnAChildAndBreakablesInRealBodies()
    {
        // Builds its own templates, apart from the shared library, so the raw hazard models can be
        // looked up by name.
        var hazards = new HazardsContent(SpellsContent.Build());
        // Building the dictionary throws if two templates share a name, so names are proved unique
        // here as well.
        var templates = hazards.BuildTemplates().ToDictionary(t => t.Name);

        // An arc's line goes with its root: the line sits on a child, never on the root itself.
        Assert.Null(hazards.ArcTemplate.Get<Electric>());
        Assert.NotNull(hazards.ArcTemplate.FindInDescendants<Electric>());
        Assert.Equal(MaterialBlend.Additive, hazards.LightningMaterial.Blend);
        Assert.NotNull(hazards.LightningMaterial.GetTexture(Material.MainTextureId));
        Assert.True(hazards.ArcTemplate.FindInDescendants<LineRenderer>()!.Width >= 0.3f, "thick enough to see on a phone-sized window");

        var coil = templates[nameof(HazardKind.TeslaCoil)].FindInDescendants<TeslaCoil>()!;
        Assert.True(coil.longRangeTeaseStartPoint!.SceneObject.Get<MeshRenderer>()!.SharedMaterial!.Unlit, "the tip glows");
        Assert.True(coil.longRangeTeaseStartPoint.Position.Y > 2f);

        var barrel = templates[nameof(HazardKind.Barrel)].FindInDescendants<Barrel>()!;
        var shell = barrel.SceneObject.FindInDescendants<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.True(shell.R > 0.7f && shell.G < 0.3f && shell.B < 0.3f, "a red barrel");
        // At 60 frames a second, 0.25 s is 15 frames of fuse.
        Assert.True(barrel.explosionDelayTime >= 0.25f, "long enough a fuse for its flash to be seen");

        foreach (var kind in new[] { HazardKind.Crate, HazardKind.Crystal })
        {
            var prop = templates[kind.ToString()].FindInDescendants<FractureController>()!;
            // This is the unbroken state: the whole model is on and the fractured one off.
            // Breaking the prop swaps the two, so a template saved the other way round would start
            // in pieces.
            Assert.True(prop.deactivate!.ActiveSelf);
            Assert.False(prop.activate!.ActiveSelf);
            Assert.NotNull(prop.deactivate.FindInDescendants<MeshRenderer>());
            // Each direct child of the holder is one fragment and needs its body, collider and
            // mesh on that same object, since they are looked up there and not further down.
            for (int i = 0; i < prop.fracturesHolder!.ChildCount; i++)
            {
                var fragment = prop.fracturesHolder.GetChild(i).SceneObject;
                Assert.NotNull(fragment.Get<PhysicsBody>());
                Assert.NotNull(fragment.Get<Collider>());
                Assert.NotNull(fragment.Get<MeshRenderer>());
            }
        }

        var platform = templates[nameof(HazardKind.HangingPlatform)].FindInDescendants<FallingPlatform>()!;
        // Kinematic shreds stay with the hanging platform; the shatter is what sets them free.
        Assert.All(platform.shreds, s => Assert.True(s.Kinematic));
        var ropes = templates[nameof(HazardKind.HangingPlatform)].FindInDescendants<FallingPlatformPole>()!.ropes;
        Assert.Equal(4, ropes.Length);
        // SharedMaterial is read instead of Material because the latter may hand out a copy for
        // the line, and the check is that ropes and arcs use the same instance.
        Assert.All(ropes, r => Assert.Same(hazards.LightningMaterial, r.Get<LineRenderer>()!.SharedMaterial));
    }

    /// <summary>
    /// Adds the hazard types found anywhere below the template to the caller's set. The caller
    /// passes the same set for the layout and its combinations, so the results merge without
    /// duplicates.
    /// </summary>
    private static void Collect(SceneObject template, HashSet<Type> kinds)
    {
        var components = new List<Component>();
        template.FindAllInDescendants(components, includeInactive: true);
        foreach (var c in components)
        {
            if (c is TeslaCoil or WireController or Barrel or FallingPlatformPole or FallingPlatform or FractureController)
            {
                kinds.Add(c.GetType());
            }
        }
    }

    /// <summary>
    /// Looks just at the layout of the entry, so a coil in a combination is not counted. The caller
    /// needs to know only whether the result is above zero.
    /// </summary>
    private static int WetOnlyCoils(LevelData catalogue, LevelType entry)
    {
        var coils = new List<TeslaCoil>();
        catalogue.levelPlatforms[entry.levelPattern].FindAllInDescendants(coils, includeInactive: true);
        return coils.Count(c => c.hitOnlyWetEnemies);
    }

    /// <summary>
    /// Yields one list per hazard that has one. Platforms and fracture props are passed over: the
    /// first is released by its pole, and the second breaks at any spell.
    /// </summary>
    private static IEnumerable<List<ElementalProjectile>> ActivationLists(SceneObject template)
    {
        var components = new List<Component>();
        template.FindAllInDescendants(components, includeInactive: true);
        foreach (var c in components)
        {
            switch (c)
            {
                case TeslaCoil coil:
                    yield return coil.activationAttacks;
                    break;
                case WireController wire:
                    yield return wire.activationAttacks;
                    break;
                case Barrel barrel:
                    yield return barrel.activationAttacks;
                    break;
                case FallingPlatformPole pole:
                    yield return pole.activationAttacks;
                    break;
            }
        }
    }

    /// <summary>
    /// Undoes the island's position, rotation and scale, so the result can be compared with
    /// distances measured on the island itself.
    /// </summary>
    private static Vector3 ToIsland(PlatformHolder island, Vector3 world) => island.Transform.InverseTransformPoint(world);
}
