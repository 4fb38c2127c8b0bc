using System.Globalization;
using Elemancer.Platform.Core;
using Elemancer.Platform.Storage;

namespace Elemancer.Game.Flow;

/// <summary>
/// Typed access to the stored settings the game keeps between launches. Nothing is cached: every get
/// reads the store and every set hands the value to it at once.
/// </summary>
public static class AppData
{
    private static StoredSettings Store => Engine.Current.Settings;

    /// <summary>Index of the spell picked last, reselected at level load.</summary>
    public static int lastUsedAttack
    {
        get => Store.GetInt(Constants.LastUsedAttackPrefsTag, 0);
        set => Store.SetInt(Constants.LastUsedAttackPrefsTag, value);
    }

    /// <summary>A switch, not a volume: above 0 is on. Switching off stores -1.</summary>
    public static float Sound
    {
        get => Store.GetFloat(Constants.SoundStatePrefsTag, 1f);
        set => Store.SetFloat(Constants.SoundStatePrefsTag, value);
    }

    /// <summary>On exactly when the stored number is 1.</summary>
    public static bool Vibration
    {
        get => Store.GetInt(Constants.VibrationPrefsTag, 1) == 1;
        set => Store.SetInt(Constants.VibrationPrefsTag, value ? 1 : 0);
    }

    /// <summary>Play from the mage's eyes instead of from behind; off unless the player chose it.</summary>
    public static bool FirstPersonView
    {
        get => Store.GetInt(Constants.FirstPersonViewPrefsTag, 0) == 1;
        set => Store.SetInt(Constants.FirstPersonViewPrefsTag, value ? 1 : 0);
    }

    public static bool isFirstRun
    {
        get => Store.GetInt(Constants.IsFirstRunPrefsTag, 1) == 1;
        set => Store.SetInt(Constants.IsFirstRunPrefsTag, value ? 1 : 0);
    }

    /// <summary>Kept as decimal text; text that is not a whole number in range reads as 0.</summary>
    public static long currentMoney
    {
        get => long.TryParse(Store.GetString(Constants.CurrentMoneyPrefsTag, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long money)
            ? money
            : 0;
        set => Store.SetString(Constants.CurrentMoneyPrefsTag, value.ToString(CultureInfo.InvariantCulture));
    }
}
