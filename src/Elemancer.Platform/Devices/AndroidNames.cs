namespace Elemancer.Platform.Devices;

/// <summary>Names of the phone runtime's classes, fields and services the game reaches through the bridge.</summary>
public static class AndroidNames
{
    public const string BuildVersionClass = "android.os.Build$VERSION";
    public const string SdkIntField = "SDK_INT";
    public const string VibrationEffectClass = "android.os.VibrationEffect";
    public const string VibratorClass = "android.os.Vibrator";
    public const string DefaultAmplitudeField = "DEFAULT_AMPLITUDE";
    public const string VibratorService = "vibrator";

    /// <summary>The game's activity class, which keeps the running activity in a static field.</summary>
    public const string ActivityHolderClass = "org.elemancer.app.GameActivity";
    public const string RunningActivityField = "runningActivity";
    public const string ActivityClass = "android.app.Activity";

    /// <summary>First API level with effect-based vibration and amplitude control.</summary>
    public const int EffectsApiLevel = 26;

    /// <summary>What <c>VibrationEffect.DEFAULT_AMPLITUDE</c> holds: the device's own strength.</summary>
    public const int DeviceDefaultAmplitude = -1;
}
