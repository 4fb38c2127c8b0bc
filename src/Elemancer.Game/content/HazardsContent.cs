/*
 * Builds the scene objects of the hazards out of code-made meshes, colliders, particle effects and
 * game components. The constructor comes first: it copies the spell lists that set off the coil,
 * barrel, poles and wire, and makes the lightning material, the arc and the sparks that coils and
 * wires hand to their components. Both the stand-alone templates and the dressing of a layout go
 * through Place, which picks a builder by kind and then positions the root it returns. The
 * builders lay out their parts around their own origin with the helpers Part and Line. Meshes and
 * most materials are static and shared between hazards, so a change to one shows on everything
 * that uses it.
 */
using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Hazards;
using Elemancer.Game.Spells;
using Elemancer.Game.World;
using Elemancer.Platform.Animation;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;
using static Elemancer.Game.Content.SpellsParticles;

namespace Elemancer.Game.Content;

/// <summary>
/// The hazards' models and set-up: a coil with a glowing tip, a red barrel, a platform hung on two poles by
/// electric ropes, a crate and a crystal that break into bodies, and a live wire between two posts, with the
/// lightning arc and the spark effect they share. <see cref="Place"/> builds one into a layout's island or a
/// combination; the spells set off each as its activation list says.
/// </summary>
public sealed class HazardsContent
{
    public const string ArcTemplateName = "ElectricArc";
    public const string SparksTemplateName = "ShockSparks";

    /// <summary>Height of the coil's tip above its base, where its arcs start.</summary>
    public const float CoilTipHeight = 2.35f;

    /// <summary>Height the hanging platform's underside hangs at above the ground.</summary>
    public const float PlatformHangHeight = 2.4f;

    /// <summary>
    /// MetalColor and CopperColor must stay above the mesh fields. Static initialisers run from top
    /// to bottom, and the coil, pole and post builders read these colours; placed lower, they would
    /// still hold their default value when the meshes are made.
    /// </summary>
    private static readonly ColorRgba MetalColor = ColorRgba.FromBytes(70, 76, 92);
    private static readonly ColorRgba CopperColor = ColorRgba.FromBytes(214, 128, 62);

    // Models painted in their vertex colours draw with this one material.
    private static readonly Material Painted = new("hazard paint", ColorRgba.White);
    private static readonly Material CoilTip = new("coil tip", ColorRgba.FromBytes(120, 220, 255)) { Unlit = true };
    private static readonly Material BarrelRed = new("barrel red", ColorRgba.FromBytes(214, 44, 36));
    /// <summary>
    /// White like the paint material, because PlankMesh, CrateMesh and CrateChunkMesh bring their
    /// own colours with them.
    /// </summary>
    private static readonly Material Wood = new("hazard wood", ColorRgba.White);
    private static readonly Material BarrelLabel = new("barrel label", ColorRgba.FromBytes(255, 222, 70));
    private static readonly Material Crystal = new("crystal", ColorRgba.FromBytes(170, 120, 255));

    private static readonly Mesh CoilBodyMesh = BuildCoilBody(CopperColor);
    /// <summary>
    /// The same shape as the ordinary coil with blue rings in place of copper ones, so a player can
    /// tell the two kinds apart.
    /// </summary>
    private static readonly Mesh WetCoilBodyMesh = BuildCoilBody(ColorRgba.FromBytes(60, 150, 235));
    private static readonly Mesh CoilTipMesh = MeshBuilder.Sphere(0.22f, 6, 10);
    private static readonly Mesh BarrelMesh = BuildBarrel();
    /// <summary>
    /// The radius 0.372 lies between the shell's 0.36 and the bands' 0.375: the label stands clear
    /// of the shell's surface and is still framed by the bands.
    /// </summary>
    private static readonly Mesh BarrelLabelMesh = MeshBuilder.Cylinder(0.372f, 0.16f, 14);
    private static readonly Mesh PoleMesh = BuildPole();
    /// <summary>
    /// Width 1.02 and depth 0.96 are also the grid steps in HangingPlatform, and three of each make
    /// its collider (3.06 by 2.88). Change them together, or gaps open between the planks.
    /// </summary>
    private static readonly Mesh PlankMesh = MeshBuilder.Box(new Vector3(1.02f, 0.16f, 0.96f), ColorRgba.FromBytes(170, 116, 66));
    private static readonly Mesh CrateMesh = BuildCrate();
    /// <summary>
    /// The edge of 0.42 is repeated as the collider box in CrateChunks; keep the two equal.
    /// </summary>
    private static readonly Mesh CrateChunkMesh = MeshBuilder.Box(new Vector3(0.42f, 0.42f, 0.42f), ColorRgba.FromBytes(190, 132, 74));
    private static readonly Mesh CrystalMesh = BuildCrystal();
    private static readonly Mesh ShardMesh = BuildShard();
    private static readonly Mesh PostMesh = BuildPost();

    /// <summary>
    /// These four lists are filled once by the constructor. The builders spread them into a new
    /// collection for each hazard, so hazards do not share one list of activating spells.
    /// </summary>
    private readonly List<ElementalProjectile> coilKinds;
    private readonly List<ElementalProjectile> barrelKinds;
    private readonly List<ElementalProjectile> poleKinds;
    private readonly List<ElementalProjectile> wireKinds;
    /// <summary>
    /// One clip serves the coils and the wires built by this instance; it is handed over by
    /// reference and not rebuilt per hazard.
    /// </summary>
    private readonly AnimationClip shockClip = ShockClip();

    /// <summary>
    /// Reads the spell lists once, so a spell added to them afterwards does not reach hazards built
    /// here. The two templates have to be ready before the first Place, since coils and wires take
    /// them as they are built.
    /// </summary>
    public HazardsContent(SpellTemplates spells)
    {
        ArgumentNullException.ThrowIfNull(spells);
        // Lightning answers fire and wind; the barrel only burns; the ropes burn or are knocked loose by rocks.
        // Any spell that hits a wet enemy runs down a wire.
        coilKinds = [.. spells.Fire, .. spells.Wind];
        barrelKinds = [.. spells.Fire];
        poleKinds = [.. spells.Fire, .. spells.Earth];
        wireKinds = [.. spells.All];
        LightningMaterial = new Material("lightning", ColorRgba.FromBytes(200, 240, 255)) { Blend = MaterialBlend.Additive, Unlit = true, MainTexture = LightningTexture() };
        // Needs LightningMaterial, so it has to follow the line that makes it.
        ArcTemplate = BuildArcTemplate(LightningMaterial);
        SparksTemplate = BuildSparksTemplate();
    }

