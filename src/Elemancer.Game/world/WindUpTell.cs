using System.Numerics;
using Elemancer.Game.Hazards;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.World;

/// <summary>
/// Warns that a hazard is about to go off: when a spell that sets the hazard off enters this object's trigger
/// volume (the hazard's own, or a wider one round it), a part of the hazard glows, swells or flashes for a
/// moment, so the player sees it coming before the blast or the shock.
/// </summary>
public sealed class WindUpTell : Component
{
    /// <summary>The part that glows; it gets its own material only while the tell shows.</summary>
    public Renderer? glow;
    public ColorRgba tellColor = ColorRgba.White;

    /// <summary>Seconds the tell lasts.</summary>
    public float duration = 0.5f;

    /// <summary>0: one swell up and back; more: that many flashes a second.</summary>
    public float flashesPerSecond;

    /// <summary>Scale of the glowing part at the height of the tell.</summary>
    public float swell = 1f;

    private IActivatedBySpells? hazard;
    private Material? restMaterial;
    private Vector3 restScale;
    private float remaining;

    // The glow's own copy of its rest material while the tell shows, made with the hazard and worn again at
    // every tell (so a tell in play copies nothing); made anew only if the rest material has changed since.
    private Material? tellMaterial;
    private int tellCopiedAtVersion;

    /// <summary>True while the tell shows.</summary>
    public bool IsShowing => remaining > 0f;

    /// <summary>Shows the tell now (again from the start if it is showing).</summary>
    public void Show()
    {
        if (glow is null)
        {
            return;
        }

        if (remaining <= 0f)
        {
            restMaterial = glow.SharedMaterial;
            restScale = glow.Transform.LocalScale;
        }

        remaining = duration;
    }

    protected override void OnCreated()
    {
        hazard = FindInAncestors<IActivatedBySpells>(includeInactive: true);

        // Never the one a copied hazard's template or source might hold: each tell copies for itself.
        tellMaterial = null;
        _ = TellMaterialFor(glow?.SharedMaterial);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (hazard is null || !SpellContact.IsSpell(other) || SpellContact.FindSpell(other) is not { } spell || !hazard.IsActivatedBy(spell))
        {
            return;
        }

        Show();
    }

    protected override void OnFrame()
    {
        if (remaining <= 0f || glow is null)
        {
            return;
        }

        remaining -= Engine.Time.FrameDeltaTime;
        if (remaining <= 0f)
        {
            glow.SharedMaterial = restMaterial;
            glow.Transform.LocalScale = restScale;
            return;
        }

        float t = 1f - (remaining / duration);
        float strength = flashesPerSecond > 0f
            ? (float.Cos(t * duration * flashesPerSecond * 2f * float.Pi) * -0.5f) + 0.5f
            : float.Sin(t * float.Pi);
        if (TellMaterialFor(restMaterial) is { } own)
        {
            if (!ReferenceEquals(glow.SharedMaterial, own))
            {
                glow.SharedMaterial = own;
            }

            own.Color = ColorRgba.Lerp(restMaterial!.Color, tellColor, strength);
        }

        glow.Transform.LocalScale = restScale * (1f + ((swell - 1f) * strength));
    }

    /// <summary>A copy of <paramref name="rest"/> as it is now: the one kept if nothing has changed it since.</summary>
    private Material? TellMaterialFor(Material? rest)
    {
        if (rest is null)
        {
            return null;
        }

        if (tellMaterial is null || !ReferenceEquals(tellMaterial.CopiedFrom, rest) || tellCopiedAtVersion != rest.Version)
        {
            tellMaterial = new Material(rest);
            tellCopiedAtVersion = rest.Version;
        }

        return tellMaterial;
    }
}
