/*
 * Checks the simulated Android vibrator, which callers reach through class names, handles and
 * method names as they would a phone's Java objects. The usual path is to find a class, read the
 * running activity, ask it for the vibrator, create an effect and pass it to vibrate; the device
 * then records the pulse or, on the desktop, shakes the picture. The configured API level decides
 * which classes and methods exist. Handles count as live until disposed, and released ones are
 * reused.
 */
using Elemancer.Platform.Devices;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Devices;

public sealed class SimulatedAndroidDeviceTests
{
    /// <summary>
    /// Walks from the activity holder class to the running activity and its vibrator service. The
    /// device is returned too, since the vibrator handle is used through it.
    /// </summary>
    private static (RecordingVibratorDevice Device, BridgeRef Vibrator) Phone(int api, bool amplitude = true)
    {
        var device = new RecordingVibratorDevice(api, amplitude);
        var holder = device.FindClass(AndroidNames.ActivityHolderClass);
        var activity = device.ReadStaticObject(holder, AndroidNames.RunningActivityField)!;
        var vibrator = device.Invoke(activity, "getSystemService", "vibrator").AsRef()!;
        return (device, vibrator);
    }

    [Theory]
    [InlineData(25, 25)]
    [InlineData(26, 26)]
    [InlineData(33, 33)]
    public void SdkInt_AnswersTheConfiguredLevel(int api, int expected)
    {
        var device = new RecordingVibratorDevice(api);
        using var version = device.FindClass(AndroidNames.BuildVersionClass);

        Assert.Equal(expected, device.ReadStaticInt(version, AndroidNames.SdkIntField));
    }

    [Fact]
    public void EffectApi_IsMissing_BelowLevel26()
    {
        // Level 25 lacks both the effect class and hasAmplitudeControl, but the plain vibrate call
        // with a long still works and is recorded with amplitude -1.
        var (device, vibrator) = Phone(25);

        Assert.Throws<BridgeException>(() => device.FindClass(AndroidNames.VibrationEffectClass));
        Assert.Throws<BridgeException>(() => device.Invoke(vibrator, "hasAmplitudeControl"));
        device.Invoke(vibrator, "vibrate", 40L);
        Assert.Equal([(40L, -1)], device.Vibrations);
    }

    [Fact]
    public void OneShotEffect_VibratesWithItsAmplitude_OnLevel26()
    {
        var (device, vibrator) = Phone(26);
        using var effects = device.FindClass(AndroidNames.VibrationEffectClass);

        using var effect = device.InvokeStatic(effects, "createOneShot", 75L, 75).AsRef();
        device.Invoke(vibrator, "vibrate", effect);

        Assert.Equal([(75L, 75)], device.Vibrations);
        Assert.Equal(-1, device.ReadStaticInt(effects, AndroidNames.DefaultAmplitudeField));
    }

    /// <summary>
    /// Each case breaks one limit: a duration of zero, then amplitudes just below 1 and just above
    /// 255.
    /// </summary>
    [Theory]
    [InlineData(0L, 50)]
    [InlineData(25L, 0)]
    [InlineData(25L, 256)]
    public void CreateOneShot_RefusesWhatThePhoneRefuses(long ms, int amplitude)
    {
        var device = new RecordingVibratorDevice(26);
        using var effects = device.FindClass(AndroidNames.VibrationEffectClass);

        Assert.Throws<BridgeException>(() => device.InvokeStatic(effects, "createOneShot", ms, amplitude));
    }

    [Fact]
    public void Overloads_AreChosenByRuntimeType_IntIsNotLong()
    {
        var (device, vibrator) = Phone(26);

        // The literal 25 is boxed as an int, and it is not widened to reach the long overload as a
        // Java compiler would do.
        Assert.Throws<BridgeException>(() => device.Invoke(vibrator, "vibrate", 25));
    }

    [Fact]
    public void ReleasedHandle_CannotBeUsed_AndReleaseIsCounted()
    {
        var device = new RecordingVibratorDevice(26);
        var version = device.FindClass(AndroidNames.BuildVersionClass);
        Assert.Equal(1, device.LiveHandles);

        version.Dispose();
        // The second call must change nothing, or the live count below would drop under zero.
        version.Dispose();

        Assert.Equal(0, device.LiveHandles);
        Assert.Throws<BridgeException>(() => device.ReadStaticInt(version, AndroidNames.SdkIntField));
        Assert.Contains("Release android.os.Build$VERSION", device.Calls);
    }

    [Fact]
    public void Waveform_VibratesOnlyItsOnSteps()
    {
        var (device, vibrator) = Phone(26);
        using var effects = device.FindClass(AndroidNames.VibrationEffectClass);

        // Timings alternate off and on, starting with off: wait 10, on 20, wait 30, on 40. The -1
        // means no repeat, and the pattern overload below treats 5 and 15 alike.
        using var pattern = device.InvokeStatic(effects, "createWaveform", new long[] { 10, 20, 30, 40 }, -1).AsRef();
        device.Invoke(vibrator, "vibrate", pattern);
        device.Invoke(vibrator, "vibrate", new long[] { 5, 15 }, -1);

        Assert.Equal([(20L, -1), (40L, -1), (15L, -1)], device.Vibrations);
    }

