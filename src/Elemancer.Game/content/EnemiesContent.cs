/*
 * Assembles the four enemy templates in code: physics root, animated model, effects, shield dome
 * and a hidden ragdoll. AddTo is the entry for the library: it calls Build, registers each
 * template by name and then publishes the set in GameData for combinations to draw from. Build
 * makes one animation graph shared by all four, and Make puts together one enemy, taking its
 * colours from LookOf and its block and wet lists from ElementTable. The spells passed in must be
 * the set the mage casts, because those lists hold these very templates.
 */
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;
using static Elemancer.Game.Content.SpellsParticles;

namespace Elemancer.Game.Content;

/// <summary>
/// The four enemy templates. One body plan (capsule body, sphere head, stubby arms, big eyes) told apart by
/// colour, a silhouette feature and an idle effect. What each one blocks and what wets it is the
/// <see cref="ElementTable"/>, so the spell has to fit the enemy.
/// </summary>
public static class EnemiesContent
{
    /// <summary>
    /// Size of the walking capsule. The living torso and the ragdoll's torso reuse the radius but
    /// are only 0.9 high.
    /// </summary>
    public const float BodyRadius = 0.35f;
    public const float BodyHeight = 1.3f;

    /// <summary>Radius of the reach around an enemy: touching the mage with it starts the attack, at arm's length.</summary>
    public const float AttackReach = 0.7f;

    /// <summary>Builds a fresh set against <paramref name="spells"/> (their templates fill the block lists).</summary>
    public static EnemyTemplates Build(SpellTemplates spells)
    {
        // The graph is shared, so whatever differs between enemies has to go into the override set
        // that Make creates for each.
        var graph = EnemiesAnimation.BuildGraph();
        return new EnemyTemplates(
            Make<FireEnemy>(graph, Element.Fire, spells),
            Make<WaterEnemy>(graph, Element.Water, spells),
            Make<AirEnemy>(graph, Element.Air, spells),
            Make<EarthEnemy>(graph, Element.Earth, spells));
    }

    /// <summary>Builds the enemies into <paramref name="library"/> and makes them the types combinations draw from.</summary>
    public static EnemyTemplates AddTo(ContentLibrary library, SpellTemplates spells)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(spells);
        var enemies = Build(spells);
        foreach (var enemy in enemies.All)
        {
            // Names come from the enemy types, so a second AddTo on the same library throws here
            // on the duplicate name.
            library.Add(enemy.SceneObject);
        }

