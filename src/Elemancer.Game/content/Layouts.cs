using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Content;

/// <summary>
/// The first platform layouts, round islands in a line ahead of the mage, and the measures every layout's
/// islands share: where the mage lands, where the enemies stand, the walkable top and the volume around it,
/// and the finish arch with confetti on a layout's last island.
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

    /// <summary>Size of the volume around each island; it reaches 1.5 below the top, so a fall is noticed early.</summary>
    public static readonly Vector3 TriggerSize = new(IslandRadius * 2.3f, 7f, IslandRadius * 2.3f);

    public static readonly Vector3 TriggerCentre = new(0f, 2f, 0f);

    /// <summary>Every layout template of this family; the first is the tutorial, whose first segment places <paramref name="tutorialEnemy"/> at every spawn point.</summary>
    public static SceneObject[] Build(SurroundingsMaterials materials, ElementalEnemy tutorialEnemy)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(tutorialEnemy);
        return
        [
            LayoutBuilder.Build(materials, TutorialIslands, 10, Round(new(0f, 0f, 0f), new(1.5f, 0.6f, 17f)), tutorialEnemy),
            LayoutBuilder.Build(materials, TwinIslands, 20, Round(new(0f, 0f, 0f), new(-2f, 0.8f, 17.5f))),
            LayoutBuilder.Build(materials, IslandChain, 30, Round(new(0f, 0f, 0f), new(2.5f, 0.7f, 17f), new(-1f, 1.6f, 34.5f))),
            LayoutBuilder.Build(materials, LongIslandChain, 40, Round(new(0f, 0f, 0f), new(-2.5f, 0.6f, 17f), new(1f, 1.4f, 34f), new(3f, 1f, 51.5f))),
            LayoutBuilder.Build(materials, WindingIslands, 50, Round(new(0f, 0f, 0f), new(5f, -0.6f, 16.5f), new(-1.5f, 0.8f, 33.5f))),
        ];
    }

    /// <summary>Round islands at <paramref name="offsets"/> from the first one.</summary>
    private static IslandPiece[] Round(params Vector3[] offsets) => [.. offsets.Select(o => new IslandPiece(o))];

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

        // Its first play is the win itself: the buffer comes with the level, not with that frame.
        spray.ReadyAtLoad = true;
    }
}
