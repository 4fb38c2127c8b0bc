/*
 * Builds seeded island scenery as child objects: a grass-topped body, then trees, rocks and grass
 * tufts placed on it. Island makes only the body; Dress scatters pieces in a ring around the
 * island's centre, with Scatter picking each spot, while DressStrip sets them along the two long
 * edges. Positions are local to the parent transform, so the caller places that transform and the
 * pieces follow. Materials come from the passed set by reference and all tufts share one mesh, so
 * a change to either shows on every piece using it.
 */
using System.Numerics;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Content;

/// <summary>Island pieces shared by layouts and surroundings: an island body, trees, rocks and grass tufts, all on the shared world materials.</summary>
public static class SurroundingsDressing
{
    /// <summary>
    /// Both prefixes are taken from DressingClearance, so the object names given here stay in step
    /// with the constants held there.
    /// </summary>
    private const string TreePrefix = DressingClearance.TreePrefix;
    private const string RockPrefix = DressingClearance.RockPrefix;

    /// <summary>An island body under <paramref name="parent"/>: grass top at the parent's y, dirt tapering below.</summary>
    public static MeshRenderer Island(SurroundingsMaterials materials, Transform parent, string name, int seed, float radius, float depth)
    {
        ArgumentNullException.ThrowIfNull(materials);
        var island = new SceneObject(name, parent);
        var renderer = island.Add<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Island(seed, radius, depth);
        renderer.SetSharedMaterials(materials.PlatformGrass, materials.UnderPlatformGrass);
        renderer.ReceivesBlobShadows = true;
        return renderer;
    }

    /// <summary>Trees, rocks and grass tufts scattered on an island top, kept clear of the middle strip where the play happens.</summary>
    public static void Dress(SurroundingsMaterials materials, Transform island, int seed, float radius, int trees, int rocks, bool keepMiddleClear)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(island);
        // One generator feeds every draw below in sequence, so a seed repeats the same island.
        // Adding, removing or reordering a draw shifts everything after it; one more tree, for
        // example, also moves the rocks and tufts.
        var random = new Random(seed);
        for (int t = 0; t < trees; t++)
        {
            var at = Scatter(random, radius, keepMiddleClear);
            var tree = new SceneObject($"{TreePrefix}{t}", island);
            tree.Transform.LocalPosition = at;
            tree.Transform.LocalRotation = Rotations.FromEuler(0f, (float)random.NextDouble() * 360f, 0f);
            var r = tree.Add<MeshRenderer>();
            // The mesh seed mixes the island seed with the index, so neighbours differ: island
            // seed 2 gives tree seeds 62, 63, 64. The size runs from 1.6 up to 3.0.
            r.Mesh = MeshBuilder.Tree((seed * 31) + t, 1.6f + ((float)random.NextDouble() * 1.4f));
            r.SetSharedMaterials(materials.Trunk, materials.TreeLeaves);
            r.CastsBlobShadow = true;
        }

        for (int k = 0; k < rocks; k++)
        {
            var at = Scatter(random, radius, keepMiddleClear);
            var rock = new SceneObject($"{RockPrefix}{k}", island);
            // Scatter returns y 0.04, so the rock's origin ends at -0.01, just under the island's
            // top.
            rock.Transform.LocalPosition = at - new Vector3(0f, 0.05f, 0f);
            rock.Transform.LocalRotation = Rotations.FromEuler(0f, (float)random.NextDouble() * 360f, 0f);
            var r = rock.Add<MeshRenderer>();
            r.Mesh = MeshBuilder.Rock((seed * 17) + k, 0.5f + ((float)random.NextDouble() * 0.6f));
            r.SharedMaterial = materials.Stone;
        }

