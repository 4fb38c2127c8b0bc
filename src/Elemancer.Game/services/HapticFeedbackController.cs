/*
 * Plays vibration pulses by calling Android's vibrator through a device bridge. OnCreated claims
 * Instance, works out the rate limit's delay and looks up the handles that later calls use;
 * OnDestroyed releases them. MakeHapticFeedback checks the player's switch, useHaptic and the rate
 * limit, then CreateOneShot picks the effect call or the plain one by API level and amplitude
 * control. MakeHapticSequence repeats that gated call from a routine, while the internal one-shot
 * and waveform methods reach the device without those checks.
 */
using System.Collections;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Devices;
using Elemancer.Platform.Scheduling;
using Elemancer.Platform.Timing;

namespace Elemancer.Game.Services;

/// <summary>
/// Short vibration pulses of three strengths for game events, through the phone's vibrator service
/// reached over the device bridge: effect-based one-shots with amplitude from API level 26 on, plain
/// duration-only vibration below it or without amplitude control. The player's vibration switch and an
/// optional rate limit gate every pulse. One per game scene; a second one removes its whole object.
/// </summary>
public sealed class HapticFeedbackController : Component
{
    /// <summary>
    /// Durations in milliseconds, paired by index with Amplitudes; a further strength needs an
    /// entry in both arrays and a higher clamp in MakeHapticFeedback.
    /// </summary>
    private static readonly long[] Durations = [25, 50, 75];
    private static readonly int[] Amplitudes = [50, 60, 75];

    public bool useHaptic = true;
    internal bool limitHapticsCount = false;
    internal int hapticPerSecond = 0;
    /// <summary>
    /// Static, so the delay and the countdown outlast a single controller; OnCreated sets both anew
    /// for the controller that stays.
    /// </summary>
    private static float hapticDelay;
    private static float hapticTimer;
    private BridgeRef? activityHolderClass;
    private BridgeRef? vibrator;
    private BridgeRef? currentActivity;
    private BridgeRef? vibrationEffectClass;
    private int defaultAmplitude;
    private IDeviceBridge? bridge;

    public static HapticFeedbackController? Instance { get; private set; }

    /// <summary>Seconds until the rate limit lets the next pulse through.</summary>
    internal static float HapticTimer => hapticTimer;

    internal static float HapticDelay => hapticDelay;

    /// <summary>One pulse: strength 0 (light), 1 or 2 (strong); other values are clamped.</summary>
    public void MakeHapticFeedback(int strength)
    {
        // The timer matters only while the limit is on. A refused pulse returns before the timer
        // is rearmed, so repeated requests do not prolong the wait.
        if ((limitHapticsCount && !GameClock.RanOut(hapticTimer)) || !AppData.Vibration || !useHaptic)
        {
            return;
        }

        // Strength 1 gives 50 ms at amplitude 60; strength 7 is clamped to 2 and gives 75 ms at
        // amplitude 75.
        strength = Math.Clamp(strength, 0, 2);
        hapticTimer = hapticDelay;
        CreateOneShot(Durations[strength], Amplitudes[strength]);
    }

    /// <summary>Pulses <paramref name="HapticsPerSecond"/> times a second for <paramref name="duration"/> seconds of real time.</summary>
    public void MakeHapticSequence(float duration, int HapticsPerSecond, int strength) =>
        StartRoutine(HapticSequence(duration, HapticsPerSecond, strength));

    protected override void OnCreated()
    {
        if (Instance == null || Instance.SceneObject.Engine != Engine)
        {
            Instance = this;
        }
        else if (Instance != this)
        {
            Engine.Log.Debug("Haptic Feedback Object Already Exists");
            // Returning here keeps the duplicate from resetting the shared timer or acquiring
            // bridge handles of its own.
            SceneObject.Destroy();
            return;
        }

        // Smallest gap between limited pulses, in seconds: 4 per second gives 0.25.
        hapticDelay = 1f / hapticPerSecond;
        hapticTimer = 0f;

        bridge = DeviceBridges.For(Engine);
        activityHolderClass = bridge.FindClass(AndroidNames.ActivityHolderClass);
        currentActivity = bridge.ReadStaticObject(activityHolderClass, AndroidNames.RunningActivityField);
        // Without a running activity the vibrator stays null, and the methods that use it then do
        // nothing or answer false.
        if (currentActivity is not null)
        {
            vibrator = bridge.Invoke(currentActivity, "getSystemService", AndroidNames.VibratorService).AsRef();
        }

        // Android has the effect class only from this API level on, so it must not be looked up
        // below it; the plain calls do not need it.
        if (getSDKInt() < AndroidNames.EffectsApiLevel)
        {
            return;
        }

        vibrationEffectClass = bridge.FindClass(AndroidNames.VibrationEffectClass);
        defaultAmplitude = bridge.ReadStaticInt(vibrationEffectClass, AndroidNames.DefaultAmplitudeField);
    }