    /// <summary>The bright additive strip every arc and rope is drawn with; its texture is a jagged bolt.</summary>
    public Material LightningMaterial { get; }

    /// <summary>An arc from a hazard to one victim: the line sits on a child, so removing it removes the arc.</summary>
    public SceneObject ArcTemplate { get; }

    /// <summary>The sparks on a shocked enemy.</summary>
    public ParticleSystem SparksTemplate { get; }

    /// <summary>Builds the hazards and adds one template of each (and the arc and sparks) to <paramref name="library"/>.</summary>
    public static HazardsContent AddTo(ContentLibrary library, SpellTemplates spells)
    {
        // Only the library is checked here; a null spells is caught by the constructor on the next
        // line.
        ArgumentNullException.ThrowIfNull(library);
        var hazards = new HazardsContent(spells);
        // BuildTemplates is an iterator, so each hazard is built when this loop asks for it and is
        // added before the next one is begun.
        foreach (var template in hazards.BuildTemplates())
        {
            library.Add(template);
        }

        return hazards;
    }

    /// <summary>One stand-alone template of every hazard, named after its kind, plus the arc and the sparks.</summary>
    public IEnumerable<SceneObject> BuildTemplates()
    {
        // The arc and sparks are the instance's own objects and come out the same on a second
        // enumeration, while the hazards after them are built anew each time.
        yield return ArcTemplate;
        yield return SparksTemplate.SceneObject;
        // Walks the enum itself, so a new HazardKind gets a template without a change here. It
        // does need a case in Place, which otherwise throws in the middle of this enumeration.
        foreach (var kind in Enum.GetValues<HazardKind>())
        {
            // The template root carries the kind's name and the hazard hangs under it as a child.
            // Place sets the position and turn of that child, which leaves the template root free
            // to be put anywhere.
            var root = SceneObject.CreateTemplate(kind.ToString());
            Place(new HazardSpot(kind, Vector3.Zero), root.Transform);
            yield return root;
        }
    }

    /// <summary>
    /// Dresses a built layout: a hanging platform at each of its hanging spots (over the enemies, reaching
    /// toward the mage) and each island's hazards from <see cref="LayoutHazards"/>; the island's trees and
    /// rocks that stand where one of those hazards does are hidden.
    /// </summary>
    public void DressLayout(SceneObject layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        foreach (var spot in LayoutBuilder.HangingSpots(layout))
        {
            var over = spot.LocalPosition;
            // The spot's height is dropped because a hanging platform has its origin on the ground
            // and adds its own hang height. The difference of the two offsets then shifts it from
            // the spot to its place over the enemies.
            var at = new Vector3(over.X, 0f, over.Z) + (LayoutHazards.OverTheSpawns - Layouts.CombinationOffset);
            // Built under the spot's parent because the position was worked out from the spot's
            // LocalPosition, which is measured in that parent's frame. A spot without a parent
            // would make Place throw.
            Place(new HazardSpot(HazardKind.HangingPlatform, at), spot.Parent!);
        }

        var islands = new List<PlatformHolder>();
        // Inactive islands are included, so one that is switched off for now still gets its
        // hazards and keeps its place in the numbering.
        layout.FindAllInDescendants(islands, includeInactive: true);
        for (int i = 0; i < islands.Count; i++)
        {
            var island = islands[i].Transform;
            // Hazards are looked up by the layout's name and the island's index in the order
            // found. Renaming a layout or reordering its islands therefore changes which hazards
            // they get.
            var spots = LayoutHazards.For(layout.Name, i);
            PlaceAll(island, spots);

            // Trees and rocks make way for the island's own hazards (a combination's clear their place when they arrive).
            foreach (var spot in spots)
            {
                // Uses the spot's position in the island's frame, the same one Place has just
                // given the hazard.
                DressingClearance.ClearAround(island, spot.At, HazardClearance);
            }
        }
    }

    /// <summary>How wide a hazard stands on its island, for the dressing to keep clear of.</summary>
    public const float HazardClearance = 0.6f;

    /// <summary>Builds every hazard of <paramref name="spots"/> under <paramref name="parent"/>.</summary>
    public void PlaceAll(Transform parent, IReadOnlyList<HazardSpot> spots)
    {
        for (int i = 0; i < spots.Count; i++)
        {
            Place(spots[i], parent);
        }
    }

    /// <summary>Builds the hazard of <paramref name="spot"/> under <paramref name="parent"/> and returns its root.</summary>
    public SceneObject Place(HazardSpot spot, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // Each builder parents its own root, so nothing has been added to the parent when an
        // unknown kind throws here.
        var root = spot.Kind switch
        {
            HazardKind.TeslaCoil => Coil(parent, wetOnly: false),
            HazardKind.WetTeslaCoil => Coil(parent, wetOnly: true),
            HazardKind.Barrel => BarrelAt(parent),
            HazardKind.HangingPlatform => HangingPlatform(parent),
            HazardKind.Crate => Breakable(parent, "Crate", CrateMesh, Wood, new Vector3(0.9f, 0.9f, 0.9f), CrateChunks()),
            HazardKind.Crystal => Breakable(parent, "Crystal", CrystalMesh, Crystal, new Vector3(0.9f, 1.5f, 0.9f), CrystalShards()),
            HazardKind.Wire => WireAt(parent, shockAll: false),
            HazardKind.WireShockingAll => WireAt(parent, shockAll: true),
            _ => throw new ArgumentOutOfRangeException(nameof(spot), spot.Kind, "no such hazard"),
        };
        // Set after building, which is why the builders can measure from zero. The values are
        // local: the same spot lands elsewhere under a different island or combination.
        root.Transform.LocalPosition = spot.At;
        root.Transform.LocalRotation = Rotations.FromEuler(0f, spot.Yaw, 0f);
        return root;
    }

