using System.Numerics;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Content;

/// <summary>
/// Life around the play path, added to every surroundings set in that set's colours: crystals floating
/// beside the islands that spin while a run is on (and turn back on a retry), birds wandering a waypoint
/// graph in the sky, and a mountain range and a cloud band far ahead that follow the camera sideways.
/// </summary>
public static class LevelDressing
{
    /// <summary>Width of one backdrop tile; each backdrop is a tile with a copy on either side.</summary>
    public const float BackdropWidth = 240f;

    private static readonly Material BirdMaterial = new("bird", ColorRgba.FromBytes(54, 50, 66));
    private static readonly Mesh BirdBody = MeshBuilder.Sphere(0.12f, 3, 6);
    private static readonly Mesh Wing = WingMesh();

    // Beside the first islands, where the start view and the play view both see them.
    private static readonly Vector3[] CrystalSpots = [new(-7f, 2.2f, 4f), new(7.5f, 3f, 11f), new(-8f, 3.4f, 21f), new(8.5f, 2.6f, 31f), new(-7.5f, 3f, 44f)];

    // The sky loop the birds wander, above and beside the path.
    private static readonly Vector3[] BirdNodes = [new(-14f, 9f, 6f), new(-5f, 12f, 18f), new(9f, 10.5f, 12f), new(15f, 12f, 28f), new(5f, 13.5f, 38f), new(-11f, 11f, 32f), new(0f, 15f, 52f)];

    /// <summary>Dresses the set's template root; call once per set while the content is built.</summary>
    public static void AddTo(SurroundingData set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var root = set.SceneObject.Transform;
        var sky = set.SceneObject.Get<SurroundingAtmosphere>() ?? new SurroundingAtmosphere();
        AddBackdrop(root, "Mountains", MountainTexture(sky), new Vector3(0f, -4f, 230f), new Vector2(BackdropWidth, 40f), 0.92f);
        AddBackdrop(root, "Cloud band", CloudTexture(), new Vector3(0f, 22f, 150f), new Vector2(BackdropWidth, 26f), 0.7f);
        AddCrystals(root, set, sky);
        AddBirds(root, set.SceneObject.Name.Length);
    }

    private static void AddCrystals(Transform root, SurroundingData set, SurroundingAtmosphere sky)
    {
        var glow = ColorRgba.Lerp(set.TreeLeavesColor, sky.SkyTop, 0.45f).Scaled(1.35f).WithAlpha(1f);
        var material = new Material("crystal " + set.SceneObject.Name, glow);
        var mesh = CrystalMesh();
        for (int i = 0; i < CrystalSpots.Length; i++)
        {
            var crystal = new SceneObject($"Crystal {i}", root);
            crystal.Transform.LocalPosition = CrystalSpots[i];
            crystal.Transform.LocalRotation = Rotations.FromEuler(0f, i * 37f, (i % 2 == 0 ? 1f : -1f) * 12f);
            float size = 0.8f + (0.15f * (i % 3));
            crystal.Transform.LocalScale = new Vector3(size);
            var r = crystal.Add<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;

            var spin = crystal.Add<AutoRotator>();
            spin.rotateSpeed = new Vector3(0f, i % 2 == 0 ? 50f : -40f, 0f);
            spin.rotationSpace = RotationAxes.Own;

            // A retry turns them back to how the level was laid out.
            var reset = crystal.Add<Ressetable>();
            reset.resetRotation = true;
            reset.useLocalRotation = true;
        }
    }

