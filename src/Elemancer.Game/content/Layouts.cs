using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Content;

/// <summary>
/// The platform layouts: floating islands in a line ahead of the mage, one segment each, with sky between
/// them and a finish arch with confetti on the last one. The first segment's landing point is the layout's
/// origin, where the mage stands when the level loads.
/// </summary>
public static class Layouts
{
    public const string TutorialIslands = "TutorialIslands";
    public const string TwinIslands = "TwinIslands";
    public const string IslandChain = "IslandChain";
    public const string LongIslandChain = "LongIslandChain";
    public const string WindingIslands = "WindingIslands";

    /// <summary>Top radius of a play island.</summary>
    public const float IslandRadius = 5f;

    /// <summary>Where the mage lands, behind the island's middle.</summary>
    public static readonly Vector3 LandingOffset = new(0f, 0f, -3.2f);

    /// <summary>Where the enemies stand, ahead of the middle, facing the mage.</summary>
    public static readonly Vector3 CombinationOffset = new(0f, 0f, 2.2f);

    /// <summary>The first waypoint of the glide that leaves an island: up over its front edge.</summary>
    public static readonly Vector3 BeforeLandingOffset = new(0f, 3f, IslandRadius + 1.5f);

    /// <summary>Height of the walkable top above the island's origin.</summary>
    public const float GroundTop = 0.05f;

    private const float GroundThickness = 0.6f;

    /// <summary>Size of the volume around each island; it reaches 1.5 below the top, so a fall is noticed early.</summary>
    public static readonly Vector3 TriggerSize = new(IslandRadius * 2.3f, 7f, IslandRadius * 2.3f);

    public static readonly Vector3 TriggerCentre = new(0f, 2f, 0f);

