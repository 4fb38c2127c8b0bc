using System.Numerics;
using Elemancer.Game.Services;
using Elemancer.Game.Spells;
using Elemancer.Game.UI;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Enemies;

/// <summary>
/// The enemy's shield made plain: a dome in the element's shield colour that stands from the blocked hit
/// until the enemy walks again, a "BLOCKED" word over the enemy, a dull thud, and the spell's own sparks
/// thrown back off the dome. It goes by the enemy's element, not by the spell, so every spell that is
/// blocked looks and sounds the same way.
/// </summary>
public sealed class ShieldDome : Component
{
    /// <summary>The dome itself; its object is inactive while the shield is down.</summary>
    public MeshRenderer? dome;

    /// <summary>Sparks of the blocked spell's colour, thrown back off the dome.</summary>
    public ParticleSystem? deflect;

    public AudioClip? blockSound;

    /// <summary>The element's shield colour (the dome's and the cue's).</summary>
    public ColorRgba shieldColor = ColorRgba.White;

    /// <summary>How far over the enemy's feet the cue appears.</summary>
    public float cueHeight = 2.2f;

    /// <summary>Radius of the dome at full size, for placing the sparks on its surface.</summary>
    public float radius = 1f;

    private const float PopSeconds = 0.14f;
    private const float LowerSeconds = 0.18f;
    internal const int SparkCount = 26;

    private Material? material;
    private Vector3 fullScale = Vector3.One;
    private bool raised;

    // Made once (a copy of a live dome makes its own): an enemy lowers its dome after every block.
    private Action? fadeWhileLowering;
    private Action? hideWhenLowered;

    /// <summary>True from a blocked hit until the shield is lowered.</summary>
    public bool IsRaised => raised;

    /// <summary>How many hits the dome has shown as blocked (the cue and the sound came with each).</summary>
    public int BlocksShown { get; private set; }

    /// <summary>A hit by <paramref name="spell"/> was blocked: raise the dome (or pulse it), say so and throw the spell back.</summary>
    public void ShowBlock(ElementalProjectile spell)
    {
        ArgumentNullException.ThrowIfNull(spell);
        BlocksShown++;
        Raise();
        ThrowBack(spell);
        var cue = Engine.FindFirst<BlockedCue>();
        cue?.Show(Transform.Position + new Vector3(0f, cueHeight, 0f), shieldColor);
        SoundController.Instance?.PlaySoundUnrestricted(blockSound, 1f);
    }

    /// <summary>The enemy walks again or died: the dome shrinks away.</summary>
    public void Lower()
    {
        if (!raised || !dome.Exists())
        {
            return;
        }

        raised = false;
        var t = dome.Transform;
        Tween.KillAll(t);
        if (!ReferenceEquals(fadeWhileLowering?.Target, this))
        {
            fadeWhileLowering = FadeWhileLowering;
            hideWhenLowered = HideWhenLowered;
        }

        Tween.Scale(t, fullScale * 1.15f, LowerSeconds).OnProgress(fadeWhileLowering).OnComplete(hideWhenLowered!);
    }

    private void FadeWhileLowering()
    {
        if (dome.Exists())
        {
            SetOpacity(1f - Tween01(dome.Transform));
        }
    }

    private void HideWhenLowered()
    {
        if (dome.Exists() && !raised)
        {
            dome.SceneObject.SetActive(false);
        }
    }

    protected override void OnCreated()
    {
        // With the enemy, so its first lowering in play makes nothing.
        fadeWhileLowering = FadeWhileLowering;
        hideWhenLowered = HideWhenLowered;
        if (!dome.Exists())
        {
            return;
        }

        fullScale = dome.Transform.LocalScale;

        // Each enemy fades its own dome; the template's material stays as authored.
        material = dome.GetMaterialCopy(0);
        dome.SceneObject.SetActive(false);
    }

    private void Raise()
    {
        if (!dome.Exists())
        {
            return;
        }

        var t = dome.Transform;
        Tween.KillAll(t);
        SetOpacity(1f);
        if (!raised)
        {
            raised = true;
            dome.SceneObject.SetActive(true);
            t.LocalScale = fullScale * 0.35f;
            Tween.Scale(t, fullScale, PopSeconds).WithEasing(Ease.BackOut);
            return;
        }

        // Already up: a quick swell shows the new hit landing on it.
        t.LocalScale = fullScale * 1.12f;
        Tween.Scale(t, fullScale, PopSeconds);
    }

    private void ThrowBack(ElementalProjectile spell)
    {
        if (!deflect.Exists())
        {
            return;
        }

        // The sparks start where the spell meets the dome and fly back the way it came.
        var centre = dome.Exists() ? dome.Transform.Position : Transform.Position;
        var from = spell.Transform.Position - centre;
        from.Y = float.Max(from.Y, 0.2f);
        var direction = from.LengthSquared() > 1e-6f ? Vector3.Normalize(from) : Transform.Forward;
        deflect.Transform.Position = centre + (direction * radius);
        deflect.Transform.Rotation = Platform.Mathematics.Rotations.LookRotation(direction, Platform.Mathematics.Rotations.Up);
        var color = spell.spellColor.ToVector4();
        deflect.StartColor = ColorRange.Between(color, Vector4.Lerp(color, Vector4.One, 0.6f));
        deflect.Emit(SparkCount);
    }

    private void SetOpacity(float opacity)
    {
        if (material is not null)
        {
            material.Color = shieldColor with { A = shieldColor.A * float.Clamp(opacity, 0f, 1f) };
        }
    }

    // How far the lowering swell has gone, from the dome's scale (0 at full size, 1 at the end).
    private float Tween01(Transform t) => float.Clamp((t.LocalScale.X / fullScale.X - 1f) / 0.15f, 0f, 1f);
}