        // Set only after each template has been registered; a failed Add leaves the previous list
        // in place.
        library.GameData.enemyTypeTemplates = [.. enemies.All];
        return enemies;
    }

    private enum Element
    {
        Fire,
        Water,
        Air,
        Earth,
    }

    /// <summary>
    /// Idle and Shield are the start colours of the two effects, and IdleTo and ShieldTo the
    /// colours they change to. IdleGravity is negative for fire, whose sparks rise, and zero for
    /// air.
    /// </summary>
    private readonly record struct Look(ColorRgba Body, ColorRgba Belly, ColorRgba Feature, Vector4 Idle, Vector4 IdleTo, Vector4 Shield, Vector4 ShieldTo, float IdleGravity);

    /// <summary>
    /// Earth is the default arm, so a new Element value would silently get earth's look until it
    /// has an arm of its own.
    /// </summary>
    private static Look LookOf(Element element) => element switch
    {
        Element.Fire => new(ColorRgba.FromBytes(226, 72, 38), ColorRgba.FromBytes(255, 206, 70), ColorRgba.FromBytes(255, 150, 30), Rgba(255, 170, 60), Rgba(255, 80, 20), Rgba(255, 140, 40, 170), Rgba(255, 200, 80, 120), -0.5f),
        Element.Water => new(ColorRgba.FromBytes(34, 84, 190), ColorRgba.FromBytes(90, 220, 240), ColorRgba.FromBytes(60, 150, 240), Rgba(90, 180, 255), Rgba(40, 110, 230), Rgba(80, 230, 255, 170), Rgba(160, 250, 255, 110), 1.0f),
        Element.Air => new(ColorRgba.FromBytes(228, 232, 240), ColorRgba.FromBytes(170, 210, 250), ColorRgba.FromBytes(200, 225, 255), Rgba(245, 250, 255, 200), Rgba(180, 215, 255, 90), Rgba(255, 255, 255, 170), Rgba(210, 230, 255, 110), 0f),
        _ => new(ColorRgba.FromBytes(124, 84, 52), ColorRgba.FromBytes(104, 150, 60), ColorRgba.FromBytes(130, 125, 115), Rgba(170, 140, 100, 200), Rgba(120, 100, 70, 80), Rgba(255, 190, 60, 170), Rgba(255, 220, 120, 110), 0.2f),
    };

    /// <summary>
    /// The type and the element are passed separately and must agree: T decides the template's name
    /// and what it blocks, element decides how it looks. Nothing here checks the pair.
    /// </summary>
    private static T Make<T>(AnimationStateGraph graph, Element element, SpellTemplates spells)
        where T : ElementalEnemy, new()
    {
        var look = LookOf(element);
        var root = SceneObject.CreateTemplate(typeof(T).Name);
        root.Tag = Constants.EnemyTag;
        root.Layer = Constants.Enemylayer;
        var enemy = root.Add<T>();
        var body = root.Add<PhysicsBody>();
        body.Mass = 1f;
        // Without the lock the upright capsule would topple at the first push.
        body.Lock = MotionLock.Rotation;
        body.Friction = 0.1f;
        var shape = root.Add(new Collider(ColliderShape.Capsule(BodyRadius, BodyHeight)));
        // Lifts the capsule by half its height, 0.65, so that its foot rests at the template's
        // origin, which is the point placed on the ground.
        shape.Offset = new Vector3(0f, BodyHeight / 2f, 0f);

        // Reaches the mage a little before the bodies touch; untagged so spells and the platform edge ignore it.
        var reach = new SceneObject("Reach", root.Transform) { Layer = Constants.Enemylayer };
        // A trigger, so it reports contact without pushing. Centred 0.7 up with a radius of 0.7,
        // it spans the heights 0 to 1.4 and reaches 0.35 beyond the body's sides.
        reach.Add(new Collider(ColliderShape.Sphere(AttackReach), isTrigger: true)).Offset = new Vector3(0f, 0.7f, 0f);

        var bodyMaterial = new Material($"{element} enemy body", look.Body);
        var bellyMaterial = new Material($"{element} enemy belly", look.Belly);
        var featureMaterial = new Material($"{element} enemy feature", look.Feature);
        var eyeWhite = new Material("enemy eye", ColorRgba.White);
        var pupil = new Material("enemy pupil", ColorRgba.FromBytes(25, 20, 30));

        // The visible body hangs under one child, apart from the physics on the root, so that
        // RagdollTakeover can be handed it as a single object.
        var model = new SceneObject("Model", root.Transform);
        var animator = model.Add<AnimationStateMachine>();
        animator.Graph = graph;
        var overrides = new AnimationOverrideSet($"{typeof(T).Name} clips");
        animator.Overrides = overrides;
        model.Add<EnemyAnimCallback>();
        BuildLivingModel(model, element, bodyMaterial, bellyMaterial, featureMaterial, eyeWhite, pupil);
        root.Add<OutlineHighlight>();

        var effectCenter = new SceneObject("EffectCenter", root.Transform);
        effectCenter.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);

        var idle = Looping(Child(root, "Idle", new Vector3(0f, 0.9f, 0f)), 14f, 1.1f, 0.5f, 0.14f, look.Idle, look.IdleTo, EmitterShape.Sphere(0.5f), look.IdleGravity);
        // World space leaves the particles behind as the enemy walks; the shield burst below is
        // local and travels with it.
        idle.Space = ParticleSpace.World;
        var shield = Burst(Child(root, "Shield", new Vector3(0f, 0.75f, 0f)), 70, 1.4f, 0.05f, 0.3f, look.Shield, look.ShieldTo, EmitterShape.Sphere(0.95f));
        shield.Space = ParticleSpace.Local;
        shield.Blend = ParticleBlend.Additive;

        // A shield cast again while its last burst is still in the air fills it to its cap: room for that
        // from the start, so a quick second block grows nothing.
        shield.EmittedByCode = shield.MaxParticles;
        var drips = Looping(Child(root, "Drips", new Vector3(0f, 1.1f, 0f), active: false), 18f, 0.7f, 0.1f, 0.09f, Rgba(70, 140, 255), Rgba(40, 90, 220, 120), EmitterShape.Sphere(0.35f), gravity: 1f);
        drips.Space = ParticleSpace.World;

        // The dome takes only the red, green and blue of the shield colour. The alpha is its own:
        // 0.5 for air, 0.4 for the others.
        var dome = ShieldDomeContent.AddTo(root, new ColorRgba(look.Shield.X, look.Shield.Y, look.Shield.Z, element == Element.Air ? 0.5f : 0.4f));

        var ragdoll = BuildRagdoll(root, element, look);
        // The takeover lives on the ragdoll, which is inactive until death, and holds the two
        // things it has to replace: the living model and the walking body.
        var takeover = ragdoll.SceneObject.Add<RagdollTakeover>();
        takeover.livingModel = model;
        takeover.walkingBody = body;

        enemy.health = 100f;
        enemy.animator = animator;
        enemy.enemyAnimOverride = overrides;
        // Same motion and flash time as the graph's default shield clip, but a separate clip for
        // each enemy, such as "FireShieldCast".
        enemy.defenceCastAnim = EnemiesAnimation.ShieldCastClip($"{element}ShieldCast");
        enemy.shieldParticlePauseDelay = 0.35f;
        enemy.shieldRecoveryTime = 0.8f;
        enemy.deathThrowForce = 5f;
        enemy.deathThrowTorque = 6f;
        enemy.canThrowForward = true;
        enemy.forwardDirMult = 0.8f;
        enemy.bodyEffectCenter = effectCenter.Transform;
        // This is the ragdoll's torso body, the one the limbs are jointed to.
        enemy.ragdollRoot = ragdoll;
        enemy.defenceParticle = shield;
        enemy.shieldDome = dome;
        enemy.wetnessParticle = drips;
        // For the fire enemy this yields the fire and wind spells, and the next line the water
        // spells. The water enemy's wet list is empty.
        enemy.blockableList = [.. ElementTable.Blocks(typeof(T), spells)];
        enemy.wettableList = [.. ElementTable.Wets(typeof(T), spells)];

        // An enemy that can be wetted drips in play: its drops' buffer comes with the level.
        drips.ReadyAtLoad = enemy.wettableList.Count > 0;

        return enemy;
    }

    private static void BuildLivingModel(SceneObject model, Element element, Material body, Material belly, Material feature, Material eye, Material pupil)
    {
        // Head, arms and features are children of the torso, so a clip that tilts or lifts Body
        // carries them along. Heights add up: the head's centre is at 0.55 + 0.65 = 1.2.
        var torso = Part(model, EnemiesAnimation.BodyPart, new Vector3(0f, 0.55f, 0f), MeshBuilder.Capsule(BodyRadius, 0.9f), body);
        Part(torso, "Belly", new Vector3(0f, -0.02f, 0.2f), MeshBuilder.Sphere(0.24f, 6, 10), belly).Transform.LocalScale = new Vector3(1f, 1.2f, 0.5f);
        var headMesh = element == Element.Water ? MeshBuilder.Cone(0.3f, 0.6f, 12) : MeshBuilder.Sphere(0.3f, 8, 12);
        var head = Part(torso, EnemiesAnimation.HeadPart, new Vector3(0f, 0.65f, 0f), MeshBuilder.Sphere(0.3f, 8, 12), body);
        if (element == Element.Water)
        {
            // A droplet: the sphere carries a cone that points up.
            Part(head, "Drop", new Vector3(0f, 0.12f, 0f), headMesh, body);
        }

        // The outline draws each part's own hull; around eyes that small it only smudges them, so they go without.
        foreach (var part in new[]
        {
            Part(head, "EyeL", new Vector3(-0.11f, 0.05f, 0.24f), MeshBuilder.Sphere(0.09f, 6, 8), eye),
            Part(head, "EyeR", new Vector3(0.11f, 0.05f, 0.24f), MeshBuilder.Sphere(0.09f, 6, 8), eye),
            Part(head, "PupilL", new Vector3(-0.11f, 0.05f, 0.31f), MeshBuilder.Sphere(0.045f, 4, 6), pupil),
            Part(head, "PupilR", new Vector3(0.11f, 0.05f, 0.31f), MeshBuilder.Sphere(0.045f, 4, 6), pupil),
        })
        {
            // Part puts a MeshRenderer on what it makes, so the lookup cannot be null. The pupils
            // sit 0.07 further forward than the eyes and stick out of them by 0.025.
            part.Get<MeshRenderer>()!.TakesOutline = false;
        }
        // The arms lean by 0.4 radians, about 23 degrees, mirrored left and right. The clips
        // multiply their swing onto this rest rotation, so the lean is kept while animating.
        Part(torso, EnemiesAnimation.ArmLeftPart, new Vector3(-0.42f, 0.1f, 0f), MeshBuilder.Capsule(0.1f, 0.45f), body).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f);
        Part(torso, EnemiesAnimation.ArmRightPart, new Vector3(0.42f, 0.1f, 0f), MeshBuilder.Capsule(0.1f, 0.45f), body).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);

        // Water has no case because its feature, the cone on the head, was added above.
        switch (element)
        {
            case Element.Fire:
                for (int i = 0; i < 3; i++)
                {
                    // The middle flame is the tallest: i = 1 gives a height of 0.32 at x = 0,
                    // while i = 0 and 2 give 0.22 at x = -0.12 and 0.12.
                    Part(head, $"Flame{i}", new Vector3((i - 1) * 0.12f, 0.3f, -0.02f), MeshBuilder.Cone(0.08f, 0.32f - (float.Abs(i - 1) * 0.1f), 6), feature);
                }

                break;
            case Element.Air:
                // A flat disc around the waist; its radius of 0.55 stands out 0.2 beyond the body.
                Part(torso, "Swirl", new Vector3(0f, 0f, 0f), MeshBuilder.Cylinder(0.55f, 0.06f, 16), feature);
                break;
            case Element.Earth:
                Part(torso, "RockL", new Vector3(-0.34f, 0.32f, 0f), MeshBuilder.Rock(3, 0.3f), feature);
                Part(torso, "RockR", new Vector3(0.34f, 0.32f, 0f), MeshBuilder.Rock(7, 0.3f), feature);
                break;
        }
    }

    /// <summary>A torso with a head and two arms on ball joints, greyed, switched off until death.</summary>
    private static PhysicsBody BuildRagdoll(SceneObject root, Element element, Look look)
    {
        // Keeps 40 percent of the body colour, so the remains can still be told apart by element.
        var grey = new Material($"{element} enemy remains", ColorRgba.Lerp(look.Body, ColorRgba.FromBytes(120, 120, 125), 0.6f));
        var ragdoll = new SceneObject("Ragdoll", root.Transform) { Layer = Constants.DeadEnemyLayer };
        // Same height as the living torso, and the head has the same offset too, so the body does
        // not visibly jump when one replaces the other.
        ragdoll.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        var torso = ragdoll.Add<PhysicsBody>();
        torso.Mass = 1f;
        ragdoll.Add(new Collider(ColliderShape.Capsule(BodyRadius, 0.9f)));
        Visual(ragdoll, MeshBuilder.Capsule(BodyRadius, 0.9f), grey);

        // The last vector is the joint's place on the limb: the bottom of the head for the neck,
        // and for the arms a point 0.2 above their middle, near the shoulder.
        Limb(ragdoll, torso, "Head", new Vector3(0f, 0.65f, 0f), ColliderShape.Sphere(0.3f), MeshBuilder.Sphere(0.3f, 8, 12), grey, new Vector3(0f, -0.3f, 0f), 0.4f);
        Limb(ragdoll, torso, "ArmL", new Vector3(-0.45f, 0.1f, 0f), ColliderShape.Capsule(0.1f, 0.45f), MeshBuilder.Capsule(0.1f, 0.45f), grey, new Vector3(0f, 0.2f, 0f), 0.2f);
        Limb(ragdoll, torso, "ArmR", new Vector3(0.45f, 0.1f, 0f), ColliderShape.Capsule(0.1f, 0.45f), MeshBuilder.Capsule(0.1f, 0.45f), grey, new Vector3(0f, 0.2f, 0f), 0.2f);
        // Switched off only when complete. The limbs are children, so activating this one object
        // brings the whole ragdoll in.
        ragdoll.SetActive(false);
        return torso;
    }

    private static void Limb(SceneObject parent, PhysicsBody parentBody, string name, Vector3 at, ColliderShape shape, Mesh mesh, Material material, Vector3 anchor, float mass)
    {
        // The layer is set on each limb as well as on the torso, because each has a collider of
        // its own.
        var o = new SceneObject(name, parent.Transform) { Layer = Constants.DeadEnemyLayer };
        o.Transform.LocalPosition = at;
        var body = o.Add<PhysicsBody>();
        body.Mass = mass;
        o.Add(new Collider(shape));
        Visual(o, mesh, material);
        var joint = o.Add<BallSocketJoint>();
        joint.ConnectedBody = parentBody;
        joint.Anchor = anchor;
        // The limb may swing up to 60 degrees away from the vertical axis and twist up to 30
        // degrees around it, which keeps the remains from folding through themselves too far.
        joint.TwistAxis = Rotations.Up;
        joint.SwingLimitDegrees = 60f;
        joint.TwistLimitDegrees = 30f;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        Visual(o, mesh, material);
        return o;
    }

    /// <summary>
    /// Parts given the same Material share that one instance, so changing it at runtime would
    /// recolour all of them.
    /// </summary>
    private static void Visual(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastsBlobShadow = true;
    }

    private static SceneObject Part(Transform parent, string name, Vector3 at, Mesh mesh, Material material) => Part(parent.SceneObject, name, at, mesh, material);
}
