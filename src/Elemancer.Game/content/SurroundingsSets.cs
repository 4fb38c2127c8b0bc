/*
 * Builds one scene template per mood, holding its ground colours, its atmosphere and the scenery
 * around the play path, and supplies the mage's palettes. Build calls Set once per mood; Set fills
 * the template with islands, floating rocks and clouds, all placed from one seeded generator. Each
 * piece is also listed with a radius in the template's clearance component. Island and rock meshes
 * draw with the shared world materials, so a set's own ground colours are only stored as data
 * here. SetUp hands those materials and the palettes to the palette manager.
 */
using System.Numerics;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Content;

/// <summary>
/// The surroundings sets (background islands, floating rocks and clouds around the play path, with the
/// grass, dirt and leaves colours and the sky of each mood) and the mage's palettes.
/// </summary>
public static class SurroundingsSets
{
    /// <summary>
    /// The name becomes the template object's name, which WorldPictures also builds its picture
    /// names from.
    /// </summary>
    public const string Meadow = "Meadow";
    public const string Autumn = "Autumn";
    public const string Snow = "Snow";
    public const string Dusk = "Dusk";

    // Out where only a layout that turns or looks back sees them.
    private static readonly Vector3[] FarIslands =
    [
        new(46f, -7f, 18f), new(52f, -4f, 52f), new(-46f, -6f, 28f), new(-52f, -3f, 62f), new(30f, -9f, -28f), new(-28f, -8f, -24f),
    ];

    /// <summary>
    /// One material serves the clouds of all sets. It is not among those AssignTo hands to the
    /// palette manager.
    /// </summary>
    private static readonly Material Cloud = new("cloud", ColorRgba.FromBytes(250, 252, 255, 230)) { Blend = MaterialBlend.Transparent };

    /// <summary>Every set, in catalogue order: the index is a catalogue entry's surroundings number.</summary>
    public static SurroundingData[] Build(SurroundingsMaterials materials)
    {
        // Each call makes new templates. The seeds 1 to 4 must stay distinct, or two moods would
        // get the same arrangement of scenery.
        ArgumentNullException.ThrowIfNull(materials);
        return
        [
            Set(materials, Meadow, 1, Rgb(112, 200, 72), Rgb(134, 90, 58), Rgb(62, 160, 70), Rgb(92, 158, 224), Rgb(212, 232, 245), Rgb(200, 225, 242), Rgb(255, 244, 226)),
            Set(materials, Autumn, 2, Rgb(176, 180, 70), Rgb(128, 78, 48), Rgb(232, 120, 40), Rgb(120, 150, 206), Rgb(250, 222, 180), Rgb(240, 214, 182), Rgb(255, 226, 190)),
            Set(materials, Snow, 3, Rgb(236, 244, 250), Rgb(140, 146, 168), Rgb(44, 110, 84), Rgb(120, 160, 210), Rgb(226, 236, 248), Rgb(218, 230, 244), Rgb(240, 246, 255)),
            Set(materials, Dusk, 4, Rgb(70, 170, 140), Rgb(96, 62, 92), Rgb(210, 90, 150), Rgb(58, 48, 120), Rgb(250, 160, 130), Rgb(214, 140, 150), Rgb(255, 200, 170)),
        ];
    }

    /// <summary>The mage's palettes, one per world, indexed by a catalogue entry's palette number.</summary>
    public static List<ColorPallete> Palletes() =>
    [
        new ColorPallete { PlayerColor = Rgb(94, 70, 190), PlayerEmission = Rgb(140, 120, 255) },
        new ColorPallete { PlayerColor = Rgb(40, 120, 170), PlayerEmission = Rgb(90, 210, 255) },
        new ColorPallete { PlayerColor = Rgb(170, 50, 70), PlayerEmission = Rgb(255, 150, 90) },
        new ColorPallete { PlayerColor = Rgb(52, 44, 110), PlayerEmission = Rgb(255, 190, 120) },
    ];

