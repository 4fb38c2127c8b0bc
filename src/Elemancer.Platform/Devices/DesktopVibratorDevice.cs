using Elemancer.Platform.Core;

namespace Elemancer.Platform.Devices;

/// <summary>
/// The desktop's answer to the vibrator: it presents itself as an API-26 phone with amplitude control and
/// turns each pulse into a short, subtle shake of the picture, stronger and longer with the pulse's
/// amplitude and duration. The host draws the shake; nothing in the scene moves.
/// </summary>
public sealed class DesktopVibratorDevice : SimulatedAndroidDevice
{
    // What a device-default amplitude feels like on the 1..255 scale.
    private const int DefaultStrength = 128;
    private readonly Engine engine;

    public DesktopVibratorDevice(Engine engine)
        : base(AndroidNames.EffectsApiLevel, amplitudeControl: true) => this.engine = engine;

    /// <summary>Shake strength per full amplitude (255); the result is capped at 1.</summary>
    public float StrengthAtFullAmplitude { get; set; } = 1.6f;

    /// <summary>A pulse shakes this many times longer than it would vibrate: a 25 ms buzz is over in under two frames.</summary>
    public float DurationStretch { get; set; } = 3f;

    protected override void OnVibrate(long milliseconds, int amplitude)
    {
        int strength = amplitude == AndroidNames.DeviceDefaultAmplitude ? DefaultStrength : amplitude;
        float amount = Math.Clamp(strength / 255f * StrengthAtFullAmplitude, 0f, 1f);
        float seconds = Math.Clamp(milliseconds / 1000f * DurationStretch, 0.03f, 0.5f);
        engine.ScreenShake.AddPulse(engine.Time.RealTime, amount, seconds);
    }
}
