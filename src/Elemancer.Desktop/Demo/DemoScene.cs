using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Desktop.Demo;

/// <summary>
/// The scene the window shows until the game's own scene is wired in: floating islands in a line ahead,
/// trees and rocks, bobbing spheres of the four elements joined by an arc, a camera behind and above,
/// and a panel whose button changes its label.
/// </summary>
internal static class DemoScene
{
    public const int BuildIndex = 0;

    public static readonly ColorRgba Grass = ColorRgba.FromBytes(112, 200, 72);
    public static readonly ColorRgba Dirt = ColorRgba.FromBytes(134, 90, 58);
    public static readonly ColorRgba Leaves = ColorRgba.FromBytes(62, 160, 70);

    public static void Register(Engine engine)
    {
        engine.RegisterScene(BuildIndex, new SceneDefinition("Demo", Build));
    }

    private static void Build(Scene scene)
    {
        // Shared materials: recolouring one recolours every island or tree.
        var top = new Material("platform grass", ColorRgba.White);
        top.SetColor(MeshBuilder.GrassColor, Grass);
        top.SetColor(MeshBuilder.DirtColor, Dirt);
        var under = new Material("under platform", ColorRgba.White);
        under.SetColor(MeshBuilder.DirtColor, Dirt);
        var trunk = new Material("trunk", ColorRgba.White);
        var leaves = new Material("tree leaves", ColorRgba.White);
        leaves.SetColor(MeshBuilder.BaseColor, Leaves);
        var stone = new Material("stone", ColorRgba.White);

        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 6.2f, -8.5f);
        cameraObject.Transform.Rotation = Rotations.FromEuler(24f, 0f, 0f);
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.2f;
        camera.FarClipPlane = 300f;

        // The path of islands ahead of the mage, with sky between them.
        (Vector3 Position, float Radius, int Seed)[] islands =
        [
            (new Vector3(0f, 0f, 0f), 3.4f, 11),
            (new Vector3(1.2f, 0.4f, 9.5f), 3.0f, 12),
            (new Vector3(-1.5f, 0.9f, 18.5f), 3.2f, 13),
            (new Vector3(2.0f, 1.4f, 28f), 2.8f, 14),
        ];
        for (int i = 0; i < islands.Length; i++)
        {
            var (position, radius, seed) = islands[i];
            var island = new SceneObject($"Island {i}");
            island.Transform.Position = position;
            var r = island.Add<MeshRenderer>();
            r.Mesh = MeshBuilder.Island(seed, radius, depth: radius * 0.9f);
            r.SetSharedMaterials(top, under);
            r.ReceivesBlobShadows = true;
            Dress(island, seed, radius, trunk, leaves, stone);
        }

        // Far islands for depth; the fog takes them toward the horizon.
        (Vector3 Position, float Radius)[] far = [(new Vector3(-16f, -3f, 40f), 5f), (new Vector3(18f, -1f, 52f), 6f), (new Vector3(-4f, -6f, 70f), 8f), (new Vector3(-22f, 2f, 20f), 3f)];
        for (int i = 0; i < far.Length; i++)
        {
            var o = new SceneObject($"Far island {i}");
            o.Transform.Position = far[i].Position;
            var r = o.Add<MeshRenderer>();
            r.Mesh = MeshBuilder.Island(100 + i, far[i].Radius, far[i].Radius);
            r.SetSharedMaterials(top, under);
        }

        // Spheres of the four elements, bobbing; clicking one changes its colour.
        var sphereMesh = MeshBuilder.Sphere(0.5f, 8, 12);
        (string Name, ColorRgba Color, Vector3 Position)[] orbs =
        [
            ("Fire orb", ColorRgba.FromBytes(242, 96, 40), new Vector3(-1.4f, 1.1f, 1.2f)),
            ("Water orb", ColorRgba.FromBytes(48, 132, 232), new Vector3(1.3f, 1.2f, 2.0f)),
            ("Air orb", ColorRgba.FromBytes(226, 234, 244), new Vector3(2.2f, 1.6f, 10.5f)),
            ("Earth orb", ColorRgba.FromBytes(150, 110, 60), new Vector3(-0.4f, 2.0f, 18.8f)),
        ];
        SceneObject? previous = null;
        foreach (var (name, color, position) in orbs)
        {
            var orb = new SceneObject(name);
            orb.Transform.Position = position;
            var r = orb.Add<MeshRenderer>();
            r.Mesh = sphereMesh;
            r.SharedMaterial = new Material(name, color);
            r.CastsBlobShadow = true;
            orb.Add<OutlineHighlight>();
            var bob = orb.Add<Bobbing>();
            bob.Phase = position.Z;
            if (previous is not null)
            {
                AddArc(previous, orb);
            }

            previous = orb;
        }