    // ---- electric ----------------------------------------------------------------------------------

    private SceneObject Coil(Transform parent, bool wetOnly)
    {
        // Builds both coil kinds. Wetness changes the root's name, the ring colour, the reach and
        // the flag that limits the victims; the rest of the set-up is common to both.
        var root = new SceneObject(wetOnly ? "WetTeslaCoil" : "TeslaCoil", parent) { Layer = Constants.IgnoreRaycastlayer };
        var coil = root.Add<TeslaCoil>();

        // The solid part sits on a child, so a spell touching it does not reach the coil a second time.
        var body = Part(root, "Body", Vector3.Zero, wetOnly ? WetCoilBodyMesh : CoilBodyMesh, Painted);
        // Raised by half its height of 2.4, so the capsule runs from the ground to 2.4, just past
        // the middle of the tip at 2.35.
        body.Add(new Collider(ColliderShape.Capsule(0.4f, 2.4f)) { Offset = new Vector3(0f, 1.2f, 0f) });
        var tip = Part(root, "Tip", new Vector3(0f, CoilTipHeight, 0f), CoilTipMesh, CoilTip);
        tip.Get<MeshRenderer>()!.CastsBlobShadow = false;
        var crackle = Looping(Child(tip, "Crackle", Vector3.Zero), 9f, 0.25f, 1.2f, 0.09f, Rgba(230, 250, 255), Rgba(120, 210, 255, 0), EmitterShape.Sphere(0.25f));
        crackle.Blend = ParticleBlend.Additive;
        var tipSparks = Burst(Child(tip, "TipSparks", Vector3.Zero), 40, 0.45f, 5f, 0.12f, Rgba(255, 255, 255), Rgba(110, 210, 255), EmitterShape.Sphere(0.2f), gravity: 0.4f);
        tipSparks.Blend = ParticleBlend.Additive;

        // The coil's own volume, on the root beside the TeslaCoil component. It reaches 0.65 to
        // each side where the solid body reaches 0.4, so a spell enters it before striking the
        // body.
        root.Add(new Collider(ColliderShape.Box(1.3f, 2.8f, 1.3f), isTrigger: true) { Offset = new Vector3(0f, 1.4f, 0f) });
        // The shock is measured from here and not from the tip. At 0.8 above the ground a radius
        // of 4.5 still covers about 4.43 along the ground (the root of 20.25 - 0.64); measured
        // from the tip's height it would cover less.
        var centre = new SceneObject("ShockCentre", root.Transform);
        centre.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);

        coil.tipElecticityuParticle = tipSparks;
        coil.enemyTaseParticleTemplate = SparksTemplate;
        coil.enemyLongRangeTase = ArcTemplate;
        coil.longRangeTeaseLifetime = 0.6f;
        coil.hitOnlyWetEnemies = wetOnly;
        // Arcs start at the tip while the reach is measured from the lower shock centre, so moving
        // the tip changes the look and not who is hit.
        coil.longRangeTeaseStartPoint = tip.Transform;
        coil.overlapSphereCenter = centre.Transform;
        coil.damage = 100f;
        coil.hitRadius = wetOnly ? 6.5f : 4.5f;
        coil.recoveryDuration = 0.6f;
        coil.damageAnim = shockClip;
        // A fresh copy of the fire and wind spells for this coil.
        coil.activationAttacks = [.. coilKinds];

