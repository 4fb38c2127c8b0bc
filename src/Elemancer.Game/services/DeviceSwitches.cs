using Elemancer.Platform.Core;

namespace Elemancer.Game.Services;

/// <summary>The player's sound and vibration switches as stored settings hold them, read afresh on every use.</summary>
internal static class DeviceSwitches
{
    /// <summary>Sound is on when the stored "Sound" value is above 0 (1.0 on, -1.0 off; missing reads 1.0).</summary>
    public static bool SoundOn => Engine.Current.Settings.GetFloat("Sound", 1f) > 0f;

    /// <summary>Vibration is on exactly when the stored "Vibration" value is 1 (missing reads 1).</summary>
    public static bool VibrationOn => Engine.Current.Settings.GetInt("Vibration", 1) == 1;
}