        // The mage's stand-in: a robe, a head and a hat.
        var mage = new SceneObject("Mage stand-in");
        mage.Transform.Position = new Vector3(0f, 0.1f, -1.6f);
        var robe = mage.Add<MeshRenderer>();
        robe.Mesh = MeshBuilder.Cone(0.45f, 1.3f, 10);
        robe.SharedMaterial = new Material("robe", ColorRgba.FromBytes(94, 70, 190));
        robe.CastsBlobShadow = true;
        mage.Transform.Position += new Vector3(0, 0.65f, 0);
        var head = new SceneObject("Head", mage.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var headRenderer = head.Add<MeshRenderer>();
        headRenderer.Mesh = MeshBuilder.Sphere(0.24f, 6, 10);
        headRenderer.SharedMaterial = new Material("skin", ColorRgba.FromBytes(246, 206, 170));
        var hat = new SceneObject("Hat", mage.Transform);
        hat.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        hat.Transform.LocalRotation = Rotations.FromEuler(0, 0, -8f);
        var hatRenderer = hat.Add<MeshRenderer>();
        hatRenderer.Mesh = MeshBuilder.Cone(0.32f, 0.7f, 10);
        hatRenderer.SharedMaterial = robe.SharedMaterial;

        // The glider on the mage's back: flat wings whose one blend shape spreads them.
        var glider = new SceneObject("Glider", mage.Transform);
        glider.Transform.LocalPosition = new Vector3(0, 0.55f, -0.3f);
        var wings = glider.Add<BlendShapeMeshRenderer>();
        wings.SharedMesh = GliderMesh();
        wings.SharedMaterial = new Material("glider", ColorRgba.FromBytes(250, 214, 90));
        glider.Add<WingFlap>();

        // A cloud far behind the islands.
        var cloud = new SceneObject("Cloud");
        cloud.Transform.Position = new Vector3(-9f, -3f, 40f);
        var sprite = cloud.Add<SpriteRenderer>();
        sprite.Size = new Vector2(16f, 6f);
        sprite.Sprite = CloudTexture();
        sprite.Color = new ColorRgba(1f, 1f, 1f, 0.85f);

        var clicks = new SceneObject("Demo input").Add<DemoClicker>();
        clicks.Camera = camera;
        DemoPanel.Build();
    }

    private static Mesh GliderMesh()
    {
        // Two thin wings folded up against the back; the shape lays them out flat to the sides.
        var parts = new MeshParts();
        var front = new Vector3(0, 0, 0.15f);
        var back = new Vector3(0, 0, -0.25f);
        // Both sides of each wing, since a thin wing is seen from above and below.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var tip = new Vector3(0.1f * side, 0.55f, 0f);
            parts.TriangleFacing(front, back, tip, Vector3.UnitX);
            parts.TriangleFacing(front, back, tip, -Vector3.UnitX);
        }

        var mesh = parts.Build("glider");
        var spread = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < spread.Length; i++)
        {
            var v = mesh.Vertices[i];
            if (float.Abs(v.X) > 0.01f)
            {
                // Tip from up beside the back to far out at the side, a little raised.
                spread[i] = new Vector3(float.Sign(v.X) * 1.0f, 0.08f, 0f) - v;
            }
        }

        mesh.AddBlendShape(new BlendShape("spread", spread));
        return mesh;
    }

    private static Texture CloudTexture() => Texture.Paint("cloud", 64, 32, static (u, v) =>
    {
        // Three soft blobs side by side.
        float a = 0f;
        a = float.Max(a, Blob(u, v, 0.3f, 0.45f, 0.22f));
        a = float.Max(a, Blob(u, v, 0.55f, 0.55f, 0.28f));
        a = float.Max(a, Blob(u, v, 0.78f, 0.42f, 0.2f));
        return new ColorRgba(1f, 1f, 1f, a);

        static float Blob(float u, float v, float cx, float cy, float r)
        {
            float dx = (u - cx) / r, dy = (v - cy) / (r * 1.6f);
            return Math.Clamp(1.5f * (1f - float.Sqrt((dx * dx) + (dy * dy))), 0f, 1f);
        }
    });

    private static void Dress(SceneObject island, int seed, float radius, Material trunk, Material leaves, Material stone)
    {
        var random = new Random(seed);
        int trees = 1 + random.Next(3);
        for (int t = 0; t < trees; t++)
        {
            float a = (float)(random.NextDouble() * float.Tau);
            float d = radius * (0.35f + ((float)random.NextDouble() * 0.35f));
            var tree = new SceneObject($"Tree {t}", island.Transform);
            tree.Transform.LocalPosition = new Vector3(float.Cos(a) * d, 0.05f, float.Sin(a) * d + (radius * 0.25f));
            var r = tree.Add<MeshRenderer>();
            r.Mesh = MeshBuilder.Tree(seed * 10 + t, 1.6f + ((float)random.NextDouble() * 1.2f));
            r.SetSharedMaterials(trunk, leaves);
            r.CastsBlobShadow = true;
        }

        for (int k = 0; k < 2; k++)
        {
            float a = (float)(random.NextDouble() * float.Tau);
            float d = radius * (0.5f + ((float)random.NextDouble() * 0.3f));
            var rock = new SceneObject($"Rock {k}", island.Transform);
            rock.Transform.LocalPosition = new Vector3(float.Cos(a) * d, 0.02f, float.Sin(a) * d);
            rock.Transform.LocalRotation = Rotations.FromEuler(0, a * 57f, 0);
            var r = rock.Add<MeshRenderer>();
            r.Mesh = MeshBuilder.Rock(seed * 7 + k, 0.5f + ((float)random.NextDouble() * 0.5f));
            r.SharedMaterial = stone;
        }
    }

    private static void AddArc(SceneObject from, SceneObject to)
    {
        var arc = new SceneObject($"Arc to {to.Name}");
        var line = arc.Add<LineRenderer>();
        line.PositionCount = 9;
        line.Width = 0.12f;
        var glow = new Material("arc", ColorRgba.FromBytes(60, 200, 255, 230)) { Blend = MaterialBlend.Transparent, Unlit = true };
        line.SharedMaterial = glow;
        var flicker = arc.Add<ArcFlicker>();
        flicker.From = from.Transform;
        flicker.To = to.Transform;
    }
}
