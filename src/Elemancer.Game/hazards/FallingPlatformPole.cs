using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Hazards;

/// <summary>A pole holding a hanging platform by electric ropes: a spell of one of its kinds cuts them, once, and the platform falls.</summary>
public sealed class FallingPlatformPole : Component, IActivatedBySpells
{
    /// <summary>The ropes, drawn as lightning lines; switched off when the pole is cut.</summary>
    public Electric[] ropes = [];

    /// <summary>The hanging platform's body, kinematic until the pole is cut.</summary>
    public PhysicsBody? platformRb;
    public bool activateOnAnyAttack;
    public List<ElementalProjectile> activationAttacks = [];

    private bool hasFallen;
    private List<Type> activationAttacksListTypes = [];

    public bool HasFallen => hasFallen;

    public bool IsActivatedBy(ElementalProjectile spell) => !hasFallen && (activateOnAnyAttack || ActivationFilter.IsActivationKind(activationAttacksListTypes, spell));

    protected override void OnFirstFrame() => ActivationFilter.AppendKinds(activationAttacks, activationAttacksListTypes);

    protected override void OnTriggerEntered(Collider other)
    {
        if (hasFallen || !SpellContact.IsSpell(other))
        {
            return;
        }

        var spell = SpellContact.FindSpell(other);
        if (spell is null || !(ActivationFilter.IsActivationKind(activationAttacksListTypes, spell) || activateOnAnyAttack))
        {
            return;
        }

        hasFallen = true;
        foreach (var rope in ropes)
        {
            if (rope.Exists())
            {
                rope.SceneObject.SetActive(false);
            }
        }

        if (platformRb.Exists())
        {
            platformRb.Kinematic = false;
            platformRb.WakeUp();
        }
    }
}
