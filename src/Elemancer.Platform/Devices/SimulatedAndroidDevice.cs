/*
 * Answers bridge calls from a small table of class, field and method names, and throws
 * BridgeException for whatever is not in it. A typical pulse finds the activity holder class,
 * reads the activity, asks it for the vibrator, then invokes vibrate with a duration or an effect
 * built by createOneShot. Hand issues the handles and Release takes them back, and both share a
 * pool of handles while one-shot effects have a pool of their own. Playing ends in OnVibrate,
 * called synchronously for each audible step. The pools and the counter are unsynchronised, so
 * calls must not overlap across threads.
 */
using System.Text;

namespace Elemancer.Platform.Devices;

/// <summary>
/// A stand-in for the phone's runtime behind <see cref="IDeviceBridge"/>: just the classes the vibrator
/// needs, answering by API level as a phone does (no <c>VibrationEffect</c> and no amplitude query below
/// 26, argument checks of <c>createOneShot</c>). Subclasses decide what a vibration does.
/// </summary>
public abstract class SimulatedAndroidDevice : IDeviceBridge
{
    /// <summary>
    /// Goes up in Hand and down in the first Release of a handle, so a count that keeps growing
    /// points to a caller that forgets to release.
    /// </summary>
    private int liveHandles;

    // Released handles and the effects they held, handed out again: a pulse per cast makes no garbage.
    private readonly Stack<BridgeRef> releasedHandles = new();
    /// <summary>
    /// Holds only one-shot effects whose handle has been released; OneShot overwrites their arrays
    /// on reuse.
    /// </summary>
    private readonly Stack<Effect> spareEffects = new();

    protected SimulatedAndroidDevice(int apiLevel, bool amplitudeControl)
    {
        ApiLevel = apiLevel;
        AmplitudeControl = amplitudeControl;
    }

    /// <summary>What <c>Build.VERSION.SDK_INT</c> answers (read afresh on every query).</summary>
    public int ApiLevel { get; set; }

    /// <summary>What <c>hasAmplitudeControl()</c> answers on API 26 and later.</summary>
    public bool AmplitudeControl { get; set; }

    /// <summary>What <c>hasVibrator()</c> answers.</summary>
    public bool HasVibrator { get; set; } = true;

    /// <summary>Handles handed out and not yet released.</summary>
    public int LiveHandles => liveHandles;

    /// <summary>
    /// The call is logged before the lookup, so a failed search appears in the log too.
    /// VibrationEffect is unknown below the effects API level, which is how a caller finds it must
    /// use the older vibrate overloads.
    /// </summary>
    public BridgeRef FindClass(string className)
    {
        if (KeepsCallLog)
        {
            Record($"FindClass {className}");
        }

        bool known = className switch
        {
            AndroidNames.BuildVersionClass or AndroidNames.ActivityHolderClass => true,
            AndroidNames.VibrationEffectClass => ApiLevel >= AndroidNames.EffectsApiLevel,
            _ => false,
        };
        if (!known)
        {
            throw new BridgeException($"java.lang.ClassNotFoundException: {className}");
        }

        // The class name doubles as the target, so a class handle's Target is a string and never
        // matches the object types tested in Invoke.
        return Hand(className, className, isClass: true);
    }

    public int ReadStaticInt(BridgeRef type, string field)
    {
        // Checked before logging: a call on a released handle, or on an object where a class is
        // wanted, throws and leaves no log line.
        Check(type, wantClass: true);
        if (KeepsCallLog)
        {
            Record($"ReadStaticInt {type.TypeName}.{field}");
        }

        return (type.TypeName, field) switch
        {
            (AndroidNames.BuildVersionClass, AndroidNames.SdkIntField) => ApiLevel,
            (AndroidNames.VibrationEffectClass, AndroidNames.DefaultAmplitudeField) => AndroidNames.DeviceDefaultAmplitude,
            _ => throw new BridgeException($"java.lang.NoSuchFieldError: {type.TypeName}.{field}"),
        };
    }

