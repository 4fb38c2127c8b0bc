/*
 * Checks which touches set off the tesla coil, the barrel and the hanging platform. A hazard is
 * placed in a HazardWorld with one activating spell class, a spell is put in contact with it, and
 * after a second its effect is looked for. The last test calls SpellContact directly to pin down
 * how far up the hierarchy the tag and the spell are searched.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Hazards;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Hazards;

/// <summary>The rule all spell-set hazards share: the spell's exact class, and a collider tagged "Projectile" on itself or its parent.</summary>
public sealed class ActivationFilterTests
{
    private static readonly Vector3 HazardAt = new(2f, 0f, 1f);

    /// <summary>
    /// Only "kind" and "kind on a child" should work; a subclass of the listed spell or a missing
    /// tag must leave the hazard alone.
    /// </summary>
    public static TheoryData<HazardKind, string> Touches => new()
    {
        { HazardKind.TeslaCoil, "kind" },
        { HazardKind.TeslaCoil, "subclass" },
        { HazardKind.TeslaCoil, "untagged" },
        { HazardKind.Barrel, "kind on a child" },
        { HazardKind.Barrel, "subclass" },
        { HazardKind.HangingPlatform, "kind" },
        { HazardKind.HangingPlatform, "subclass" },
        { HazardKind.HangingPlatform, "kind on a child" },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void OnlyTheExactKind_WithATaggedVolume_SetsAHazardOff(HazardKind kind, string touch)
    {
        using var world = new HazardWorld();
        var kinds = new List<ElementalProjectile> { HazardWorld.Template<TestSpellKind>() };
        var root = kind switch
        {
            HazardKind.TeslaCoil => world.Place<TeslaCoil>(kind, HazardAt, c => c.activationAttacks = kinds).SceneObject,
            HazardKind.Barrel => world.Place<Barrel>(kind, HazardAt, b => b.activationAttacks = kinds).SceneObject,
            _ => world.Place<FallingPlatformPole>(kind, HazardAt, p => p.activationAttacks = kinds).Transform.Parent!.SceneObject,
        };
        var coil = root.Get<TeslaCoil>();
        if (coil is not null)
        {
            // Widened so that enemies of the first segment are within reach; a coil that fires
            // then shows up as lost health.
            coil.hitRadius = 10f;
        }

        world.Step();
        // The pole is touched off to the side, at x = 2 - 2.75 = -0.75; the other hazards are
        // touched just above their base.
        var at = kind == HazardKind.HangingPlatform ? HazardAt + new Vector3(-2.75f, 1f, 0f) : HazardAt + new Vector3(0f, 0.6f, 0f);
        ElementalProjectile spell = touch switch
        {
            "kind" => world.Touch<TestSpellKind>(at),
            "kind on a child" => world.Touch<TestSpellKind>(at, onChild: true),
            "subclass" => world.Touch<TestSpellSubKind>(at),
            _ => world.Touch<TestSpellKind>(at),
        };
        if (touch == "untagged")
        {
            // Cleared before the next step, so the contact is judged without the tag although the
            // spell class is the right one.
            spell.SceneObject.Tag = SceneObject.DefaultTag;
        }

        world.StepSeconds(1f);

        bool expected = touch is "kind" or "kind on a child";
        // Each hazard leaves a different trace: the coil hurts enemies, the barrel is destroyed,
        // and the pole records its fall.
        bool setOff = kind switch
        {
            HazardKind.TeslaCoil => world.FirstSegmentEnemies.Any(e => e.health < 100f),
            HazardKind.Barrel => root.IsDestroyed,
            _ => root.FindInDescendants<FallingPlatformPole>()!.HasFallen,
        };
        Assert.Equal(expected, setOff);
    }

    [Fact]
    public void SpellContact_CountsATaggedObjectOrATaggedParent_AndFindsTheSpellAbove()
    {
        using var world = new HazardWorld();
        var spell = world.Touch<TestSpellKind>(Vector3.Zero, onChild: true);
        var childVolume = spell.SceneObject.Transform.GetChild(0).SceneObject.Get<Collider>()!;
        // Two levels below the tagged spell: neither this object nor its direct parent has the
        // tag, so it does not count as a spell.
        var grandchild = new SceneObject("deeper", childVolume.Transform).Add(new Collider(ColliderShape.Sphere(0.1f), isTrigger: true));
        var stranger = new SceneObject("stranger").Add(new Collider(ColliderShape.Sphere(0.1f), isTrigger: true));

        Assert.True(SpellContact.IsSpell(childVolume));
        Assert.Same(spell, SpellContact.FindSpell(childVolume));
        Assert.False(SpellContact.IsSpell(grandchild));
        Assert.False(SpellContact.IsSpell(stranger));
        Assert.Null(SpellContact.FindSpell(stranger));
    }
}
