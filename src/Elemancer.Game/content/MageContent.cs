using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Player;
using Elemancer.Game.Spells;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;
using static Elemancer.Game.Content.SpellsParticles;

namespace Elemancer.Game.Content;

/// <summary>
/// The mage's template: cone robe with a trim band, round head, tall bent hat, a staff with a glowing tip,
/// the right hand that throws (hand cast point and hand-idle point) and a front cast point, the glider on
/// its back, and the state machine whose attack slot takes the selected spell's cast clip.
/// </summary>
public static class MageContent
{
    public const string TemplateName = "Mage";

    /// <summary>The object turned toward each aim point (the spells' cast clips pose parts below it).</summary>
    public const string ModelName = "Model";

    public const string IdleState = "Idle";
    public const string CastState = "Cast";
    public const string GlideState = "Glide";

    /// <summary>Builds the mage and adds it to <paramref name="library"/> under <see cref="TemplateName"/>.</summary>
    public static PlayerController AddTo(ContentLibrary library, IReadOnlyList<ElementalProjectile> spells, bool firstPerson = false)
    {
        ArgumentNullException.ThrowIfNull(library);
        var mage = Build(spells, firstPerson);
        library.Add(mage.SceneObject);
        return mage;
    }

    /// <summary>Builds the mage with <paramref name="spells"/> as its spell buttons, in that order.</summary>
    /// <param name="firstPerson">Start out playing from the mage's eyes (the view can change later).</param>
    public static PlayerController Build(IReadOnlyList<ElementalProjectile> spells, bool firstPerson = false)
    {
        ArgumentNullException.ThrowIfNull(spells);
        var root = SceneObject.CreateTemplate(TemplateName);
        root.Tag = Constants.PlayerTag;
        root.Layer = Constants.PlayerLayer;
        var player = root.Add<PlayerController>();

        // Enemies notice the mage by touching this; kinematic so only the glide moves it.
        var rb = root.Add<PhysicsBody>();
        rb.Kinematic = true;
        rb.AffectedByGravity = false;
        root.Add(new Collider(ColliderShape.Capsule(0.35f, 1.7f))).Offset = new Vector3(0f, 0.85f, 0f);

        var robe = new Material("mage robe", ColorRgba.FromBytes(74, 58, 170));
        var trim = new Material("mage trim", ColorRgba.FromBytes(240, 196, 70));
        var skin = new Material("mage skin", ColorRgba.FromBytes(250, 214, 180));
        var hatMaterial = new Material("mage hat", ColorRgba.FromBytes(58, 44, 140));
        var wood = new Material("mage staff", ColorRgba.FromBytes(130, 86, 50));
        var glow = new Material("mage staff tip", ColorRgba.FromBytes(150, 235, 255)) { Unlit = true };
        var cloth = new Material("mage glider", ColorRgba.FromBytes(236, 120, 64));

        var model = new SceneObject(ModelName, root.Transform);
        var torso = Part(model, SpellsContent.CastBodyPart, new Vector3(0f, 0.55f, 0f), MeshBuilder.Cone(0.42f, 1.1f, 14), robe);
        torso.Get<MeshRenderer>()!.CastsBlobShadow = true;
        var trimPart = Part(torso, "Trim", new Vector3(0f, -0.47f, 0f), MeshBuilder.Cylinder(0.41f, 0.08f, 14), trim);
        var collar = Part(torso, "Collar", new Vector3(0f, 0.5f, 0f), MeshBuilder.Cylinder(0.12f, 0.06f, 10), trim);
        var head = Part(torso, "Head", new Vector3(0f, 0.7f, 0f), MeshBuilder.Sphere(0.2f, 7, 12), skin);
        var brim = Part(head, "Brim", new Vector3(0f, 0.12f, 0f), MeshBuilder.Cylinder(0.32f, 0.04f, 14), hatMaterial);
        var hat = Part(head, "Hat", new Vector3(0f, 0.42f, -0.03f), MeshBuilder.Cone(0.22f, 0.6f, 12), hatMaterial);
        hat.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -14f * (float.Pi / 180f));
        var band = Part(hat, "HatBand", new Vector3(0f, -0.24f, 0f), MeshBuilder.Cylinder(0.19f, 0.05f, 12), trim);