    public BridgeRef? ReadStaticObject(BridgeRef type, string field)
    {
        Check(type, wantClass: true);
        if (KeepsCallLog)
        {
            Record($"ReadStaticObject {type.TypeName}.{field}");
        }

        if (type.TypeName == AndroidNames.ActivityHolderClass && field == AndroidNames.RunningActivityField)
        {
            // Each read hands out a separate handle, and each needs its own Release.
            return Hand(new ActivityObject(), AndroidNames.ActivityClass, isClass: false);
        }

        throw new BridgeException($"java.lang.NoSuchFieldError: {type.TypeName}.{field}");
    }

    /// <summary>
    /// Only the effect class has static methods here. An overload is picked by name, argument count
    /// and exact kinds, so createOneShot(long, int) matches while createOneShot(int, int) ends in
    /// NoSuchMethodError.
    /// </summary>
    public BridgeValue InvokeStatic(BridgeRef type, string method, params ReadOnlySpan<BridgeValue> args)
    {
        Check(type, wantClass: true);
        if (KeepsCallLog)
        {
            Record($"InvokeStatic {type.TypeName}.{method}({Describe(args)})");
        }

        if (type.TypeName != AndroidNames.VibrationEffectClass)
        {
            throw NoSuchMethod(type.TypeName, method, args);
        }

        if (method == "createOneShot" && Matches(args, BridgeValueKind.Long, BridgeValueKind.Int))
        {
            long ms = args[0].AsLong();
            int amplitude = args[1].AsInt();
            // A zero duration is an error here, whereas vibrate(long) quietly ignores it.
            if (ms <= 0)
            {
                throw new BridgeException($"java.lang.IllegalArgumentException: timing must be positive ({ms})");
            }

            // The device default lies outside 1 to 255 and is let through by name; 0 and 256 are
            // both refused.
            if (amplitude != AndroidNames.DeviceDefaultAmplitude && (amplitude < 1 || amplitude > 255))
            {
                throw new BridgeException($"java.lang.IllegalArgumentException: amplitude must either be DEFAULT_AMPLITUDE, or between 1 and 255 inclusive (amplitude={amplitude})");
            }

            return Hand(OneShot(ms, amplitude), AndroidNames.VibrationEffectClass, isClass: false);
        }

        if (method == "createWaveform" && Matches(args, BridgeValueKind.LongArray, BridgeValueKind.Int))
        {
            return Hand(new Effect(args[0].AsLongArray(), null, args[1].AsInt()), AndroidNames.VibrationEffectClass, isClass: false);
        }

        if (method == "createWaveform" && Matches(args, BridgeValueKind.LongArray, BridgeValueKind.IntArray, BridgeValueKind.Int))
        {
            var timings = args[0].AsLongArray();
            var amplitudes = args[1].AsIntArray();
            // Play indexes both arrays with the same counter, so unequal lengths must be stopped
            // here.
            if (timings.Length != amplitudes.Length)
            {
                throw new BridgeException("java.lang.IllegalArgumentException: timing and amplitude arrays must be of equal length");
            }

            return Hand(new Effect(timings, amplitudes, args[2].AsInt()), AndroidNames.VibrationEffectClass, isClass: false);
        }

        throw NoSuchMethod(type.TypeName, method, args);
    }

    /// <summary>
    /// Dispatches on the type of the object behind the handle, not on its type name.
    /// </summary>
    public BridgeValue Invoke(BridgeRef target, string method, params ReadOnlySpan<BridgeValue> args)
    {
        Check(target, wantClass: false);
        if (KeepsCallLog)
        {
            Record($"Invoke {target.TypeName}.{method}({Describe(args)})");
        }

        switch (target.Target)
        {
            case ActivityObject when method == "getSystemService" && Matches(args, BridgeValueKind.String):
                // An unknown service name gives a null Ref instead of an exception, so the caller
                // has to test the result before using it.
                return args[0].AsString() == AndroidNames.VibratorService
                    ? Hand(new VibratorObject(), AndroidNames.VibratorClass, isClass: false)
                    : BridgeValue.Ref(null);
            case VibratorObject:
                return InvokeVibrator(target, method, args);
            default:
                throw NoSuchMethod(target.TypeName, method, args);
        }
    }