    /// <summary>Gives the scene's palette manager the palettes and the shared world materials it recolours.</summary>
    public static void SetUp(PalleteManager manager, SurroundingsMaterials materials)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(materials);
        // The materials passed here must be the instance the sets were built with; otherwise the
        // manager would hold materials that the islands do not draw with.
        manager.Palletes = Palletes();
        materials.AssignTo(manager);
    }

    /// <summary>
    /// The seven colours share one type, so swapped arguments still compile: the order is grass,
    /// dirt, leaves, sky top, sky horizon, fog, light.
    /// </summary>
    private static SurroundingData Set(
        SurroundingsMaterials materials,
        string name,
        int seed,
        ColorRgba grass,
        ColorRgba dirt,
        ColorRgba leaves,
        ColorRgba skyTop,
        ColorRgba skyHorizon,
        ColorRgba fog,
        ColorRgba light)
    {
        var root = SceneObject.CreateTemplate(name);
        var data = root.Add<SurroundingData>();
        data.PlatformGrassColor = grass;
        data.PlatformDirtColor = dirt;
        data.TreeLeavesColor = leaves;
        var sky = root.Add<SurroundingAtmosphere>();
        sky.SkyTop = skyTop;
        sky.SkyHorizon = skyHorizon;
        sky.FogColor = fog;
        // The stored light is dimmed to 0.85 of the colour given, so the value in Build is not
        // what readers of LightColor see.
        sky.LightColor = light.Scaled(0.85f);

        // Background islands on both sides of the path, far ahead and, for layouts that turn, farther out on
        // the sides and behind; fog fades the far ones. The clearance hides whatever a layout runs into.
        var clearance = root.Add<SurroundingClearance>();
        // All scenery draws come from this generator in order, so a draw added early moves every
        // later piece of the set.
        var random = new Random(seed * 101);
        int index = 0;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < 5; k++)
            {
                // Steps of 22 with up to 10 of jitter keep the five islands of a side in order:
                // the first lies between z -10 and 0, the last between 78 and 88. Their centres
                // stay 20 to 38 out from the path.
                float z = -10f + (k * 22f) + ((float)random.NextDouble() * 10f);
                float x = side * (20f + ((float)random.NextDouble() * 18f));
                float y = -9f + ((float)random.NextDouble() * 12f);
                float radius = 3.5f + ((float)random.NextDouble() * 4.5f);
                // Arguments are evaluated left to right, so the name uses the index before the
                // increment and the seed the one after: in Meadow, island 0 gets seed 1001.
                AddBackgroundIsland(materials, clearance, $"Background island {index++}", new Vector3(x, y, z), radius, (seed * 1000) + index);
            }
        }

        // Two large islands at fixed spots, far below the path; they take no draws from this
        // generator.
        AddBackgroundIsland(materials, clearance, $"Background island {index++}", new Vector3(-6f, -16f, 120f), 12f, (seed * 1000) + index);
        AddBackgroundIsland(materials, clearance, $"Background island {index++}", new Vector3(14f, -22f, 70f), 9f, (seed * 1000) + index);
        foreach (var far in FarIslands)
        {
            // The radius is drawn before the height offset in the next call; swapping the two
            // would change every far island.
            float radius = 6f + ((float)random.NextDouble() * 4f);
            AddBackgroundIsland(materials, clearance, $"Background island {index++}", far + new Vector3(0f, (float)random.NextDouble() * 4f, 0f), radius, (seed * 1000) + index);
        }

        // Small rocks drifting in the gaps below the path.
        for (int k = 0; k < 8; k++)
        {
            var rock = new SceneObject($"Floating rock {k}", root.Transform);
            // Rocks are spaced 11 apart from z -4 to 73, within 12 of the centre line and 6 to 12
            // below it.
            rock.Transform.LocalPosition = new Vector3(((float)random.NextDouble() * 24f) - 12f, -6f - ((float)random.NextDouble() * 6f), (k * 11f) - 4f);
            rock.Transform.LocalRotation = Rotations.FromEuler((float)random.NextDouble() * 40f, (float)random.NextDouble() * 360f, 0f);
            var r = rock.Add<MeshRenderer>();
            r.Mesh = MeshBuilder.Island((seed * 300) + k, 0.6f + ((float)random.NextDouble() * 0.8f), 0.8f, 6);
            r.SetSharedMaterials(materials.PlatformGrass, materials.UnderPlatformGrass);
            clearance.pieces.Add(rock.Transform);
            // The fixed 1.5 covers the largest rock, whose mesh radius stays below 1.4.
            clearance.radii.Add(1.5f);
        }

        // Clouds: a few flattened puffs, above and below the islands.
        var puff = MeshBuilder.Sphere(1f, 5, 8);
        // The seven clouds share the single puff mesh made above; size and shape come from each
        // part's scale.
        for (int k = 0; k < 7; k++)
        {
            var cloud = new SceneObject($"Cloud {k}", root.Transform);
            float side = k % 2 == 0 ? -1f : 1f;
            // Sides alternate, and clouds 0, 3 and 6 hang low, from -14 to -10, while the others
            // float between 9 and 13.
            cloud.Transform.LocalPosition = new Vector3(side * (10f + ((float)random.NextDouble() * 22f)), (k % 3 == 0 ? -14f : 9f) + ((float)random.NextDouble() * 4f), (k * 16f) - 6f);
            for (int p = 0; p < 3; p++)
            {
                var part = new SceneObject($"Puff {p}", cloud.Transform);
                part.Transform.LocalPosition = new Vector3((p - 1) * 1.9f, p == 1 ? 0.5f : 0f, 0f);
                // The middle puff is larger and raised by 0.5, and each is squashed to 0.55 of its
                // width in height.
                float s = p == 1 ? 2.4f : 1.7f;
                part.Transform.LocalScale = new Vector3(s, s * 0.55f, s * 0.8f);
                var r = part.Add<MeshRenderer>();
                r.Mesh = puff;
                r.SharedMaterial = Cloud;
            }

            // The outer puffs sit 1.9 from the centre at scale 1.7, so with a unit sphere the
            // cloud reaches 3.6 sideways, inside the 4.5 recorded below.
            clearance.pieces.Add(cloud.Transform);
            clearance.radii.Add(4.5f);
        }

        return data;
    }

    /// <summary>
    /// Hangs a holder under the template's root and builds the body and its dressing inside it, so
    /// the whole island moves as one piece and clearance needs only the holder.
    /// </summary>
    private static void AddBackgroundIsland(SurroundingsMaterials materials, SurroundingClearance clearance, string name, Vector3 at, float radius, int seed)
    {
        var holder = new SceneObject(name, clearance.Transform);
        // The two lists are matched by index, so each piece added needs exactly one radius added
        // with it.
        clearance.pieces.Add(holder.Transform);
        clearance.radii.Add(radius);
        holder.Transform.LocalPosition = at;
        SurroundingsDressing.Island(materials, holder.Transform, "Body", seed, radius, radius * 1.1f);
        // The same seed shapes the body and its dressing. The remainder gives 2 to 4 trees: seed
        // 1001 leaves 2, so 4 trees. Nobody plays on these islands, so the middle is not kept
        // clear.
        SurroundingsDressing.Dress(materials, holder.Transform, seed, radius, trees: 2 + (seed % 3), rocks: 1, keepMiddleClear: false);
    }

    private static ColorRgba Rgb(byte r, byte g, byte b) => ColorRgba.FromBytes(r, g, b);
}