        // The upper bound of Next is exclusive, so this gives 2 to 4 tufts.
        int tufts = 2 + random.Next(3);
        for (int k = 0; k < tufts; k++)
        {
            var at = Scatter(random, radius, keepMiddleClear);
            var tuft = new SceneObject($"Tuft {k}", island);
            tuft.Transform.LocalPosition = at;
            var r = tuft.Add<MeshRenderer>();
            r.Mesh = TuftMesh;
            r.SharedMaterial = materials.PlatformGrassOnly;
        }
    }

    /// <summary>Tufts and pebbles along both edges of a strip island, leaving its middle free for the enemies' file.</summary>
    public static void DressStrip(SurroundingsMaterials materials, Transform island, int seed, float halfWidth, float halfLength)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(island);
        var random = new Random(seed);
        int tufts = 4 + random.Next(3);
        for (int k = 0; k < tufts; k++)
        {
            // Even tufts go to the left edge and odd ones to the right, so both sides are filled
            // whatever the count; only the place along the length is random, within 90% of
            // halfLength.
            float side = k % 2 == 0 ? -1f : 1f;
            var tuft = new SceneObject($"Tuft {k}", island);
            tuft.Transform.LocalPosition = new Vector3(side * halfWidth, 0.04f, ((float)random.NextDouble() * 2f - 1f) * halfLength * 0.9f);
            var r = tuft.Add<MeshRenderer>();
            r.Mesh = TuftMesh;
            r.SharedMaterial = materials.PlatformGrassOnly;
        }

        for (int k = 0; k < 2; k++)
        {
            var pebble = new SceneObject($"{RockPrefix}{k}", island);
            // The two pebbles sit on opposite edges at different distances, -0.6 and 0.5 of
            // halfLength, so they never face each other.
            pebble.Transform.LocalPosition = new Vector3((k == 0 ? -1f : 1f) * halfWidth, -0.05f, (k == 0 ? -0.6f : 0.5f) * halfLength);
            pebble.Transform.LocalRotation = Rotations.FromEuler(0f, (float)random.NextDouble() * 360f, 0f);
            var r = pebble.Add<MeshRenderer>();
            r.Mesh = MeshBuilder.Rock((seed * 17) + k, 0.35f + ((float)random.NextDouble() * 0.2f));
            r.SharedMaterial = materials.Stone;
        }
    }

    // Low cones in the grass colour: the grass-only surfaces the palette recolours too.
    private static readonly Mesh TuftMesh = BuildTuft();

    private static Mesh BuildTuft()
    {
        var parts = new MeshParts();
        (float R, float H, float X, float Z)[] blades = [(0.22f, 0.5f, 0f, 0f), (0.16f, 0.38f, 0.22f, 0.08f), (0.14f, 0.32f, -0.18f, 0.12f)];
        foreach (var (r, h, x, z) in blades)
        {
            // Each cone is raised by half its height, 0.25 for the tallest, which puts all bases
            // at y 0 as long as the cone mesh is centred on its origin.
            parts.Append(MeshBuilder.Cone(r, h, 5), Matrix4x4.CreateTranslation(x, h * 0.5f, z), null, 0, MeshBuilder.GrassColor);
        }

        return parts.Build("grass tuft");
    }

    /// <summary>
    /// Picks an angle and a distance as a fraction of the radius: 0.3 to 0.72 normally, 0.62 to
    /// 0.76 when the middle must stay clear. The clear strip runs along z, so a spot then also
    /// needs an x beyond 0.6 of the radius. Each try uses two draws.
    /// </summary>
    private static Vector3 Scatter(Random random, float radius, bool keepMiddleClear)
    {
        for (int attempt = 0; ; attempt++)
        {
            float a = (float)random.NextDouble() * float.Tau;
            float d = radius * (keepMiddleClear ? 0.62f + ((float)random.NextDouble() * 0.14f) : 0.3f + ((float)random.NextDouble() * 0.42f));
            var (sin, cos) = float.SinCos(a);
            var p = new Vector3(cos * d, 0.04f, sin * d);
            // The attempt limit ends the loop: the 26th try is taken even if it lies in the strip.
            // With radius 10, a spot at distance 7 and 45 degrees has x 4.95 and is retried.
            if (!keepMiddleClear || float.Abs(p.X) > radius * 0.6f || attempt > 24)
            {
                return p;
            }
        }
    }
}
