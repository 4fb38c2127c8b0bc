using Elemancer.Game.Flow;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Randomness;

namespace Elemancer.Game.Services;

/// <summary>
/// The one way the game plays sound effects: plain one-shots, pitched one-shots and the theme, each on
/// its own audio source. Every request checks the controller's switch and the player's sound switch
/// first; the limited requests may also be turned away when all countdown slots are busy. The first
/// controller is kept across scene loads; the copy each reload brings removes itself.
/// </summary>
public sealed class SoundController : Component
{
    private const int LastPitch = 14;

    // Slots count down in float frame steps; what is left of a slot after its whole length has passed
    // is rounding, not time, so the slot counts as free.
    private const float FreeSlotTolerance = 1e-4f;

    internal AudioSource? OneShotAudioSourse;
    internal AudioSource? MainThemeAudioSourse;
    internal AudioSource? OneShotAudioSourcePitch;
    public bool limitAudioCount = false;
    internal int maxAudioCount = 0;
    internal float extraAudioDelay = 0f;
    public bool usePitch = true;
    internal float minPitch = 0f;
    internal float maxPitch = 0f;
    private float _pitchPowerPerfectSound = 0.01f;
    public AudioClip? winSound;
    public AudioClip? explosion;
    private float[] timers = [];
    private float themeVolume = -1f;
    public bool canSound = false;
    private readonly float[] _pitches = [1.5f, 2.0f, 2.5f, 3.0f, 3.5f, 4.0f, 4.5f, 5.0f, 5.5f, 6.0f, 6.5f, 7.0f, 7.5f, 8.0f, 8.5f];

    public static SoundController? Instance { get; private set; }

    /// <summary>Last value <see cref="PitchPower"/> gave.</summary>
    internal float PitchPowerPerfectSound => _pitchPowerPerfectSound;

    /// <summary>The countdown slots, for inspection.</summary>
    internal ReadOnlySpan<float> Timers => timers;

    public void PlaySoundUnrestrictedPitched(AudioClip? sound, float volumeScale)
    {
        if (!Allowed())
        {
            return;
        }

        SetRandomPitch();
        OneShotAudioSourcePitch?.PlayOnce(sound, volumeScale);
    }

    public void PlaySoundUnrestrictedPitched(AudioClip?[] sounds, float volumeScale)
    {
        if (!Allowed())
        {
            return;
        }

        var sound = Pick(sounds);
        SetRandomPitch();
        OneShotAudioSourcePitch?.PlayOnce(sound, volumeScale);
    }

    public void PlaySoundPitched(AudioClip? sound, float volumeScale)
    {
        if (!Allowed())
        {
            return;
        }

        SetRandomPitch();
        if (limitAudioCount && !CheckIfCanPlay(sound))
        {
            return;
        }

        OneShotAudioSourcePitch?.PlayOnce(sound, volumeScale);
    }

    public void PlaySoundPitched(AudioClip?[] sounds, float volumeScale)
    {
        if (!Allowed())
        {
            return;
        }

        var sound = Pick(sounds);
        SetRandomPitch();
        if (limitAudioCount && !CheckIfCanPlay(sound))
        {
            return;
        }

        OneShotAudioSourcePitch?.PlayOnce(sound, volumeScale);
    }

    public void PlaySoundUnrestricted(AudioClip? sound, float volumeScale)
    {
        if (!Allowed())
        {
            return;
        }

        OneShotAudioSourse?.PlayOnce(sound, volumeScale);
    }

    public void PlaySoundUnrestricted(AudioClip?[] sounds, float volumeScale)
    {
        if (!Allowed())
        {
            return;
        }

        OneShotAudioSourse?.PlayOnce(Pick(sounds), volumeScale);
    }

    public void PlaySound(AudioClip? sound, float volumeScale)
    {
        if (!Allowed())
        {
            return;
        }

        if (limitAudioCount && !CheckIfCanPlay(sound))
        {
            return;
        }

        OneShotAudioSourse?.PlayOnce(sound, volumeScale);
    }