    private static void AddBirds(Transform root, int seed)
    {
        var graph = new SceneObject("Bird paths", root);
        var nodes = new Waypoint[BirdNodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = new SceneObject($"Waypoint {i}", graph.Transform);
            node.Transform.LocalPosition = BirdNodes[i];
            nodes[i] = node.Add<Waypoint>();
        }

        // A loop with a shortcut from every node, so the flight never settles into one circle.
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i].nextWaypoints.Add(nodes[(i + 1) % nodes.Length]);
            nodes[i].nextWaypoints.Add(nodes[(i + 3) % nodes.Length]);
        }

        for (int b = 0; b < 4; b++)
        {
            var start = nodes[((b * 2) + seed) % nodes.Length];
            var bird = new SceneObject($"Bird {b}", root);
            bird.Transform.LocalPosition = start.Transform.LocalPosition + new Vector3(b - 1.5f, 0.6f * b, -2f);
            var body = bird.Add<MeshRenderer>();
            body.Mesh = BirdBody;
            body.SharedMaterial = BirdMaterial;
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var wing = new SceneObject(side > 0 ? "Left wing" : "Right wing", bird.Transform);
                wing.Transform.LocalScale = new Vector3(side, 1f, 1f);
                var r = wing.Add<MeshRenderer>();
                r.Mesh = Wing;
                r.SharedMaterial = BirdMaterial;
            }

            var flight = bird.Add<WaypointWanderer>();
            flight.target = nodes[(((b * 2) + seed) + 1) % nodes.Length];
            flight.speed = 3.5f + (0.4f * b);
            var flap = bird.Add<WingFlapper>();
            flap.rate = 2.6f + (0.3f * b);
            flap.phase = b * 0.27f;
        }
    }

    private static void AddBackdrop(Transform root, string name, Texture texture, Vector3 at, Vector2 size, float strength)
    {
        var strip = new SceneObject(name, root);
        strip.Transform.LocalPosition = at;
        Tile(strip, texture, size);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var copy = new SceneObject(side < 0 ? "Left copy" : "Right copy", strip.Transform);
            copy.Transform.LocalPosition = new Vector3(side * size.X, 0f, 0f);
            Tile(copy, texture, size);
        }

        strip.Add<Parallax>().ParralaxStrength = strength;
    }

    private static void Tile(SceneObject obj, Texture texture, Vector2 size)
    {
        var sprite = obj.Add<SpriteRenderer>();
        sprite.Sprite = texture;
        sprite.Size = size;
    }

    /// <summary>A ridge that repeats across the tile's width, hazy in the sky's colours, lighter along its crest.</summary>
    private static Texture MountainTexture(SurroundingAtmosphere sky)
    {
        var body = ColorRgba.Lerp(sky.SkyHorizon, sky.SkyTop, 0.6f).Scaled(0.82f).WithAlpha(1f);
        var crest = ColorRgba.Lerp(body, ColorRgba.White, 0.45f);
        return Texture.Paint("mountains", 512, 128, (u, v) =>
        {
            float w = u * float.Tau;
            float ridge = 0.58f + (0.2f * float.Sin((2f * w) + 1f)) + (0.1f * float.Sin((5f * w) + 2f)) + (0.04f * float.Sin(13f * w));
            if (v > ridge)
            {
                return ColorRgba.Clear;
            }

            // The foot melts into the sky instead of ending in an edge.
            var c = v > ridge - 0.035f ? crest : body;
            return c.WithAlpha(float.Clamp(v * 3f, 0f, 1f));
        });
    }

    /// <summary>Soft puffs along a band, repeating across the tile's width.</summary>
    private static Texture CloudTexture() => Texture.Paint("cloud band", 512, 64, (u, v) =>
    {
        float w = u * float.Tau;
        float top = 0.45f + (0.22f * float.Sin((3f * w) + 0.5f)) + (0.12f * float.Sin((7f * w) + 1.3f));
        float bottom = 0.3f + (0.08f * float.Sin((5f * w) + 2f));
        if (v < bottom || v > top)
        {
            return ColorRgba.Clear;
        }

        float edge = float.Min(v - bottom, top - v) * 8f;
        return new ColorRgba(1f, 1f, 1f, 0.85f * float.Clamp(edge, 0f, 1f));
    });

    private static Mesh CrystalMesh()
    {
        var parts = new MeshParts();
        parts.Append(MeshBuilder.Cone(0.32f, 0.75f, 6), Matrix4x4.CreateTranslation(0f, 0.375f, 0f));
        parts.Append(MeshBuilder.Cone(0.32f, 0.45f, 6), Matrix4x4.CreateRotationX(float.Pi) * Matrix4x4.CreateTranslation(0f, -0.225f, 0f));
        return parts.Build("crystal");
    }

    private static Mesh WingMesh()
    {
        // One wing to the bird's left, seen from above and below; the right one is the same mirrored.
        var parts = new MeshParts();
        var front = new Vector3(0.04f, 0f, 0.12f);
        var back = new Vector3(0.04f, 0f, -0.14f);
        var tip = new Vector3(0.7f, 0.05f, -0.12f);
        parts.TriangleFacing(front, back, tip, Rotations.Up);
        parts.TriangleFacing(front, back, tip, -Rotations.Up);
        return parts.Build("wing");
    }
}
