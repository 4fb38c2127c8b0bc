using System.Numerics;
using Elemancer.Game.Player;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Content;

/// <summary>
/// Builds the hands seen from the mage's eyes under the scene's camera: the throwing hand low on the right,
/// the left hand low on the left holding the staff upright so its glowing tip stands in the upper left.
/// Made of the mage's own materials, so they are the same hands as seen from behind.
/// </summary>
public static class FirstPersonHandsContent
{
    public const string Name = "First-person hands";

    // Camera frame: x right, y up, z ahead, in world units from the eye.
    private static readonly Vector3 RightHandRest = new(0.15f, -0.23f, 0.66f);
    private static readonly Vector3 RightHandThrow = new(0.05f, -0.14f, 0.9f);
    private static readonly Vector3 LeftHand = new(-0.16f, -0.25f, 0.7f);
    private static readonly Vector3 StaffDirection = Vector3.Normalize(new Vector3(-0.12f, 1f, 0.3f));

    public static FirstPersonHands Build(Transform camera, PlayerController mage)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(mage);
        var m = mage.Transform;
        var robe = Material(m, "Sleeve");
        var skin = Material(m, "HandR");
        var wood = Material(m, "Staff");
        var glow = Material(m, "StaffTip");

        var root = new SceneObject(Name, camera);

        var right = new SceneObject("ThrowingHand", root.Transform);
        right.Transform.LocalPosition = RightHandRest;
        Part(right.Transform, "Hand", Vector3.Zero, Quaternion.Identity, MeshBuilder.Sphere(0.045f, 5, 8), skin);
        Sleeve(right.Transform, new Vector3(0.1f, -0.22f, -0.36f), robe);
        // Spells take shape a little ahead of the hand: right at the eye they would fill the picture.
        var cast = new SceneObject("CastPoint", right.Transform);
        cast.Transform.LocalPosition = new Vector3(0f, 0.06f, 0.5f);
        var idle = new SceneObject("IdlePoint", right.Transform);
        idle.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.12f);

        var left = new SceneObject("StaffHand", root.Transform);
        left.Transform.LocalPosition = LeftHand;
        Part(left.Transform, "Hand", Vector3.Zero, Quaternion.Identity, MeshBuilder.Sphere(0.045f, 5, 8), skin);
        Sleeve(left.Transform, new Vector3(-0.1f, -0.22f, -0.36f), robe);
        var staffTurn = Rotations.RotationBetween(Rotations.Up, StaffDirection);
        Part(left.Transform, "Staff", StaffDirection * 0.15f, staffTurn, MeshBuilder.Cylinder(0.016f, 0.9f, 8), wood);
        var tip = Part(left.Transform, "StaffTip", StaffDirection * 0.52f, Quaternion.Identity, MeshBuilder.Sphere(0.04f, 5, 8), glow);

        var hands = mage.SceneObject.Add<FirstPersonHands>();
        hands.mage = mage;
        hands.bodyArm = m.FindDeep(SpellsContent.CastArmPart);
        hands.clearance = mage.SceneObject.Get<EyesClearance>();
        hands.hands = root;
        hands.throwingHand = right.Transform;
        hands.castPoint = cast.Transform;
        hands.idlePoint = idle.Transform;
        hands.staffTip = tip.Get<MeshRenderer>();
        hands.restPosition = RightHandRest;
        hands.throwPosition = RightHandThrow;
        hands.throwRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        root.SetActive(false);
        return hands;
    }

    private static Material? Material(Transform mage, string part) => mage.FindDeep(part)?.SceneObject.Get<MeshRenderer>()?.SharedMaterial;

    // A forearm from the hand back and down toward the picture's lower edge.
    private static void Sleeve(Transform hand, Vector3 elbow, Material? robe)
    {
        var along = Vector3.Normalize(-elbow);
        Part(hand, "Sleeve", elbow * 0.5f, Rotations.RotationBetween(Rotations.Up, along), MeshBuilder.Capsule(0.04f, elbow.Length(), 8), robe);
    }

    private static SceneObject Part(Transform parent, string name, Vector3 at, Quaternion turn, Mesh mesh, Material? material)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = turn;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastsBlobShadow = false;
        return o;
    }
}