    public void PlaySound(AudioClip?[] sounds, float volumeScale)
    {
        if (!Allowed())
        {
            return;
        }

        var sound = Pick(sounds);
        if (limitAudioCount && !CheckIfCanPlay(sound))
        {
            return;
        }

        OneShotAudioSourse?.PlayOnce(sound, volumeScale);
    }

    /// <summary>Stops the one-shots and the theme (pitched sounds play on).</summary>
    public void StopSounds()
    {
        if (OneShotAudioSourse.Exists() && OneShotAudioSourse.IsPlaying)
        {
            OneShotAudioSourse.Stop();
        }

        if (MainThemeAudioSourse.Exists() && MainThemeAudioSourse.IsPlaying)
        {
            MainThemeAudioSourse.Stop();
        }
    }

    /// <summary>Frees every slot and switches on the one-shot and theme sources that are playing.</summary>
    public void ActivateSounds()
    {
        timers = new float[Math.Max(0, maxAudioCount)];
        if (OneShotAudioSourse.Exists() && OneShotAudioSourse.IsPlaying)
        {
            OneShotAudioSourse.Enabled = true;
        }

        if (MainThemeAudioSourse.Exists() && MainThemeAudioSourse.IsPlaying)
        {
            MainThemeAudioSourse.Enabled = true;
        }
    }

    /// <summary>A rising pitch for a streak of <paramref name="value"/>: 1.5 up to 8.5 in steps of 0.5, then whole tables of 8.5 on top.</summary>
    public float PitchPower(int value)
    {
        // Below zero there is no streak; it sounds as the first step.
        value = Math.Max(0, value);
        float result;
        if (value <= LastPitch)
        {
            result = _pitches[value];
        }
        else
        {
            int k = value / LastPitch;
            result = (_pitches[LastPitch] * k) + _pitches[value - (k * LastPitch)];
        }

        _pitchPowerPerfectSound = result;
        return result;
    }

    public void ResetCounterElements() => _pitchPowerPerfectSound = 0f;

    /// <summary>The theme goes quiet while the player's sound switch is off and comes back when it is on.</summary>
    public void FollowSoundSwitch()
    {
        if (!MainThemeAudioSourse.Exists())
        {
            return;
        }

        if (themeVolume < 0f)
        {
            themeVolume = MainThemeAudioSourse.Volume;
        }

        MainThemeAudioSourse.Volume = AppData.Sound > 0f ? themeVolume : 0f;
    }

    protected override void OnCreated()
    {
        if (Instance == null || Instance.SceneObject.Engine != Engine)
        {
            Instance = this;
            Engine.KeepAcrossSceneLoads(SceneObject);
        }
        else if (Instance != this)
        {
            Engine.Log.Debug("More than one SoundController");

            // The kept controller's theme plays on; this copy's theme would play over it.
            if (MainThemeAudioSourse.Exists() && MainThemeAudioSourse != Instance.MainThemeAudioSourse)
            {
                MainThemeAudioSourse.Enabled = false;
            }

            Destroy();
            return;
        }

        timers = new float[Math.Max(0, maxAudioCount)];
        FollowSoundSwitch();
    }

    protected override void OnFrame()
    {
        if (!limitAudioCount)
        {
            return;
        }

        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < timers.Length; i++)
        {
            timers[i] -= dt;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private bool Allowed() => canSound && AppData.Sound > 0f;

    private void SetRandomPitch()
    {
        float pitch = GameRandom.Range(minPitch, maxPitch);
        if (OneShotAudioSourcePitch.Exists())
        {
            OneShotAudioSourcePitch.Pitch = pitch;
        }
    }

    private static AudioClip? Pick(AudioClip?[] sounds) => sounds.Length == 0 ? null : sounds[GameRandom.Range(0, sounds.Length)];

    private bool CheckIfCanPlay(AudioClip? clip)
    {
        if (clip is null)
        {
            return false;
        }

        for (int i = 0; i < timers.Length; i++)
        {
            if (timers[i] <= FreeSlotTolerance)
            {
                timers[i] = clip.Length + extraAudioDelay;
                return true;
            }
        }

        return false;
    }
}