    /// <summary>
    /// After this call the caller must drop the handle, because Hand may give the same BridgeRef
    /// object to someone else. A second release before that happens returns at once, so the counter
    /// falls once and the handle enters the pool once.
    /// </summary>
    public void Release(BridgeRef handle)
    {
        if (handle.IsReleased)
        {
            return;
        }

        handle.IsReleased = true;
        liveHandles--;
        if (KeepsCallLog)
        {
            Record($"Release {handle}");
        }

        // Waveforms stay out of the pool, since OneShot would write into arrays that belong to the
        // caller.
        if (handle.Target is Effect { IsOneShot: true } effect)
        {
            spareEffects.Push(effect);
        }

        releasedHandles.Push(handle);
    }

    /// <summary>Called for every vibration: one pulse, or each step of a pattern with a positive amplitude.</summary>
    /// <param name="amplitude">1 to 255, or <see cref="AndroidNames.DeviceDefaultAmplitude"/> for the device's own strength.</param>
    protected abstract void OnVibrate(long milliseconds, int amplitude);

    /// <summary>Called when the vibrator is told to stop.</summary>
    protected virtual void OnCancel()
    {
    }

    /// <summary>Whether <see cref="Record"/> wants the call lines (building them costs allocations).</summary>
    protected virtual bool KeepsCallLog => false;

    /// <summary>Called with a line for every call through the bridge, in order.</summary>
    protected virtual void Record(string call)
    {
    }

    private BridgeValue InvokeVibrator(BridgeRef target, string method, ReadOnlySpan<BridgeValue> args)
    {
        switch (method)
        {
            case "hasVibrator" when args.IsEmpty:
                return HasVibrator;
            // Below the effects API level the guard fails and the call falls to the default case,
            // giving NoSuchMethodError as for a missing method.
            case "hasAmplitudeControl" when args.IsEmpty && ApiLevel >= AndroidNames.EffectsApiLevel:
                // A device without a vibrator reports no amplitude control, whatever
                // AmplitudeControl says.
                return HasVibrator && AmplitudeControl;
            case "cancel" when args.IsEmpty:
                OnCancel();
                return BridgeValue.None;
            case "vibrate" when Matches(args, BridgeValueKind.Long):
                // With no vibrator, or a duration of zero or less, the call succeeds and does
                // nothing.
                if (HasVibrator && args[0].AsLong() > 0)
                {
                    OnVibrate(args[0].AsLong(), AndroidNames.DeviceDefaultAmplitude);
                }

                return BridgeValue.None;
            case "vibrate" when Matches(args, BridgeValueKind.LongArray, BridgeValueKind.Int):
                // This effect is never handed out, so it needs no handle and no release.
                Play(new Effect(args[0].AsLongArray(), null, args[1].AsInt()));
                return BridgeValue.None;
            case "vibrate" when Matches(args, BridgeValueKind.Ref) && ApiLevel >= AndroidNames.EffectsApiLevel:
                var effect = args[0].AsRef();
                // A null Ref still has kind Ref and so reaches this case; a handle to something
                // other than an effect gets the same exception.
                if (effect is null || effect.Target is not Effect e)
                {
                    throw new BridgeException("java.lang.NullPointerException: vibe must not be null");
                }

                // The test above looks only at Target, so this is what refuses a released effect,
                // whose arrays may already serve another pulse.
                Check(effect, wantClass: false);
                Play(e);
                return BridgeValue.None;
            default:
                throw NoSuchMethod(target.TypeName, method, args);
        }
    }