        // A wider volume that notices the spell on its way, so the tip flares before the shock.
        var tell = new SceneObject("TellVolume", root.Transform) { Layer = Constants.IgnoreRaycastlayer };
        // Reaches 3.2 from its centre against the trigger box's 0.65, which leaves a spell flying
        // in level about 2.55 units between the tell and the shock.
        tell.Add(new Collider(ColliderShape.Sphere(3.2f), isTrigger: true) { Offset = new Vector3(0f, 1.3f, 0f) });
        var windUp = tell.Add<WindUpTell>();
        // The tip has no collider, so swelling it to 1.8 times its size costs the physics nothing.
        windUp.glow = tip.Get<MeshRenderer>();
        windUp.tellColor = ColorRgba.White;
        windUp.duration = 0.45f;
        windUp.swell = 1.8f;
        return root;
    }

    /// <summary>How far each post of a wire stands from its middle.</summary>
    public const float WireHalfSpan = 2.6f;

    /// <summary>
    /// Builds both wire kinds, which differ in the root's name and in hitAllEnemiesOnSecondHit. The
    /// origin is on the ground midway between the posts, and the wire runs along x.
    /// </summary>
    private SceneObject WireAt(Transform parent, bool shockAll)
    {
        const float HalfSpan = WireHalfSpan;
        const float Height = 0.95f;
        var root = new SceneObject(shockAll ? "WireShockingAll" : "Wire", parent) { Layer = Constants.IgnoreRaycastlayer };
        var wire = root.Add<WireController>();
        var ends = new Transform[2];
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -HalfSpan : HalfSpan;
            // HazardCombinations looks these posts up by the names PostL and PostR to keep trees
            // and rocks off them, so a rename here has to be made there too.
            var post = Part(root, side == 0 ? "PostL" : "PostR", new Vector3(x, 0f, 0f), PostMesh, Painted);
            post.Add(new Collider(ColliderShape.Capsule(0.12f, 1.2f)) { Offset = new Vector3(0f, 0.6f, 0f) });
            var end = new SceneObject("WireEnd", post.Transform);
            // Height 0.95 is where BuildPost puts the pale knob on the post, so the wire appears
            // to be tied to it.
            end.Transform.LocalPosition = new Vector3(0f, Height, 0f);
            ends[side] = end.Transform;
        }

        var line = Line(root, "Line", LightningMaterial, 0.16f, ColorRgba.FromBytes(150, 230, 255));
        // The line gets its two ends from the posts' transforms, so it follows them when the wire
        // is moved or turned with its combination.
        var electric = line.Add<Electric>();
        electric.setRandomness = true;
        electric.transformPointA = ends[0];
        electric.transformPointB = ends[1];

        var starts = new Transform[5];
        for (int i = 0; i < starts.Length; i++)
        {
            var point = new SceneObject($"ArcStart {i}", root.Transform);
            // Spreads five starting points evenly, each in the middle of a fifth of the span: 5.2
            // / 5 gives steps of 1.04, so x runs -2.08, -1.04, 0, 1.04, 2.08. An arc can then
            // leave the wire near its victim and not always from the centre.
            point.Transform.LocalPosition = new Vector3(-HalfSpan + (HalfSpan * 2f * (i + 0.5f) / starts.Length), Height, 0f);
            starts[i] = point.Transform;
        }

        // Low across the way, as tall as a walking enemy's legs: a wet one walking through is shocked.
        root.Add(new Collider(ColliderShape.Box(HalfSpan * 2f, 1.3f, 0.5f), isTrigger: true) { Offset = new Vector3(0f, 0.65f, 0f) });
        wire.enemyTaseParticle = SparksTemplate;
        wire.enemyLongRangeTase = ArcTemplate;
        wire.longRangeTeaseStartPoints = starts;
        wire.longRangeTeaseLifetime = 0.6f;
        // With this set, the wire goes beyond the enemy that touches it and shocks the wet enemies
        // of its segment together.
        wire.hitAllEnemiesOnSecondHit = shockAll;
        wire.damage = 100f;
        wire.recoveryDuration = 0.6f;
        wire.damageAnim = shockClip;
        wire.activationAttacks = [.. wireKinds];
        return root;
    }

    // ---- explosive, falling, breaking --------------------------------------------------------------

    private SceneObject BarrelAt(Transform parent)
    {
        // Origin on the ground under the barrel. The physics body is on the root, so the trigger,
        // the drawn shell and the solid move as one when the barrel is shoved.
        var root = new SceneObject("Barrel", parent) { Layer = Constants.IgnoreRaycastlayer };
        var barrel = root.Add<Barrel>();
        var rb = root.Add<PhysicsBody>();
        rb.Mass = 2f;
        rb.Friction = 0.7f;
        rb.AngularDamping = 0.05f;

        // The spells' touches of the shell are not the barrel's: only its own volume sets it off or shoves it.
        rb.ReceivesChildContacts = false;
        root.Add(new Collider(ColliderShape.Box(0.9f, 1.05f, 0.9f), isTrigger: true) { Offset = new Vector3(0f, 0.5f, 0f) });
        // BuildBarrel centres the mesh on its origin, so the shell is lifted by 0.45, half its
        // height of 0.9, to stand on the ground.
        var shell = Part(root, "Shell", new Vector3(0f, 0.45f, 0f), BarrelMesh, BarrelRed);

        // The solid sits beside the shell, not on it: the wind-up tell swells the shell, and a swelling solid
        // would be rebuilt in the physics world every frame of the tell.
        var solid = new SceneObject("ShellSolid", root.Transform) { Layer = shell.Layer };
        solid.Transform.LocalPosition = shell.Transform.LocalPosition;
        // The same radius and height as the drawn shell, and centred in the same way, so copying
        // the shell's position lines the two up. Change these numbers with BuildBarrel.
        solid.Add(new Collider(ColliderShape.ConvexHull(CylinderPoints(0.36f, 0.9f, 12))));
        Part(shell, "Label", Vector3.Zero, BarrelLabelMesh, BarrelLabel);

        var blast = Burst(Child(root, "Blast", new Vector3(0f, 0.5f, 0f)), 90, 0.7f, 9f, 0.55f, Rgba(255, 190, 60), Rgba(255, 80, 20), EmitterShape.Sphere(0.4f), gravity: -0.2f);
        blast.Blend = ParticleBlend.Additive;
        // Smoke and Debris are made as children of the blast, so the one system given to the
        // barrel brings them along and removing its object removes them too.
        blast.StopAction = ParticleStopAction.Destroy;
        Burst(Child(blast.SceneObject, "Smoke", Vector3.Zero), 40, 1.6f, 3f, 0.9f, Rgba(90, 80, 80, 200), Rgba(40, 40, 40, 0), EmitterShape.Sphere(0.8f), gravity: -0.25f);
        var debris = Burst(Child(blast.SceneObject, "Debris", Vector3.Zero), 26, 1.3f, 8f, 0.16f, Rgba(150, 30, 24), Rgba(60, 40, 30), EmitterShape.Sphere(0.3f), gravity: 1.6f);
        debris.DrawMode = ParticleDrawMode.Cube;

        barrel.damage = 100f;
        barrel.recpveryDuration = 1f;
        // Read again below for the tell's duration, so it has to be set before that line.
        barrel.explosionDelayTime = 0.4f;
        barrel.explosionParticle = blast;
        barrel.rb = rb;
        barrel.explodeOnAnyProjectile = false;
        barrel.radius = 3.5f;
        barrel.power = 11f;
        barrel.onProjectileHitThrowForce = 4f;
        // The barrel gets the fire spells alone; explodeOnAnyProjectile is off so that this list
        // decides.
        barrel.activationAttacks = [.. barrelKinds];

        var windUp = root.Add<WindUpTell>();
        windUp.glow = shell.Get<MeshRenderer>();
        windUp.tellColor = ColorRgba.FromBytes(255, 250, 220);
        // Comes to 0.4 + 0.1 = 0.5, a little longer than the delay, so the barrel is still
        // flashing when it goes off. Derived from the delay so that the two stay in step.
        windUp.duration = barrel.explosionDelayTime + 0.1f;
        windUp.flashesPerSecond = 8f;
        windUp.swell = 1.12f;
        return root;
    }

    /// <summary>
    /// A plank platform hung over the enemies by four electric ropes from two poles; cutting either pole drops it.
    /// Its origin is on the ground under the platform's middle.
    /// </summary>
    private SceneObject HangingPlatform(Transform parent)
    {
        // The platform's edge is at 1.53 (half of 3.06), so the poles stand 1.22 clear of it and
        // it can drop between them.
        const float PoleX = 2.75f;
        // BuildPole writes the same 4.2 into its mesh; a change here alone would part the
        // colliders and rope ends from the drawn pole.
        const float PoleHeight = 4.2f;
        var root = new SceneObject("HangingPlatform", parent);

        var platformObject = new SceneObject("Platform", root.Transform);
        // The position is the slab's middle, so half its thickness of 0.16 is added: the middle is
        // at 2.48 and the underside at 2.4.
        platformObject.Transform.LocalPosition = new Vector3(0f, PlatformHangHeight + 0.08f, 0f);
        var platformRb = platformObject.Add<PhysicsBody>();
        // This is what holds the platform up. The ropes are drawn lines and bear no weight, so
        // without it the platform would fall as soon as physics runs.
        platformRb.Kinematic = true;
        platformRb.Mass = 6f;
        // One box covers the nine planks, which get bodies below but no colliders.
        platformObject.Add(new Collider(ColliderShape.Box(3.06f, 0.16f, 2.88f)));
        var platform = platformObject.Add<FallingPlatform>();
        var shreds = new List<PhysicsBody>();
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                // Row and column run 0 to 2 and are shifted by one to centre the grid: x is -1.02,
                // 0 or 1.02 and z is -0.96, 0 or 0.96.
                var plank = Part(platformObject, $"Plank {row}{column}", new Vector3((column - 1) * 1.02f, 0f, (row - 1) * 0.96f), PlankMesh, Wood);
                // Turns every other plank half round, as on a chessboard. A half turn keeps the
                // 1.02 by 0.96 footprint; a quarter turn would not fit the grid.
                plank.Transform.LocalRotation = Rotations.FromEuler(0f, (column + row) % 2 == 0 ? 0f : 180f, 0f);
                var body = plank.Add<PhysicsBody>();
                // Kinematic like the platform, so the planks keep their places in it and do not
                // drop out one by one while it hangs.
                body.Kinematic = true;
                body.Mass = 1f;
                shreds.Add(body);
            }
        }

        platform.shreds = [.. shreds];
        platform.enableShreds = true;
        // Emits from a thin box 0.1 below the platform's middle, just under its underside at 0.08,
        // and about as wide as the platform.
        var dust = Burst(Child(platformObject, "Dust", new Vector3(0f, -0.1f, 0f)), 50, 1.1f, 3.5f, 0.45f, Rgba(200, 180, 150, 220), Rgba(150, 130, 110, 0), EmitterShape.Box(new Vector3(3f, 0.1f, 2.8f)), gravity: 0.2f);
        platform.OnHit.AddAuthored(dust, static d => d.Play(withChildren: true));

        var ropes = new SceneObject("Ropes", root.Transform);
        var lines = new List<Electric>();
        var poles = new List<FallingPlatformPole>();
        // Steps by two, so side is -1 and then 1; the value doubles as the sign of the pole's x
        // and of its rope corners.
        for (int side = -1; side <= 1; side += 2)
        {
            var pole = new SceneObject(side < 0 ? "PoleL" : "PoleR", root.Transform) { Layer = Constants.IgnoreRaycastlayer };
            pole.Transform.LocalPosition = new Vector3(side * PoleX, 0f, 0f);
            var post = Part(pole, "Post", Vector3.Zero, PoleMesh, Painted);
            post.Add(new Collider(ColliderShape.Capsule(0.16f, PoleHeight)) { Offset = new Vector3(0f, PoleHeight * 0.5f, 0f) });
            // Wider than the solid post (0.35 to each side against 0.16) and 0.2 taller, so a
            // spell reaches the pole's own trigger before the post stops it.
            pole.Add(new Collider(ColliderShape.Box(0.7f, PoleHeight + 0.2f, 0.7f), isTrigger: true) { Offset = new Vector3(0f, PoleHeight * 0.5f, 0f) });
            var top = new SceneObject("Top", pole.Transform);
            top.Transform.LocalPosition = new Vector3(0f, PoleHeight - 0.1f, 0f);
            var cutter = pole.Add<FallingPlatformPole>();
            // Both cutters hold the same platform body, which is why either pole is enough to drop
            // it.
            cutter.platformRb = platformRb;
            cutter.activateOnAnyAttack = false;
            cutter.activationAttacks = [.. poleKinds];
            poles.Add(cutter);

            for (int end = -1; end <= 1; end += 2)
            {
                var corner = new SceneObject("RopeEnd", platformObject.Transform);
                // In the platform's frame, so the rope's lower end travels with the platform. The
                // corners lie just inside its edges (1.45 of 1.53 and 1.3 of 1.44) and 0.02 above
                // its top.
                corner.Transform.LocalPosition = new Vector3(side * 1.45f, 0.1f, end * 1.3f);
                var rope = Line(ropes, $"Rope {side} {end}", LightningMaterial, 0.12f, ColorRgba.FromBytes(170, 235, 255));
                var electric = rope.Add<Electric>();
                electric.transformPointA = top.Transform;
                electric.transformPointB = corner.Transform;
                lines.Add(electric);
            }
        }

        // Either pole lets all four ropes go, so nothing is left hanging from the cut side.
        foreach (var pole in poles)
        {
            // Waits until both poles are done: when the first pole is made, the second one's ropes
            // do not exist yet.
            pole.ropes = [.. lines];
        }

        return root;
    }

    /// <summary>
    /// Builds the whole object and its pieces side by side; breaking is a swap that
    /// FractureController makes between the two. The origin is on the ground, and size is the
    /// intact solid, from which the trigger is derived: a crate of 0.9 each way gets a trigger of
    /// 1.2 by 1.1 by 1.2.
    /// </summary>
    private static SceneObject Breakable(Transform parent, string name, Mesh intactMesh, Material material, Vector3 size, IReadOnlyList<(Mesh Mesh, Vector3 At, Vector3 Euler, Vector3 Box)> fragments)
    {
        var root = new SceneObject(name, parent) { Layer = Constants.IgnoreRaycastlayer };
        var fracture = root.Add<FractureController>();
        root.Add(new Collider(ColliderShape.Box(size + new Vector3(0.3f, 0.2f, 0.3f)), isTrigger: true) { Offset = new Vector3(0f, size.Y * 0.5f, 0f) });
        var intact = Part(root, "Intact", Vector3.Zero, intactMesh, material);
        intact.Add(new Collider(ColliderShape.Box(size)) { Offset = new Vector3(0f, size.Y * 0.5f, 0f) });

        var broken = new SceneObject("Broken", root.Transform);
        var holder = new SceneObject("Fragments", broken.Transform);
        for (int i = 0; i < fragments.Count; i++)
        {
            var (mesh, at, euler, box) = fragments[i];
            var piece = Part(holder, $"Fragment {i}", at, mesh, material);
            piece.Transform.LocalRotation = Rotations.FromEuler(euler.X, euler.Y, euler.Z);
            // Not kinematic, so the pieces are free to fall and scatter once Broken is switched
            // on.
            var body = piece.Add<PhysicsBody>();
            body.Mass = 0.3f;
            body.Friction = 0.6f;
            piece.Add(new Collider(ColliderShape.Box(box)));
        }

        // Switched off once the pieces are complete. Left on, they would show inside the intact
        // model and push against its collider.
        broken.SetActive(false);
        fracture.deactivate = intact;
        fracture.activate = broken;
        fracture.fracturesHolder = holder.Transform;
        return root;
    }

    /// <summary>
    /// Eight cubes in the crate's corners. Heights 0.22 and 0.67 with an edge of 0.42 fill 0.01 to
    /// 0.88, within the crate's 0.9.
    /// </summary>
    private static List<(Mesh, Vector3, Vector3, Vector3)> CrateChunks()
    {
        var chunks = new List<(Mesh, Vector3, Vector3, Vector3)>();
        for (int i = 0; i < 8; i++)
        {
            // The bits of i choose the corner: bit 0 the side in x, bit 1 the layer, bit 2 the
            // side in z. For i = 6 (binary 110) that gives x -0.22, y 0.67, z 0.22.
            var at = new Vector3((i & 1) == 0 ? -0.22f : 0.22f, (i & 2) == 0 ? 0.22f : 0.67f, (i & 4) == 0 ? -0.22f : 0.22f);
            // The remainder gives a turn below 30 that looks irregular but is the same on each
            // run: 0, 7, 14, 21, 28, 5, 12, 19 for i from 0 to 7.
            chunks.Add((CrateChunkMesh, at, new Vector3(0f, i * 37f % 30f, 0f), new Vector3(0.42f)));
        }

        return chunks;
    }

    /// <summary>
    /// Two shards stand one above the other in the middle (0.45 and 1.1) and four lean around them,
    /// roughly filling the shape of the intact crystal.
    /// </summary>
    private static List<(Mesh, Vector3, Vector3, Vector3)> CrystalShards()
    {
        var shards = new List<(Mesh, Vector3, Vector3, Vector3)>();
        (Vector3 At, Vector3 Euler)[] layout =
        [
            (new(0f, 0.45f, 0f), new(0f, 0f, 0f)),
            (new(0f, 1.1f, 0f), new(0f, 30f, 0f)),
            (new(0.3f, 0.35f, 0.1f), new(0f, 0f, -25f)),
            (new(-0.28f, 0.3f, -0.1f), new(0f, 60f, 25f)),
            (new(0.05f, 0.3f, 0.3f), new(25f, 0f, 0f)),
            (new(-0.05f, 0.75f, -0.25f), new(-20f, 15f, 0f)),
        ];
        foreach (var (at, euler) in layout)
        {
            // The box is as tall as BuildShard's mesh (0.6) and slightly wider than its 0.24, so
            // it has to change with that mesh.
            shards.Add((ShardMesh, at, euler, new Vector3(0.26f, 0.6f, 0.26f)));
        }

        return shards;
    }

    // ---- shared effects ----------------------------------------------------------------------------

    private static SceneObject BuildArcTemplate(Material lightning)
    {
        var root = SceneObject.CreateTemplate(ArcTemplateName);
        var line = Line(root, "Line", lightning, 0.55f, ColorRgba.White);
        // No end points are set, unlike on the wire and the ropes: they depend on the hazard and
        // the victim of each strike.
        line.Add<Electric>().setRandomness = true;

        // Owned by the template, so every copy (those kept ready are made with the level) has its own from the
        // start, and a strike in play renews an arc without copying the material.
        _ = line.Get<LineRenderer>()!.Material;
        return root;
    }

    /// <summary>
    /// Returns the system on the template's root, so its SceneObject is the whole template, with
    /// the glow as a child.
    /// </summary>
    private static ParticleSystem BuildSparksTemplate()
    {
        var root = SceneObject.CreateTemplate(SparksTemplateName);
        var sparks = Burst(root.Add<ParticleSystem>(), 36, 0.55f, 3.5f, 0.11f, Rgba(255, 255, 255), Rgba(120, 215, 255), EmitterShape.Sphere(0.35f), gravity: 0.8f);
        sparks.Blend = ParticleBlend.Additive;
        // A copy starts by itself when it appears on a shocked enemy; the glow has the same
        // setting and keeps in time with it.
        sparks.PlaysOnStart = true;
        var glow = Burst(Child(root, "Glow", Vector3.Zero), 6, 0.3f, 0.2f, 0.9f, Rgba(170, 230, 255, 200), Rgba(90, 170, 255, 0), EmitterShape.Sphere(0.2f));
        glow.Blend = ParticleBlend.Additive;
        glow.PlaysOnStart = true;
        return sparks;
    }

    private static SceneObject Line(SceneObject parent, string name, Material material, float width, ColorRgba tint)
    {
        var o = new SceneObject(name, parent.Transform);
        var line = o.Add<LineRenderer>();
        // Lines share the material they are given; width and tint belong to the line, which lets
        // one lightning material serve arcs, wires and ropes in different shades.
        line.SharedMaterial = material;
        line.Width = width;
        line.StartColor = tint;
        line.EndColor = tint;

        // Room for the arc's points from the template on, so a copy or a renewed arc never grows its line.
        line.PositionCount = Electric.PointCount;
        // Back to no points, so nothing is drawn until Electric has worked out real ones.
        line.PositionCount = 0;
        return o;
    }

    /// <summary>A shudder: the body shakes fast while the current runs through it.</summary>
    private static AnimationClip ShockClip()
    {
        // The length of 0.6 equals the recoveryDuration given to coils and wires; keep them equal
        // so the shudder fills the recovery.
        var clip = new AnimationClip("Shocked", 0.6f);
        // Turns the body from its rest pose about its own z axis. The swing is at most 0.25
        // radians (about 14 degrees) and shrinks with 1 - t, so it dies out at t = 1 instead of
        // stopping with a jerk.
        clip.AddTrack(EnemiesAnimation.BodyPart, (float t, in PartPose rest) =>
            rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.Sin(t * 60f) * (1f - t) * 0.25f)));
        // Half a sine wave: the arm is at rest at t = 0 and t = 1 and furthest out, 1.2 radians,
        // at t = 0.5. The right arm uses the opposite sign and mirrors it.
        clip.AddTrack(EnemiesAnimation.ArmLeftPart, (float t, in PartPose rest) =>
            rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.2f * float.Sin(t * float.Pi))));
        clip.AddTrack(EnemiesAnimation.ArmRightPart, (float t, in PartPose rest) =>
            rest.WithRotation(rest.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f * float.Sin(t * float.Pi))));
        return clip;
    }

    /// <summary>A bolt zig-zagging along the strip with a white core and a cyan glow that fades to the edges.</summary>
    private static Texture LightningTexture()
    {
        // Heights of the bolt at nine evenly spaced places along the strip. The first and last are
        // both 0.5, so the bolt starts and ends on the middle line.
        float[] knots = [0.5f, 0.78f, 0.3f, 0.64f, 0.2f, 0.72f, 0.38f, 0.82f, 0.5f];
        return Texture.Paint("lightning", 128, 32, (u, v) =>
        {
            float x = u * (knots.Length - 1);
            // Capped at 7 because u = 1 gives x = 8, and knots[k + 1] would then run past the end.
            // With the cap, x - k is 1 and the last knot is used.
            int k = Math.Min((int)x, knots.Length - 2);
            // Straight line between two knots: u = 0.3 gives x = 2.4 and k = 2, so y = 0.3 + 0.34
            // * 0.4 = 0.436.
            float y = knots[k] + ((knots[k + 1] - knots[k]) * (x - k));
            float d = float.Abs(v - y);
            // Full strength up to 0.07 from the bolt, falling to nothing at 0.11; the narrow ramp
            // between softens the edge.
            float core = float.Clamp((0.11f - d) / 0.04f, 0f, 1f);
            // Falls off smoothly without reaching zero: about 0.55 at a distance of 0.1 and 0.05
            // at 0.5.
            float glow = float.Exp(-d * 6f);
            float a = float.Clamp(core + glow, 0f, 1f);
            var c = ColorRgba.Lerp(ColorRgba.FromBytes(90, 190, 255), ColorRgba.White, float.Clamp(core + (glow * 0.5f), 0f, 1f));
            return c.WithAlpha(a);
        });
    }

    // ---- meshes ------------------------------------------------------------------------------------

    private static Mesh BuildCoilBody(ColorRgba copper)
    {
        // Stacked from the ground up: a foot to 0.28, a collar to 0.46, the rod to 2.15 and a cap
        // around 2.12. The tip's ball, centred at CoilTipHeight with radius 0.22, reaches down to
        // 2.13 and so sits in the cap.
        var parts = new MeshParts();
        var dark = MetalColor;
        parts.Append(MeshBuilder.Cylinder(0.52f, 0.28f, 12), Matrix4x4.CreateTranslation(0f, 0.14f, 0f), dark);
        parts.Append(MeshBuilder.Cylinder(0.36f, 0.18f, 12), Matrix4x4.CreateTranslation(0f, 0.37f, 0f), dark);
        parts.Append(MeshBuilder.Cylinder(0.14f, 1.8f, 8), Matrix4x4.CreateTranslation(0f, 1.25f, 0f), dark);
        for (int i = 0; i < 5; i++)
        {
            // The rings narrow as they rise, from 0.34 at height 0.68 to 0.24 at height 1.88.
            float r = 0.34f - (i * 0.025f);
            parts.Append(MeshBuilder.Cylinder(r, 0.11f, 14), Matrix4x4.CreateTranslation(0f, 0.68f + (i * 0.3f), 0f), copper);
        }

        parts.Append(MeshBuilder.Cylinder(0.42f, 0.12f, 14), Matrix4x4.CreateTranslation(0f, 2.12f, 0f), copper);
        return parts.Build("tesla coil");
    }

    private static Mesh BuildBarrel()
    {
        // Centred on the origin, unlike the other hazard bodies, which start at the ground;
        // BarrelAt raises it to match.
        var parts = new MeshParts();
        var band = ColorRgba.FromBytes(60, 50, 50);
        parts.Append(MeshBuilder.Cylinder(0.36f, 0.9f, 14), Matrix4x4.Identity);
        parts.Append(MeshBuilder.Cylinder(0.375f, 0.07f, 14), Matrix4x4.CreateTranslation(0f, 0.3f, 0f), band);
        parts.Append(MeshBuilder.Cylinder(0.375f, 0.07f, 14), Matrix4x4.CreateTranslation(0f, -0.3f, 0f), band);
        parts.Append(MeshBuilder.Cylinder(0.12f, 0.06f, 8), Matrix4x4.CreateTranslation(0.15f, 0.47f, 0f), band);
        return parts.Build("barrel");
    }

    private static Mesh BuildPole()
    {
        // The shaft's 4.2 must equal PoleHeight in HangingPlatform, and the copper block at 4.1 is
        // where the ropes are tied.
        var parts = new MeshParts();
        parts.Append(MeshBuilder.Cylinder(0.3f, 0.2f, 10, MetalColor), Matrix4x4.CreateTranslation(0f, 0.1f, 0f));
        parts.Append(MeshBuilder.Cylinder(0.13f, 4.2f, 8, MetalColor), Matrix4x4.CreateTranslation(0f, 2.1f, 0f));
        parts.Append(MeshBuilder.Box(new Vector3(0.5f, 0.12f, 0.5f), CopperColor), Matrix4x4.CreateTranslation(0f, 4.1f, 0f));
        parts.Append(MeshBuilder.Sphere(0.14f, 5, 8, ColorRgba.FromBytes(150, 230, 255)), Matrix4x4.CreateTranslation(0f, 4.25f, 0f));
        return parts.Build("pole");
    }

    private static Mesh BuildCrate()
    {
        var parts = new MeshParts();
        var plank = ColorRgba.FromBytes(190, 132, 74);
        var frame = ColorRgba.FromBytes(120, 78, 44);
        parts.Append(MeshBuilder.Box(new Vector3(0.86f, 0.86f, 0.86f), plank), Matrix4x4.CreateTranslation(0f, 0.45f, 0f));
        for (int i = 0; i < 4; i++)
        {
            // Four rounds make the twelve edges of the frame. Bits 0 and 1 pick the corner of the
            // upright; for the beams, i below 2 means the bottom edge and bit 0 the side, so i = 3
            // adds the upright at +x, +z and two top beams on the + sides.
            float x = (i & 1) == 0 ? -0.42f : 0.42f;
            float z = (i & 2) == 0 ? -0.42f : 0.42f;
            parts.Append(MeshBuilder.Box(new Vector3(0.1f, 0.92f, 0.1f), frame), Matrix4x4.CreateTranslation(x, 0.45f, z));
            parts.Append(MeshBuilder.Box(new Vector3(0.92f, 0.1f, 0.1f), frame), Matrix4x4.CreateTranslation(0f, i < 2 ? 0.04f : 0.86f, (i & 1) == 0 ? -0.42f : 0.42f));
            parts.Append(MeshBuilder.Box(new Vector3(0.1f, 0.1f, 0.92f), frame), Matrix4x4.CreateTranslation((i & 1) == 0 ? -0.42f : 0.42f, i < 2 ? 0.04f : 0.86f, 0f));
        }

        return parts.Build("crate");
    }

    private static Mesh BuildCrystal()
    {
        var parts = new MeshParts();
        (Vector3 At, float Tilt, float Height, float Radius)[] spikes =
        [
            (new(0f, 0f, 0f), 0f, 1.3f, 0.2f),
            (new(0.22f, 0f, 0.08f), -22f, 0.85f, 0.15f),
            (new(-0.22f, 0f, -0.05f), 24f, 0.8f, 0.14f),
            (new(0.02f, 0f, 0.24f), 18f, 0.7f, 0.12f),
        ];
        foreach (var (at, tilt, height, radius) in spikes)
        {
            // Tilt is in degrees and turned to radians here. The spike leans about its foot first
            // and is then moved into place; the other order would swing it around the crystal's
            // middle. A negative tilt leans toward +x, so the spikes at x 0.22 and -0.22 point
            // outward.
            var turn = Matrix4x4.CreateRotationZ(tilt * (float.Pi / 180f)) * Matrix4x4.CreateTranslation(at);
            // The prism takes the lower three quarters of the height and the cone the rest. For
            // 1.3 the prism ends at 0.975, where the cone begins, and the point is at 1.3.
            parts.Append(MeshBuilder.Cylinder(radius, height * 0.75f, 6), Matrix4x4.CreateTranslation(0f, height * 0.375f, 0f) * turn);
            parts.Append(MeshBuilder.Cone(radius, height * 0.25f, 6), Matrix4x4.CreateTranslation(0f, height * 0.875f, 0f) * turn);
        }

        parts.Append(MeshBuilder.Rock(11, 0.55f), Matrix4x4.CreateScale(1f, 0.45f, 1f), ColorRgba.FromBytes(120, 115, 125));
        return parts.Build("crystal");
    }

    private static Mesh BuildShard()
    {
        var parts = new MeshParts();
        // The prism runs from -0.29 to 0.13 and the cone from there to 0.31, so the shard is
        // nearly centred on its origin and tumbles about its middle.
        parts.Append(MeshBuilder.Cylinder(0.12f, 0.42f, 6), Matrix4x4.CreateTranslation(0f, -0.08f, 0f));
        parts.Append(MeshBuilder.Cone(0.12f, 0.18f, 6), Matrix4x4.CreateTranslation(0f, 0.22f, 0f));
        return parts.Build("crystal shard");
    }

    private static Mesh BuildPost()
    {
        var parts = new MeshParts();
        parts.Append(MeshBuilder.Cylinder(0.1f, 1.1f, 8, MetalColor), Matrix4x4.CreateTranslation(0f, 0.55f, 0f));
        parts.Append(MeshBuilder.Cylinder(0.16f, 0.12f, 8, MetalColor), Matrix4x4.CreateTranslation(0f, 0.06f, 0f));
        // Centred at 0.95, the Height at which WireAt ties the wire.
        parts.Append(MeshBuilder.Cylinder(0.13f, 0.14f, 8, ColorRgba.FromBytes(236, 232, 220)), Matrix4x4.CreateTranslation(0f, 0.95f, 0f));
        return parts.Build("wire post");
    }

    /// <summary>
    /// Corner points for a convex hull, centred on the origin: the bottom ring fills the first half
    /// of the array and the top ring the second, with i and i + sides one above the other. Twelve
    /// sides give 24 points, 30 degrees apart.
    /// </summary>
    private static Vector3[] CylinderPoints(float radius, float height, int sides)
    {
        var points = new Vector3[sides * 2];
        for (int i = 0; i < sides; i++)
        {
            var (sin, cos) = float.SinCos(i * float.Tau / sides);
            points[i] = new Vector3(cos * radius, -height * 0.5f, sin * radius);
            points[i + sides] = new Vector3(cos * radius, height * 0.5f, sin * radius);
        }

        return points;
    }

    /// <summary>
    /// Makes a drawn child without a collider; builders add one where a part must be solid. The
    /// material is shared, not copied, and the blob shadow is on unless the caller turns it off, as
    /// the coil does for its tip.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastsBlobShadow = true;
        return o;
    }
}
