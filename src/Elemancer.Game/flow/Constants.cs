using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Flow;

/// <summary>Every tag, layer, animation name, stored-settings key and material property id that several parts of the game share.</summary>
public static class Constants
{
    public const string UseAdsRemoteSetting = "UseAds";

    // Tags
    public const string UntaggedTag = "Untagged";
    public const string FinishTag = "Finish";
    public const string WaterTag = "Water";
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";
    public const string ProjectileTag = "Projectile";

    // Layers (0 to 31)
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastlayer = 2;
    public const int PlayerLayer = 3;
    public const int Waterlayer = 4;
    public const int UIlayer = 5;
    public const int Enemylayer = 6;
    public const int DeadEnemyLayer = 7;
    public const int GroundLayer = 8;
    public const int EditorCastLayer = 31;

    // Material properties, looked up by name once when the class is first used.
    public static readonly int BaseColorProp = MaterialPropertyIds.IdOf("_BaseColor");
    public static readonly int GrassColorProp = MaterialPropertyIds.IdOf("_GrassColor");
    public static readonly int DirtColorProp = MaterialPropertyIds.IdOf("_DirtColor");

    // Animation slot, triggers, floats and bools
    public const string PlayerAnimatorShootAnimationNameForOverride = "FP_WaterBubbleSpell";
    public const string EnemyGameStartedAnimTrigger = "GameStarted";
    public const string EnemyJumpAnimTrigger = "Jump";
    public const string EnemyDanceTrigger = "Dance";
    public const string EnemyGoToIdleTrigger = "GoToIdle";
    public const string EnemyDieTrigger = "Die";
    public const string EnemySpellCastTrigger = "CastSpell";
    public const string EnemyDamageTrigger = "GetDamage";
    public const string EnemyAttackAnimTrigger = "Attack";
    public const string EnemySpeedAnimFloat = "Speed";
    public const string PlayerSpellCastTrigger = "CastSpell";
    public const string PlayerRunCastTrigger = "Run";
    public const string PlayerGoToIdleTrigger = "GoToIdle";
    public const string PlayerIsTransitioningBool = "IsTransitioning";

    // Stored-settings keys (case matters: "lastSelectedItemIndex" really starts lower-case)
    public const string CurrentLevelPrefsTag = "CurrentLevel";
    public const string CurrentMoneyPrefsTag = "CurrentMoney";
    public const string LastSelectedItemIndexPrefsTag = "lastSelectedItemIndex";
    public const string ItemUnlockStatusPrefsTag = "ItemUnlockStatus";
    public const string IsFirstRunPrefsTag = "FirstRun";
    public const string SoundStatePrefsTag = "Sound";
    public const string VibrationPrefsTag = "Vibration";
    public const string CoinPrefsTag = "Coin";
    public const string LevelIndexPrefsTag = "LevelIndex";
    public const string TotalLevelsCountPrefsTag = "TotalLevelsCount";
    public const string LastUsedAttackPrefsTag = "LastUsedAttack";

    /// <summary>1 while the player chose to play from the mage's eyes (the pause menu's view switch).</summary>
    public const string FirstPersonViewPrefsTag = "FirstPersonView";
}
