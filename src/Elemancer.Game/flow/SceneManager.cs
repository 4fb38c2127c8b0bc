using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Flow;

/// <summary>
/// The game's level loader, kept across scene loads: after every load it builds the catalogue entry picked
/// by the stored level counter into the fresh scene and hands over to the game manager.
/// </summary>
public sealed class SceneManager : Component
{
    public LevelData? levelData;
    public Transform? levelParent;
    public Level? currentLevel;
    public SurroundingData[] levelSorroundings = [];
    public List<UiSprite> levelEnvImages = [];
    public SurroundingData? currentSurrounding;

    private string?[] levelNames = [];

    /// <summary>
    /// Highest level counter: the screen shows the counter plus one as this level and plus two as the next,
    /// which must both still be whole numbers, so at the very last level the counter stays where it is instead
    /// of wrapping to a negative level.
    /// </summary>
    public const int MaxLevelIndex = int.MaxValue - 2;

    public static SceneManager? Instance { get; private set; }

    /// <summary>The level counter as it was when the current level was built.</summary>
    public int loadedLevelIndex { get; set; }

    public int levelIndex
    {
        get => Engine.Settings.GetInt(Constants.LevelIndexPrefsTag, 0);
        set => Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, value);
    }

    public int totalLevelsCount
    {
        get => Engine.Settings.GetInt(Constants.TotalLevelsCountPrefsTag, 0);
        set => Engine.Settings.SetInt(Constants.TotalLevelsCountPrefsTag, value);
    }

    private int EntryCount => levelData?.levels.Count ?? 0;

    /// <summary>1-based position of the level in the catalogue.</summary>
    public int scaledlevelIndex => (EntryCount == 0 ? loadedLevelIndex : loadedLevelIndex % EntryCount) + 1;

    /// <summary>1-based pass through the catalogue.</summary>
    public int levelLoop => (EntryCount == 0 ? 0 : loadedLevelIndex / EntryCount) + 1;

    public string currentLevelName
    {
        get
        {
            var entry = currentLevel.Exists() ? currentLevel.lvlType : null;
            if (entry is not null && entry.levelPattern == 0 && levelLoop < 2)
            {
                return "level_tutorial";
            }

            int position = -1;
            if (entry is not null && levelData is not null)
            {
                for (int i = 0; i < levelData.levels.Count; i++)
                {
                    if (ReferenceEquals(levelData.levels[i], entry))
                    {
                        position = i;
                        break;
                    }
                }
            }

            return LevelName(position);
        }
    }

    protected override void OnCreated()
    {
        if (Instance.Exists() && Instance != this)
        {
            // A copy brought in by a reload: out of sight at once so lookups by type find the live one.
            SceneObject.SetActive(false);
            SceneObject.Destroy();
            return;
        }

        Instance = this;
        Engine.KeepAcrossSceneLoads(SceneObject);
        Engine.Screen.TargetFrameRate = Engine.Screen.RefreshRate;
        Engine.Screen.MultiTouchEnabled = false;
        loadedLevelIndex = Math.Min(levelIndex, MaxLevelIndex);
        Engine.SceneLoaded += LevelInitialize;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Engine.SceneLoaded -= LevelInitialize;
            Instance = null;
        }
    }

    public SegmentController GetCurrentSegment() => currentLevel!.levelSegments[currentLevel.currentSegmentId];

    public void ReloadScene() => Engine.LoadScene(Engine.ActiveScene.BuildIndex);

    public void LevelEnd() => levelIndex = levelIndex >= MaxLevelIndex ? MaxLevelIndex : levelIndex + 1;

    private void LevelInitialize(Scene scene)
    {
        _ = scene;
        loadedLevelIndex = Math.Min(levelIndex, MaxLevelIndex);
        var game = GameManager.Instance;
        if (levelData is null || levelData.levels.Count == 0 || !game.Exists())
        {
            Engine.Log.Error("level set-up skipped: the catalogue has no entries or the scene has no game manager");
            return;
        }

        var entry = levelData.levels[FloorMod(levelIndex, levelData.levels.Count)];
        for (int i = 0; i < levelData.levels.Count; i++)
        {
            // Made with the load, not at the level's first report.
            LevelName(i);
        }

        game.InitialiseScene();

        if ((uint)entry.levelPattern >= (uint)levelData.levelPlatforms.Count)
        {
            Engine.Log.Error($"level entry names layout {entry.levelPattern}, which the catalogue does not have");
            return;
        }

        var layout = Instantiate(levelData.levelPlatforms[entry.levelPattern], levelParent);
        currentLevel = layout.Get<Level>();
        if (currentLevel is null)
        {
            Engine.Log.Error($"layout {layout.Name} has no Level on its root");
            return;
        }

        currentLevel.lvlType = entry;
        game._palleteManager?.SetColor(entry.palleteId);
        currentLevel.Initialise();

        if (levelSorroundings.Length > 0)
        {
            var template = levelSorroundings[FloorMod(entry.envID, levelSorroundings.Length)];
            currentSurrounding = Instantiate(template);
            game._palleteManager?.ApplyPlatformColors(currentSurrounding);
        }

        game.InitialiseGame();

        // The level's colliders take their shapes with the load, not in its first physics step of play.
        Engine.GetSystem<PhysicsWorld>().SyncTransforms();
    }

    // Reported at every level start and end: each entry's name is made once.
    private string LevelName(int position)
    {
        if (position < 0)
        {
            return "level_-1";
        }

        if (position >= levelNames.Length)
        {
            Array.Resize(ref levelNames, position + 1);
        }

        return levelNames[position] ??= "level_" + position.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Remainder with the sign of the divisor, so a negative counter still picks an entry.</summary>
    private static int FloorMod(int value, int count) => ((value % count) + count) % count;
}
