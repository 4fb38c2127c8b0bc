/*
 * Checks how haptic requests turn into calls on the Android vibrator bridge, and when they are
 * dropped. A recording device stands in for the bridge and logs calls, vibrations and open
 * handles, so the tests can compare exact call sequences for different API levels. Requests pass
 * an on/off check and an optional rate limit; what remains becomes an amplitude effect from level
 * 26 on if the vibrator has amplitude control, and a plain duration otherwise. The host's 0.1 s
 * frames drive the rate limit and the pulse sequences.
 */
using Elemancer.Game.Services;
using Elemancer.Platform.Core;
using Elemancer.Platform.Devices;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Services;

[Collection(ServiceSingletons.Name)]
public sealed class HapticFeedbackControllerTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.1f);
    private RecordingVibratorDevice device = null!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Registers a fresh device before adding the controller, since the controller reads the
    /// vibrator as it is created. The log is cleared afterwards, so later assertions see just the
    /// calls made by the test itself.
    /// </summary>
    private HapticFeedbackController Controller(int api = 26, bool amplitude = true, bool limit = false, int perSecond = 0)
    {
        device = new RecordingVibratorDevice(api, amplitude);
        host.Engine.SetService<IDeviceBridge>(device);
        var controller = new SceneObject("haptics").Add(new HapticFeedbackController { limitHapticsCount = limit, hapticPerSecond = perSecond });
        device.ClearLog();
        return controller;
    }

    [Fact]
    public void Creation_ReadsTheVibratorAndDefaultAmplitude_ReleasingTheVersionHandle()
    {
        device = new RecordingVibratorDevice(26);
        host.Engine.SetService<IDeviceBridge>(device);

        new SceneObject("haptics").Add<HapticFeedbackController>();

        Assert.Equal(
            [
                "FindClass org.elemancer.app.GameActivity",
                "ReadStaticObject org.elemancer.app.GameActivity.runningActivity",
                "Invoke android.app.Activity.getSystemService(\"vibrator\")",
                "FindClass android.os.Build$VERSION",
                "ReadStaticInt android.os.Build$VERSION.SDK_INT",
                "Release android.os.Build$VERSION",
                "FindClass android.os.VibrationEffect",
                "ReadStaticInt android.os.VibrationEffect.DEFAULT_AMPLITUDE",
            ],
            device.Calls);
        // Five handles are opened: the activity class, the running activity, the vibrator, the
        // version class and the effect class. The version class is released again, which leaves
        // four.
        Assert.Equal(4, device.LiveHandles);
    }

    [Fact]
    public void Creation_SkipsTheEffectClass_BelowLevel26()
    {
        device = new RecordingVibratorDevice(25);
        host.Engine.SetService<IDeviceBridge>(device);

        new SceneObject("haptics").Add<HapticFeedbackController>();

        Assert.DoesNotContain(device.Calls, c => c.Contains("VibrationEffect", StringComparison.Ordinal));
        // Without the effect class three handles remain: the activity class, the running activity
        // and the vibrator.
        Assert.Equal(3, device.LiveHandles);
    }

    [Fact]
    public void Pulse_UsesAnAmplitudeEffect_OnLevel26WithAmplitudeControl()
    {
        var haptics = Controller(26, amplitude: true);

        haptics.MakeHapticFeedback(1);

        // The order matters: the API level is read before hasAmplitudeControl is called, since
        // that method exists from level 26 on. The effect object is released after use, while the
        // vibrator handle is kept for the next pulse.
        Assert.Equal(
            [
                "FindClass android.os.Build$VERSION",
                "ReadStaticInt android.os.Build$VERSION.SDK_INT",
                "Release android.os.Build$VERSION",
                "FindClass android.os.Build$VERSION",
                "ReadStaticInt android.os.Build$VERSION.SDK_INT",
                "Release android.os.Build$VERSION",
                "Invoke android.os.Vibrator.hasAmplitudeControl()",
                "InvokeStatic android.os.VibrationEffect.createOneShot(long 50, int 60)",
                "Invoke android.os.Vibrator.vibrate(android.os.VibrationEffect object)",
                "Release android.os.VibrationEffect object",
            ],
            device.Calls);
        Assert.Equal([(50L, 60)], device.Vibrations);
    }

    [Theory]
    [InlineData(25, true, 0, 25L)]
    [InlineData(25, true, 1, 50L)]
    [InlineData(25, true, 2, 75L)]
    [InlineData(26, false, 0, 25L)]
    [InlineData(30, false, 2, 75L)]
    public void Pulse_FallsBackToDurationOnly_BelowLevel26OrWithoutAmplitudeControl(int api, bool amplitude, int strength, long ms)
    {
        var haptics = Controller(api, amplitude);

        haptics.MakeHapticFeedback(strength);

        // An amplitude of −1 in the record means that none was given. The duration is 25 ms for
        // strength 0 and grows by 25 ms per step, so strength 2 gives 75 ms.
        Assert.Equal([(ms, -1)], device.Vibrations);
        Assert.Contains($"Invoke android.os.Vibrator.vibrate(long {ms})", device.Calls);
        Assert.DoesNotContain(device.Calls, c => c.Contains("createOneShot", StringComparison.Ordinal));
        // Below level 26 amplitude control is not even asked for; from 26 on it is asked for and
        // the answer is no.
        Assert.Equal(api >= 26, device.Calls.Any(c => c.Contains("hasAmplitudeControl", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(7, 75L, 75)]
    [InlineData(2, 75L, 75)]
    [InlineData(0, 25L, 50)]
    [InlineData(-1, 25L, 50)]
    public void Strength_IsClamped(int strength, long ms, int amplitude)
    {
        // Strengths are limited to 0 through 2: 7 acts like 2 and gives 75 ms at amplitude 75, and
        // −1 acts like 0 and gives 25 ms at amplitude 50.
        var haptics = Controller();

        haptics.MakeHapticFeedback(strength);

        Assert.Equal([(ms, amplitude)], device.Vibrations);
    }

    [Fact]
    public void VibrationSwitchedOff_MakesNoBridgeCallAtAll()
    {
        // Either switch is enough to silence the controller: the first two requests run with the
        // setting at 2, the last with the setting at 1 and useHaptic off. The check comes before
        // the API level is read, so the call log stays empty.
        var haptics = Controller(limit: true, perSecond: 4);
        host.Engine.Settings.SetInt("Vibration", 2);

        haptics.MakeHapticFeedback(2);
        haptics.MakeHapticSequence(0.5f, 10, 1);
        host.Step(10);
        haptics.useHaptic = false;
        host.Engine.Settings.SetInt("Vibration", 1);
        haptics.MakeHapticFeedback(2);

        Assert.Empty(device.Calls);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void RateLimit_DropsACastTooSoonAfterAnother(int framesLater, bool vibrates)
    {
        // Four per second means a gap of 0.25 s. One frame later is 0.1 s and the pulse is
        // dropped; three frames later is 0.3 s and it goes through.
        var haptics = Controller(limit: true, perSecond: 4);
        haptics.MakeHapticFeedback(0);

        host.Step(framesLater);
        haptics.MakeHapticFeedback(0);

        Assert.Equal(vibrates ? 2 : 1, device.Vibrations.Count);
    }

    [Fact]
    public void RateLimit_LetsOnlyTheFirstOfTwoRequestsInOneFrameThrough()
    {
        var haptics = Controller(limit: true, perSecond: 4);

        // No time passes between the two calls, so the second falls inside the gap whatever its
        // strength.
        haptics.MakeHapticFeedback(2);
        haptics.MakeHapticFeedback(2);

        Assert.Single(device.Vibrations);
    }

    [Fact]
    public void RateLimit_WithZeroPerSecond_AllowsOnePulseOnly()
    {
        var haptics = Controller(limit: true, perSecond: 0);

        haptics.MakeHapticFeedback(0);
        // The gap is one second divided by the rate, which for zero is infinite in floating point.
        // The first pulse still passes, but even 60 s later the second does not.
        host.Step(600);
        haptics.MakeHapticFeedback(0);

        Assert.Single(device.Vibrations);
        Assert.True(float.IsPositiveInfinity(HapticFeedbackController.HapticDelay));
    }

    [Fact]
    public void Sequence_RequestsOnePulsePerStep_InRealTime()
    {
        var haptics = Controller();
        // Stopping game time proves that the later pulses are timed by the real clock.
        host.Engine.Time.TimeScale = 0f;

        haptics.MakeHapticSequence(0.25f, 10, 1);
        // The first pulse comes within the call itself, the second after one 0.1 s frame and the
        // third in the five frames after that. Those frames run well past the 0.25 s, so a fourth
        // pulse would be caught.
        Assert.Single(device.Vibrations);
        host.Step(1);
        Assert.Equal(2, device.Vibrations.Count);
        host.Step(5);

        Assert.Equal(3, device.Vibrations.Count);
    }

    [Fact]
    public void WrapperSet_BranchesByApiLevel()
    {
        var old = Controller(25);
        // Durations alternate between pause and pulse, starting with a pause: 0 off, 30 on, 20
        // off, 40 on. Below level 26 the two pulses are recorded without their amplitudes of 100
        // and 200.
        old.CreateWaveform([0, 30, 20, 40], [0, 100, 0, 200], -1);
        old.CreateOneShot(30);
        Assert.Equal([(30L, -1), (40L, -1), (30L, -1)], device.Vibrations);
        Assert.DoesNotContain(device.Calls, c => c.Contains("createWaveform", StringComparison.Ordinal));
        // The old controller must be gone at once, or the one created next would count as a
        // duplicate and be removed.
        host.Engine.DestroyNow(old.SceneObject);

        var modern = Controller(26);
        modern.CreateWaveform([0, 30, 20, 40], [0, 100, 0, 200], -1);
        modern.CreateOneShot(30);
        Assert.True(modern.HasVibrator());
        modern.Cancel();
        // The waveform keeps its amplitudes here, while the one-shot, called with a duration
        // alone, is recorded with −1 as on the old level.
        Assert.Equal([(30L, 100), (40L, 200), (30L, -1)], device.Vibrations);
        Assert.Equal(1, device.Cancels);
    }

    [Fact]
    public void SecondController_LogsAndRemovesItsWholeObject()
    {
        var first = Controller();
        var second = new SceneObject("haptics again");
        second.Add<HapticFeedbackController>();

        // The duplicate's whole object goes, not just the component, and this is checked after a
        // frame has run.
        host.Step();

        Assert.True(host.Log.Contains("Haptic Feedback Object Already Exists"));
        Assert.True(second.IsDestroyed);
        Assert.Same(first, HapticFeedbackController.Instance);
    }

    [Fact]
    public void DesktopStandIn_ShakesThePicture_WhenNoDeviceIsRegistered()
    {
        // No device bridge is registered here, so the controller ends up with the desktop device,
        // which turns a pulse into a screen shake.
        var haptics = new SceneObject("haptics").Add<HapticFeedbackController>();

        haptics.MakeHapticFeedback(2);

        Assert.IsType<DesktopVibratorDevice>(host.Engine.GetService<IDeviceBridge>());
        // No frame has been stepped since the request, so the pulse is still active at the current
        // real time.
        Assert.Equal(1, host.Engine.ScreenShake.ActivePulses(host.Engine.Time.RealTime));
    }
}