    /// <summary>Every layout template; the first is the tutorial, whose first segment places <paramref name="tutorialEnemy"/> at every spawn point.</summary>
    /// <param name="hazards">Builds each island's hazards (<see cref="LayoutHazards"/>); without it the islands carry none.</param>
    public static SceneObject[] Build(SurroundingsMaterials materials, ElementalEnemy tutorialEnemy, HazardsContent? hazards = null)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(tutorialEnemy);
        return
        [
            Make(materials, TutorialIslands, 10, [new(0f, 0f, 0f), new(1.5f, 0.6f, 17f)], tutorialEnemy, hazards),
            Make(materials, TwinIslands, 20, [new(0f, 0f, 0f), new(-2f, 0.8f, 17.5f)], null, hazards),
            Make(materials, IslandChain, 30, [new(0f, 0f, 0f), new(2.5f, 0.7f, 17f), new(-1f, 1.6f, 34.5f)], null, hazards),
            Make(materials, LongIslandChain, 40, [new(0f, 0f, 0f), new(-2.5f, 0.6f, 17f), new(1f, 1.4f, 34f), new(3f, 1f, 51.5f)], null, hazards),
            Make(materials, WindingIslands, 50, [new(0f, 0f, 0f), new(5f, -0.6f, 16.5f), new(-1.5f, 0.8f, 33.5f)], null, hazards),
        ];
    }

    /// <summary>Builds a layout whose islands sit at <paramref name="islandOffsets"/> from the first one.</summary>
    private static SceneObject Make(SurroundingsMaterials materials, string name, int seed, Vector3[] islandOffsets, ElementalEnemy? tutorialEnemy, HazardsContent? hazards)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Add<Level>();
        // Each island faces the next (the last keeps the heading it was reached by), so the enemies stand
        // between the mage and the way on; the whole chain is shifted so the first landing point is the origin.
        var headings = new Quaternion[islandOffsets.Length];
        for (int i = 0; i < islandOffsets.Length; i++)
        {
            int from = i + 1 < islandOffsets.Length ? i : i - 1;
            var ahead = from >= 0 ? islandOffsets[from + 1] - islandOffsets[from] : Vector3.UnitZ;
            headings[i] = Rotations.FromEuler(0f, float.Atan2(ahead.X, ahead.Z) * 180f / float.Pi, 0f);
        }

        var shift = -Vector3.Transform(LandingOffset, headings[0]) - islandOffsets[0];
        for (int i = 0; i < islandOffsets.Length; i++)
        {
            var piece = new SceneObject($"Platform {i}", root.Transform);
            piece.Add<PlatformHolder>();
            piece.Transform.LocalPosition = islandOffsets[i] + shift;
            piece.Transform.LocalRotation = headings[i];

            int islandSeed = (seed * 10) + i;
            SurroundingsDressing.Island(materials, piece.Transform, "Island", islandSeed, IslandRadius, IslandRadius * 0.95f);
            SurroundingsDressing.Dress(materials, piece.Transform, islandSeed, IslandRadius, trees: 2 + (i % 2), rocks: 2, keepMiddleClear: true);

            AddGround(piece.Transform);
            AddPlatformTrigger(piece.Transform);
            hazards?.PlaceAll(piece.Transform, LayoutHazards.For(name, i));

            var segmentObject = new SceneObject($"Segment {i}", piece.Transform);
            SegmentController segment;
            if (i == 0 && tutorialEnemy is not null)
            {
                var tutorial = segmentObject.Add<TutorialSegmentController>();
                tutorial.enemyTemplate = tutorialEnemy;
                segment = tutorial;
            }
            else
            {
                segment = segmentObject.Add<SegmentController>();
            }

            segment.landingPos = Point(segmentObject, "landingPos", LandingOffset, Quaternion.Identity);
            segment.beforeLandingPos = Point(segmentObject, "beforeLandingPos", BeforeLandingOffset, Quaternion.Identity);
            segment.combinationPos = Point(segmentObject, "combinationPos", CombinationOffset, Rotations.FromEuler(0f, 180f, 0f));

            if (i == islandOffsets.Length - 1)
            {
                AddFinishArea(materials, piece.Transform);
            }
        }

        return root;
    }

    /// <summary>
    /// The walkable top: two square slabs, one turned 45°, make an octagon that stays inside the island's
    /// uneven rim, on the ground layer so enemies stand and walk on it.
    /// </summary>
    private static void AddGround(Transform island)
    {
        float half = IslandRadius * 0.72f;
        var shape = ColliderShape.Box(half * 2f, GroundThickness, half * 2f);
        var ground = new SceneObject("Ground", island) { Layer = Constants.GroundLayer };
        ground.Add(new Collider(shape) { Offset = new Vector3(0f, GroundTop - (GroundThickness * 0.5f), 0f) });
        var turned = new SceneObject("Ground turned", ground.Transform) { Layer = Constants.GroundLayer };
        turned.Transform.LocalRotation = Rotations.FromEuler(0f, 45f, 0f);
        turned.Add(new Collider(shape) { Offset = new Vector3(0f, GroundTop - (GroundThickness * 0.5f), 0f) });
    }

    /// <summary>The volume around the island and the air above it: an enemy that leaves it has been pushed off.</summary>
    private static void AddPlatformTrigger(Transform island)
    {
        var volume = new SceneObject("Platform trigger", island) { Layer = Constants.IgnoreRaycastlayer };
        volume.Add(new Collider(ColliderShape.Box(TriggerSize), isTrigger: true) { Offset = TriggerCentre });
        volume.Add<SegmentPlatformTrigger>();
    }

    internal static Transform Point(SceneObject parent, string name, Vector3 local, Quaternion rotation)
    {
        var point = new SceneObject(name, parent.Transform);
        point.Transform.LocalPosition = local;
        point.Transform.LocalRotation = rotation;
        return point.Transform;
    }

    /// <summary>An arch over the far edge of the last island, with confetti that waits to be shown: the win sets it off.</summary>
    internal static FinishController AddFinishArea(SurroundingsMaterials materials, Transform island)
    {
        var area = new SceneObject("Finish", island);
        area.Tag = Constants.FinishTag;
        area.Transform.LocalPosition = new Vector3(0f, 0f, IslandRadius * 0.62f);

        var post = MeshBuilder.Cylinder(0.16f, 3.2f, 8);
        for (int side = -1; side <= 1; side += 2)
        {
            var p = new SceneObject(side < 0 ? "Left post" : "Right post", area.Transform);
            p.Transform.LocalPosition = new Vector3(side * 2.6f, 1.6f, 0f);
            var r = p.Add<MeshRenderer>();
            r.Mesh = post;
            r.SharedMaterial = materials.FinishPost;
            r.CastsBlobShadow = true;
        }

        var banner = new SceneObject("Banner", area.Transform);
        banner.Transform.LocalPosition = new Vector3(0f, 3.05f, 0f);
        var bannerRenderer = banner.Add<MeshRenderer>();
        bannerRenderer.Mesh = MeshBuilder.Box(new Vector3(5.6f, 0.6f, 0.12f));
        bannerRenderer.SharedMaterial = materials.FinishBanner;

        // Two sprays, warm and cool, so the pieces come in many colours.
        var confetti = new SceneObject("Confetti", area.Transform);
        confetti.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        confetti.Transform.LocalRotation = Rotations.FromEuler(-90f, 0f, 0f);
        AddConfettiSpray(confetti, ColorRgba.FromBytes(255, 82, 82), ColorRgba.FromBytes(255, 214, 64));
        AddConfettiSpray(new SceneObject("Cool confetti", confetti.Transform), ColorRgba.FromBytes(80, 200, 255), ColorRgba.FromBytes(150, 240, 120));
        confetti.SetActive(false);

        var finish = area.Add<FinishController>();
        finish.Confettis = confetti;

        // The mage reaches the last landing before that island's fight: the confetti waits for the win itself.
        area.Add<WinCelebrationTrigger>().onWon.AddAuthored(finish, static f => f.OnFinishEntered());
        return finish;
    }

    private static void AddConfettiSpray(SceneObject at, ColorRgba first, ColorRgba second)
    {
        var spray = at.Add<ParticleSystem>();
        spray.Looping = false;
        spray.Duration = 2.5f;
        spray.RateOverTime = 24f;
        spray.Bursts = [new ParticleBurst(0f, 70)];
        spray.StartLifetime = ValueRange.Between(1.8f, 3f);
        spray.StartSpeed = ValueRange.Between(4f, 8f);
        spray.StartSize = ValueRange.Between(0.12f, 0.22f);
        spray.StartSpin = ValueRange.Between(-360f, 360f);
        spray.StartColor = ColorRange.Between(first.ToVector4(), second.ToVector4());
        spray.GravityScale = 0.35f;
        spray.Shape = EmitterShape.Cone(35f, 1.2f);
        spray.Space = ParticleSpace.World;
        spray.MaxParticles = 300;
    }
}
