using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Elemancer.Game.Services;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// Brings an end-of-level card in with a beat. The panel itself is shown the moment the game says so; this
/// only animates the look: the dim backdrop fades in, the card waits <see cref="delay"/> seconds (the last
/// moment of play stays in view) and then springs up into place. While it waits the card has no size, so
/// its buttons take taps once they can be seen.
/// </summary>
public sealed class UiPanelEntrance : Component
{
    /// <summary>Seconds from the panel's showing to the card's start.</summary>
    public float delay;

    /// <summary>Seconds the card takes to spring into place.</summary>
    public float seconds = 0.35f;

    /// <summary>How far below its place the card starts, in canvas units.</summary>
    public float rise = 260f;

    /// <summary>The dim layer behind the card, faded in from clear (optional).</summary>
    public UiPanel? backdrop;

    /// <summary>Played as the card starts to come in (the soft low tone of a loss), when sound is on.</summary>
    public AudioClip? sound;

    private static readonly Action<float> Wait = static _ => { };

    private Vector2 restPosition;
    private float backdropAlpha = -1f;
    private bool known;
    private UiRect? card;

    // Made with the component, not at the win or loss that first shows the card.
    private Action playSound;
    private Action arrive;
    private Action<float> slide;
    private Action<float> fadeBackdrop;

    public UiPanelEntrance() => MakeCallbacks();

    /// <summary>Seconds from the panel's showing until the card is fully in place.</summary>
    public float TotalSeconds => delay + seconds;

    /// <summary>True once the card stands at its place at full size.</summary>
    public bool Arrived { get; private set; }

    protected override void OnCreated()
    {
        // A copy starts with its source's callbacks, which would move the source's card.
        if (!ReferenceEquals(arrive.Target, this))
        {
            MakeCallbacks();
        }
    }

    protected override void OnEnabled()
    {
        var rect = card = Get<UiRect>();
        if (rect is null)
        {
            return;
        }

        if (!known)
        {
            restPosition = rect.AnchoredPosition;
            backdropAlpha = backdrop?.Color.W ?? -1f;
            known = true;
        }

        Arrived = false;
        Tween.KillAll(this);
        Transform.LocalScale = Vector3.Zero;
        rect.AnchoredPosition = restPosition - new Vector2(0f, rise);

        if (sound is not null)
        {
            Tween.Value(0f, 1f, float.Max(delay, 0.01f), Wait, this).OnComplete(playSound);
        }

        var grow = Tween.Scale(Transform, Vector3.One, seconds).WithDelay(delay).WithEasing(Ease.BackOut).WithTarget(this);
        grow.OnComplete(arrive);
        Tween.Value(0f, 1f, seconds, slide, this)
            .WithDelay(delay).WithEasing(Ease.CubicOut);

        if (backdrop is not null && backdropAlpha >= 0f)
        {
            SetBackdrop(0f);
            Tween.Value(0f, backdropAlpha, float.Max(0.05f, delay + (seconds * 0.5f)), fadeBackdrop, this);
        }
    }

    [MemberNotNull(nameof(playSound), nameof(arrive), nameof(slide), nameof(fadeBackdrop))]
    private void MakeCallbacks()
    {
        playSound = PlaySound;
        arrive = MarkArrived;
        slide = Slide;
        fadeBackdrop = SetBackdrop;
    }

    private void PlaySound()
    {
        if (sound is not null)
        {
            SoundController.Instance?.PlaySoundUnrestricted(sound, 1f);
        }
    }

    private void MarkArrived() => Arrived = true;

    private void Slide(float t)
    {
        if (card is not null)
        {
            card.AnchoredPosition = restPosition - new Vector2(0f, rise * (1f - t));
        }
    }

    protected override void OnDisabled()
    {
        // Hidden mid-entrance: next time it starts from the beginning, and nothing animates an unseen card.
        Tween.KillAll(this);
        if (known)
        {
            Transform.LocalScale = Vector3.One;
            var rect = Get<UiRect>();
            if (rect is not null)
            {
                rect.AnchoredPosition = restPosition;
            }

            SetBackdrop(backdropAlpha);
        }
    }

    private void SetBackdrop(float alpha)
    {
        if (backdrop is not null && alpha >= 0f)
        {
            var c = backdrop.Color;
            backdrop.Color = new Vector4(c.X, c.Y, c.Z, alpha);
        }
    }
}