    [Fact]
    public void DesktopDevice_ShakesThePicture_MoreForStrongerLongerPulses()
    {
        using var host = new HeadlessHost();
        var shake = host.Engine.ScreenShake;
        var device = new DesktopVibratorDevice(host.Engine);
        using var effects = device.FindClass(AndroidNames.VibrationEffectClass);
        var holder = device.FindClass(AndroidNames.ActivityHolderClass);
        var vibrator = device.Invoke(device.ReadStaticObject(holder, AndroidNames.RunningActivityField)!, "getSystemService", "vibrator").AsRef()!;

        Assert.True(device.Invoke(vibrator, "hasAmplitudeControl").AsBool());
        using (var weak = device.InvokeStatic(effects, "createOneShot", 25L, 50).AsRef())
        {
            device.Invoke(vibrator, "vibrate", weak);
        }

        double now = host.Engine.Time.RealTime;
        // The weak pulse, 25 ms at amplitude 50, sets the value to beat and must be over by 0.2
        // seconds; the later one, 75 ms at 255, must still be active then.
        float weakOffset = MaxOffset(shake, now, 0.05);
        Assert.True(weakOffset > 0f, "a pulse shakes the picture");
        Assert.Equal(0, shake.ActivePulses(now + 0.2));

        host.Step(60);
        now = host.Engine.Time.RealTime;
        using (var strong = device.InvokeStatic(effects, "createOneShot", 75L, 255).AsRef())
        {
            device.Invoke(vibrator, "vibrate", strong);
        }

        Assert.True(MaxOffset(shake, now, 0.05) > weakOffset);
        Assert.Equal(1, shake.ActivePulses(now + 0.2));
        Assert.True(MaxOffset(shake, now, 0.05) <= shake.MaxOffsetPixels);
    }

    [Fact]
    public void PulsesThatAreOver_AreDropped_EvenWhenNothingDrawsThePicture()
    {
        var shake = new ScreenShake();
        for (int i = 0; i < 10_000; i++)
        {
            shake.AddPulse(i * 0.5, 1f, 0.3f);
        }

        // Pulses start 0.5 apart and last 0.3, so each is over when the next is added. Nothing
        // here asks for an offset, so the adding itself must discard them; the last starts at
        // 4999.5 and is active at 4999.6.
        Assert.Equal(1, shake.HeldPulses);
        Assert.Equal(1, shake.ActivePulses(4999.6));
    }

    /// <summary>
    /// Samples 50 evenly spaced instants from the start up to, but not including, the end, and
    /// returns the largest absolute X or Y offset, so the result does not hang on one instant.
    /// </summary>
    private static float MaxOffset(ScreenShake shake, double from, double span)
    {
        float max = 0f;
        for (int i = 0; i < 50; i++)
        {
            var o = shake.Offset(from + (span * i / 50));
            max = Math.Max(max, Math.Max(Math.Abs(o.X), Math.Abs(o.Y)));
        }

        return max;
    }

    private sealed class QuietPhone() : SimulatedAndroidDevice(26, amplitudeControl: true)
    {
        /// <summary>
        /// Room for 256 pulses up front keeps the list from growing while allocations are measured;
        /// the test adds 70.
        /// </summary>
        public List<(long Milliseconds, int Amplitude)> Pulses { get; } = new(256);

        protected override void OnVibrate(long milliseconds, int amplitude) => Pulses.Add((milliseconds, amplitude));
    }

    [Fact]
    public void Pulses_ReuseReleasedHandlesAndEffects_AndMakeNoGarbage()
    {
        var device = new QuietPhone();
        var holder = device.FindClass(AndroidNames.ActivityHolderClass);
        var activity = device.ReadStaticObject(holder, AndroidNames.RunningActivityField)!;
        var vibrator = device.Invoke(activity, "getSystemService", "vibrator").AsRef()!;
        var effects = device.FindClass(AndroidNames.VibrationEffectClass);
        // Counts the handles held for the whole test; each Pulse must bring the live count back to
        // this.
        int kept = device.LiveHandles;
        int levelsRead = 0;

        // One pulse as the haptics make it: the API level read through a handle of its own, then an effect.
        void Pulse(long milliseconds, int amplitude)
        {
            using (var version = device.FindClass(AndroidNames.BuildVersionClass))
            {
                levelsRead += device.ReadStaticInt(version, AndroidNames.SdkIntField) == 26 ? 1 : 0;
            }

            using var effect = device.InvokeStatic(effects, "createOneShot", milliseconds, amplitude).AsRef();
            device.Invoke(vibrator, "vibrate", effect);
        }

        for (int i = 0; i < 10; i++)
        {
            Pulse(25, 50);
        }

        long allocated = Allocations.Least(3, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                Pulse(50 + i, 60 + i);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(kept, device.LiveHandles);
        // The last measured call has i = 19, giving 50 + 19 and 60 + 19; 10 warm-up pulses and 3
        // times 20 measured ones make 70.
        Assert.Equal((69L, 79), device.Pulses[^1]);
        Assert.Equal(70, device.Pulses.Count);
        Assert.Equal(70, levelsRead);

        // A handle handed out again is the new one whole; released, it refuses use again.
        var old = device.FindClass(AndroidNames.BuildVersionClass);
        old.Dispose();
        // The handle just released comes back for a different class, so old and again are one
        // object, and old no longer counts as released.
        var again = device.FindClass(AndroidNames.VibrationEffectClass);
        Assert.Same(old, again);
        Assert.False(again.IsReleased);
        Assert.Equal(AndroidNames.VibrationEffectClass, again.TypeName);
        Assert.Equal(AndroidNames.DeviceDefaultAmplitude, device.ReadStaticInt(again, AndroidNames.DefaultAmplitudeField));
        again.Dispose();
        Assert.Throws<BridgeException>(() => device.ReadStaticInt(again, AndroidNames.DefaultAmplitudeField));
    }
}