        // From the eyes the robe and head would fill the picture; they go while the camera is there.
        var clearance = root.Add<EyesClearance>();
        clearance.eyes = head.Transform;
        clearance.hiddenFromTheEyes = [.. new[] { torso, trimPart, collar, head, brim, hat, band }.Select(p => (Renderer)p.Get<MeshRenderer>()!)];

        // The throwing arm pivots at the shoulder; the hand at its end carries the cast and idle points.
        var armRight = new SceneObject(SpellsContent.CastArmPart, torso.Transform);
        armRight.Transform.LocalPosition = new Vector3(0.17f, 0.22f, 0.04f);
        armRight.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 14f * (float.Pi / 180f));
        Part(armRight, "Sleeve", new Vector3(0f, -0.18f, 0f), MeshBuilder.Capsule(0.075f, 0.42f, 8), robe);
        var handRight = Part(armRight, "HandR", new Vector3(0f, -0.4f, 0.02f), MeshBuilder.Sphere(0.075f, 5, 8), skin);
        var castPointHand = new SceneObject("HandCastPoint", handRight.Transform);
        castPointHand.Transform.LocalPosition = new Vector3(0f, -0.05f, 0.08f);
        var idlePoint = new SceneObject("HandIdlePoint", handRight.Transform);
        idlePoint.Transform.LocalPosition = new Vector3(0f, -0.02f, 0.16f);

        var armLeft = new SceneObject("ArmL", torso.Transform);
        armLeft.Transform.LocalPosition = new Vector3(-0.17f, 0.22f, 0.04f);
        armLeft.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -35f * (float.Pi / 180f));
        Part(armLeft, "Sleeve", new Vector3(0f, -0.18f, 0f), MeshBuilder.Capsule(0.075f, 0.42f, 8), robe);
        var handLeft = Part(armLeft, "HandL", new Vector3(0f, -0.4f, 0.02f), MeshBuilder.Sphere(0.075f, 5, 8), skin);
        var staff = Part(handLeft, "Staff", new Vector3(0f, 0f, 0f), MeshBuilder.Cylinder(0.03f, 1.5f, 8), wood);
        staff.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 35f * (float.Pi / 180f));
        var tip = Part(staff, "StaffTip", new Vector3(0f, 0.8f, 0f), MeshBuilder.Sphere(0.08f, 5, 8), glow);
        var tipGlow = Looping(Child(staff, "TipGlow", new Vector3(0f, 0.8f, 0f)), 10f, 0.8f, 0.15f, 0.1f, Rgba(170, 240, 255, 200), Rgba(90, 160, 255, 0), EmitterShape.Sphere(0.06f), gravity: -0.1f);
        tipGlow.Blend = ParticleBlend.Additive;

        // From the eyes the mage's own arms would poke up out of the floor of the picture; hands made for the eyes stand in.
        var armParts = new List<MeshRenderer>();
        armRight.FindAllInDescendants(armParts, includeInactive: true);
        armLeft.FindAllInDescendants(armParts, includeInactive: true);
        clearance.hiddenFromTheEyes.AddRange(armParts);

        var front = new SceneObject("FrontCastPoint", model.Transform);
        front.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.8f);

        var glider = BuildGlider(model, cloth);

        var animator = root.Add<AnimationStateMachine>();
        animator.Graph = BuildGraph(spells.Count > 0 ? spells[0] : null, firstPerson);
        var overrides = new AnimationOverrideSet("mage clips");
        animator.Overrides = overrides;

        player.isFirstPerson = firstPerson;
        player.staffTip = tip.Get<MeshRenderer>();
        player.canSwitchElementWhileCastingSpell = false;
        player.continousCastsOnHold = false;
        player.allowedAttacks = [.. spells];
        player.idleAnimDisplayPos = idlePoint.Transform;
        player.projectileThrowPositionHand = castPointHand.Transform;
        player.projectileThrowPositionFront = front.Transform;
        player.minShootDistance = 3f;
        player.skillCooldown = 0.45f;
        player.body = model.Transform;
        player.sphereCastRadius = 0.25f;
        player.hittable = (1 << Constants.DefaultLayer) | (1 << Constants.Enemylayer) | (1 << Constants.GroundLayer);
        player.minInputDelta = 2f;
        player.inputSensitivity = 0.35f;
        player.Y_RotationLimits = new Vector2(-70f, 70f);
        player.playerMoveSpeed = 9f;
        player.playerAnimator = animator;
        player.playerAnimOverride = overrides;
        player.gliderAnimator = glider;
        player.lookAtSmoothing = 6f;

        var fall = root.Add<MageDeathFall>();
        fall.model = model.Transform;
        player.onDeath.AddAuthored(fall, static f => f.Play());
        return player;
    }

    /// <summary>
    /// Two flat wings over the back. Weight 0 of every shape is the open glider; at 100 the three shapes
    /// have pulled the tips in, dropped them and swept them back, so the folded glider hides on the back.
    /// </summary>
    private static BlendShapesAnimator BuildGlider(SceneObject model, Material cloth)
    {
        // High on the back: opened, the wings ride above the hat, so from behind the head stays in view.
        var mount = new SceneObject("GliderMount", model.Transform);
        mount.Transform.LocalPosition = new Vector3(0.3f, 1.02f, -0.32f);
        var wings = new SceneObject("Glider", mount.Transform);

        const float Span = 1.3f;
        var parts = new MeshParts();
        var stripe = ColorRgba.FromBytes(255, 226, 120);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var centre = Matrix4x4.CreateTranslation(side * ((Span / 2f) + 0.08f), 0f, 0f);
            parts.Append(MeshBuilder.Box(new Vector3(Span, 0.04f, 0.7f)), centre);
            parts.Append(MeshBuilder.Box(new Vector3(0.12f, 0.05f, 0.72f), stripe), Matrix4x4.CreateTranslation(side * (Span * 0.7f), 0.01f, 0f));
        }

        parts.Append(MeshBuilder.Box(new Vector3(0.2f, 0.08f, 0.5f), stripe), Matrix4x4.Identity);
        var mesh = parts.Build("glider");

        var vertices = mesh.Vertices;
        var fold = new Vector3[vertices.Length];
        var droop = new Vector3[vertices.Length];
        var sweep = new Vector3[vertices.Length];
        float reach = Span + 0.08f;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            float tip = float.Clamp(float.Abs(v.X) / reach, 0f, 1f);
            fold[i] = new Vector3(-float.Sign(v.X) * tip * (float.Abs(v.X) - 0.2f) * 0.85f, 0f, 0f);
            droop[i] = new Vector3(0f, -tip * 0.45f, 0f);
            sweep[i] = new Vector3(0f, 0f, -tip * 0.35f);
        }

        mesh.AddBlendShape(new BlendShape("Fold", fold));
        mesh.AddBlendShape(new BlendShape("Droop", droop));
        mesh.AddBlendShape(new BlendShape("Sweep", sweep));

        var renderer = wings.Add<BlendShapeMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = cloth;
        renderer.CastsBlobShadow = false;

        // Stowed at the start: folded shapes and the landing scale and place.
        for (int i = 0; i < mesh.BlendShapeCount; i++)
        {
            renderer.SetBlendShapeWeight(i, 100f);
        }

        wings.Transform.LocalScale = new Vector3(1f, 1f, 0.1f);
        wings.Transform.LocalPosition = new Vector3(-0.12f, 0.5f, 0f);

        var animator = wings.Add<BlendShapesAnimator>();
        animator.skinnedRend = renderer;
        return animator;
    }

    /// <summary>
    /// Idle, the attack slot (played on "CastSpell", left on "GoToIdle" or when the clip ends) and the glide pose
    /// held while "IsTransitioning" is set.
    /// </summary>
    public static AnimationStateGraph BuildGraph(ElementalProjectile? defaultSpell, bool firstPerson)
    {
        var graph = new AnimationStateGraph();
        graph.AddTrigger(Constants.PlayerSpellCastTrigger)
            .AddTrigger(Constants.PlayerGoToIdleTrigger)
            .AddBool(Constants.PlayerIsTransitioningBool);

        var defaultCast = (firstPerson ? defaultSpell?.playerAttackAnim_FP : defaultSpell?.playerAttackAnim_TP) ?? DefaultCastClip();
        graph.AddState(IdleState, IdleClip());
        graph.AddState(CastState, defaultCast, slot: Constants.PlayerAnimatorShootAnimationNameForOverride);
        graph.AddState(GlideState, GlideClip());
        graph.EntryState = IdleState;

        graph.AddAnyStateTransition(CastState).WhenTrigger(Constants.PlayerSpellCastTrigger).AllowingSelf().WithFade(0.05f);
        graph.AddTransition(CastState, IdleState).WhenTrigger(Constants.PlayerGoToIdleTrigger).WithFade(0.15f);
        graph.AddTransition(CastState, IdleState).AtExitTime(1f).WithFade(0.15f);
        graph.AddTransition(IdleState, GlideState).WhenTrue(Constants.PlayerIsTransitioningBool).WithFade(0.2f);
        graph.AddTransition(CastState, GlideState).WhenTrue(Constants.PlayerIsTransitioningBool).WithFade(0.2f);
        graph.AddTransition(GlideState, IdleState).WhenFalse(Constants.PlayerIsTransitioningBool).WithFade(0.25f);
        return graph;
    }

    /// <summary>A slow breath: the robe rises a little and the throwing arm sways.</summary>
    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("MageIdle", 2.4f, looping: true);
        clip.AddTrack(SpellsContent.CastBodyPart, (float t, in PartPose rest) =>
            rest.WithScale(rest.Scale * new Vector3(1f, 1f + (0.025f * float.Sin(t * 2f * float.Pi)), 1f)));
        clip.AddTrack(SpellsContent.CastArmPart, (float t, in PartPose rest) =>
            rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Sin(t * 2f * float.Pi) * 6f * (float.Pi / 180f))));
        return clip;
    }

    /// <summary>Leaning into the glide with the throwing arm held out.</summary>
    private static AnimationClip GlideClip()
    {
        var clip = new AnimationClip("MageGlide", 1.6f, looping: true);
        clip.AddTrack(SpellsContent.CastBodyPart, (float t, in PartPose rest) =>
            rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, (18f + (3f * float.Sin(t * 2f * float.Pi))) * (float.Pi / 180f))));
        clip.AddTrack(SpellsContent.CastArmPart, (float t, in PartPose rest) =>
            rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 70f * (float.Pi / 180f))));
        return clip;
    }

    /// <summary>The attack slot's own clip, for a mage given no spells: a short push that releases once.</summary>
    private static AnimationClip DefaultCastClip()
    {
        var clip = new AnimationClip("MageCast", 0.5f);
        clip.AddTrack(SpellsContent.CastArmPart, (float t, in PartPose rest) =>
            rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -float.Sin(t * float.Pi) * 90f * (float.Pi / 180f))));
        clip.AddEvent(SpellsContent.ReleaseTime, nameof(PlayerController.Shoot));
        return clip;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastsBlobShadow = false;
        return o;
    }
}