    protected override void OnFrame()
    {
        // The countdown stands still while the limit, useHaptic or the player's switch is off, and
        // resumes from the same value.
        if (limitHapticsCount && useHaptic && AppData.Vibration)
        {
            hapticTimer -= Engine.Time.DeltaTime;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        // Clearing the fields after disposal turns a late call into a no-op through the null
        // checks, instead of using a released handle.
        vibrationEffectClass?.Dispose();
        vibrator?.Dispose();
        currentActivity?.Dispose();
        activityHolderClass?.Dispose();
        vibrationEffectClass = vibrator = currentActivity = activityHolderClass = null;
    }

    private IEnumerator HapticSequence(float duration, int HapticsPerSecond, int strength)
    {
        float delay = 1f / HapticsPerSecond;
        // A duration of 0.5 at 3 per second gives a bound of 1.5, so j runs over 0 and 1: two
        // pulses. A pulse refused by the rate limit still uses up its turn and is not made up for.
        for (int j = 0; j < duration * HapticsPerSecond; j++)
        {
            MakeHapticFeedback(strength);
            yield return Wait.RealSeconds(delay);
        }
    }

    // ---- the vibrator, by API level --------------------------------------------------------------------

    private void CreateOneShot(long milliseconds, int amplitude)
    {
        if (getSDKInt() >= AndroidNames.EffectsApiLevel)
        {
            // Without amplitude control the strength is felt through the duration alone.
            if (HasAmplituideControl())
            {
                CreateVibrationEffect("createOneShot", milliseconds, amplitude);
            }
            else
            {
                OldVibrate(milliseconds);
            }
        }
        else
        {
            OldVibrate(milliseconds);
        }
    }

    /// <summary>
    /// Uses the platform's default amplitude, which OnCreated reads only from the effects API level
    /// on; the same level check here keeps the unread 0 from being passed.
    /// </summary>
    internal void CreateOneShot(long milliseconds)
    {
        if (getSDKInt() >= AndroidNames.EffectsApiLevel && HasAmplituideControl())
        {
            CreateOneShot(milliseconds, defaultAmplitude);
        }
        else
        {
            OldVibrate(milliseconds);
        }
    }

    /// <summary>
    /// The repeat value is handed on unchanged: in Android it is the index in timings to loop from,
    /// or -1 to play once. A looping pattern runs until Cancel.
    /// </summary>
    internal void CreateWaveform(long[] timings, int repeat)
    {
        if (getSDKInt() >= AndroidNames.EffectsApiLevel)
        {
            CreateVibrationEffect("createWaveform", timings, repeat);
        }
        else
        {
            OldVibrate(timings, repeat);
        }
    }

    /// <summary>
    /// Below the effects API level the amplitudes are dropped, since the old call takes only the
    /// timings and the repeat index.
    /// </summary>
    internal void CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        if (getSDKInt() >= AndroidNames.EffectsApiLevel)
        {
            CreateVibrationEffect("createWaveform", timings, amplitudes, repeat);
        }
        else
        {
            OldVibrate(timings, repeat);
        }
    }

    private void CreateVibrationEffect(string function, params ReadOnlySpan<BridgeValue> args)
    {
        if (bridge is null || vibrator is null || vibrationEffectClass is null)
        {
            return;
        }

        // The effect handle has to live until vibrate has been called with it; the using
        // declaration releases it when the method ends.
        using var effect = bridge.InvokeStatic(vibrationEffectClass, function, args).AsRef();
        bridge.Invoke(vibrator, "vibrate", effect);
    }

    private void OldVibrate(long milliseconds)
    {
        if (bridge is not null && vibrator is not null)
        {
            bridge.Invoke(vibrator, "vibrate", milliseconds);
        }
    }

    private void OldVibrate(long[] pattern, int repeat)
    {
        if (bridge is not null && vibrator is not null)
        {
            bridge.Invoke(vibrator, "vibrate", pattern, repeat);
        }
    }

    internal bool HasVibrator() => bridge is not null && vibrator is not null && bridge.Invoke(vibrator, "hasVibrator").AsBool();

    /// <summary>
    /// Tests the API level first because Android's hasAmplitudeControl method does not exist below
    /// it.
    /// </summary>
    private bool HasAmplituideControl() =>
        getSDKInt() >= AndroidNames.EffectsApiLevel && bridge is not null && vibrator is not null && bridge.Invoke(vibrator, "hasAmplitudeControl").AsBool();

    internal void Cancel()
    {
        if (bridge is not null && vibrator is not null)
        {
            bridge.Invoke(vibrator, "cancel");
        }
    }

    // A class handle made for this one read and released right after it.
    private int getSDKInt()
    {
        // Falls back to the engine's bridge so that the level can be read even before OnCreated
        // has set the field.
        var b = bridge ?? DeviceBridges.For(Engine);
        using var version = b.FindClass(AndroidNames.BuildVersionClass);
        return b.ReadStaticInt(version, AndroidNames.SdkIntField);
    }
}