    private void Play(Effect effect)
    {
        if (!HasVibrator)
        {
            return;
        }

        // A pattern's even steps are pauses when it has no amplitudes; with amplitudes, zero means pause.
        for (int i = 0; i < effect.Timings.Length; i++)
        {
            // Without amplitudes, timings 0, 25, 50, 30 give two vibrations, 25 ms and 30 ms, at
            // default strength. With amplitudes, a one-shot of 25 ms at 200 plays its step 0 at
            // 200.
            int amplitude = effect.Amplitudes is null ? (i % 2 == 1 ? AndroidNames.DeviceDefaultAmplitude : 0) : effect.Amplitudes[i];
            if (amplitude != 0 && effect.Timings[i] > 0)
            {
                OnVibrate(effect.Timings[i], amplitude);
            }
        }
    }

    /// <summary>
    /// Reuses a released handle when there is one, renewing its target, type name and class flag
    /// together; otherwise makes a new one tied to this device.
    /// </summary>
    private BridgeRef Hand(object target, string typeName, bool isClass)
    {
        liveHandles++;
        if (releasedHandles.TryPop(out var handle))
        {
            handle.Renew(target, typeName, isClass);
            return handle;
        }

        return new BridgeRef(this, target, typeName, isClass);
    }

    /// <summary>
    /// Both array slots are overwritten each time, so nothing of the previous pulse survives in a
    /// reused effect.
    /// </summary>
    private Effect OneShot(long milliseconds, int amplitude)
    {
        var effect = spareEffects.TryPop(out var spare) ? spare : new Effect([0], [0], -1) { IsOneShot = true };
        effect.Timings[0] = milliseconds;
        effect.Amplitudes![0] = amplitude;
        return effect;
    }

    /// <summary>
    /// Release is tested first, so a released handle of the wrong sort is reported as released.
    /// </summary>
    private static void Check(BridgeRef handle, bool wantClass)
    {
        if (handle.IsReleased)
        {
            throw new BridgeException($"use of a released handle to {handle}");
        }

        if (handle.IsClass != wantClass)
        {
            throw new BridgeException(wantClass ? $"{handle} is an object, not a class" : $"{handle} is a class, not an object");
        }
    }

    // Fixed arities rather than a span of kinds: an unoptimised build makes an array for each such span.
    private static bool Matches(ReadOnlySpan<BridgeValue> args, BridgeValueKind first) =>
        args.Length == 1 && args[0].Kind == first;

    /// <summary>
    /// Kinds must be equal, with no widening: vibrate(int 25) does not match the Long overload.
    /// </summary>
    private static bool Matches(ReadOnlySpan<BridgeValue> args, BridgeValueKind first, BridgeValueKind second) =>
        args.Length == 2 && args[0].Kind == first && args[1].Kind == second;

    private static bool Matches(ReadOnlySpan<BridgeValue> args, BridgeValueKind first, BridgeValueKind second, BridgeValueKind third) =>
        args.Length == 3 && args[0].Kind == first && args[1].Kind == second && args[2].Kind == third;

    /// <summary>
    /// Joins the arguments as a call log shows them, such as "long 25, int 128"; no arguments give
    /// an empty string.
    /// </summary>
    private static string Describe(ReadOnlySpan<BridgeValue> args)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(args[i].ToString());
        }

        return sb.ToString();
    }

    private static BridgeException NoSuchMethod(string type, string method, ReadOnlySpan<BridgeValue> args) =>
        new($"java.lang.NoSuchMethodError: {type}.{method}({Describe(args)})");

    /// <summary>
    /// Has no state: Invoke needs only its type to know which methods apply.
    /// </summary>
    private sealed class ActivityObject;

    private sealed class VibratorObject;

    // A one-shot owns its one-step arrays, so it can be reused once its handle is released; a waveform
    // holds the caller's arrays.
    private sealed record Effect(long[] Timings, int[]? Amplitudes, int Repeat)
    {
        /// <summary>
        /// Set only by OneShot, and kept when the effect is reused; Release reads it to decide on
        /// pooling.
        /// </summary>
        public bool IsOneShot { get; init; }
    }
}
