using Elemancer.Game.Player;
using Elemancer.Game.Services;
using Elemancer.Game.UI;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Events;
using Elemancer.Platform.Timing;

namespace Elemancer.Game.Flow;

/// <summary>
/// The hub of one level run, built afresh with every scene load: finds the scene's collaborators, holds the
/// run's state flags (ready → active → won or lost), sends the start and end reports and reloads the scene.
/// </summary>
public sealed class GameManager : Component
{
    private const string LevelType = "normal";

    public static GameManager? Instance;

    public UI_Manager? uiManager;
    public SceneManager? _sceneManager;
    public PalleteManager? _palleteManager;
    public TutorialController? _tutorialController;
    public PlayerController? player;
    public GameData? gameData;
    public bool isTutorial;

    /// <summary>Raised by a retry or next-level click just before the scene is rebuilt; resettable objects listen here.</summary>
    public WiredEvent onGameRestart = new();

    // Game time is kept in double; a float copy of it would lose milliseconds in a long session.
    private double levelStartTime;
    private int _score;
    private int _coins;

    public bool gameIsAvtive { get; private set; }

    public bool gameWon { get; private set; }

    public bool gameLose { get; private set; }

    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            uiManager?.RefreshScore();
        }
    }

    public int Coins
    {
        get => _coins;
        set
        {
            _coins = value;
            Engine.Settings.SetInt(Constants.CoinPrefsTag, value);
            uiManager?.RefreshCoins();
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
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void InitialiseScene()
    {
        _palleteManager = Engine.FindFirst<PalleteManager>();
        _sceneManager = Engine.FindFirst<SceneManager>();
        _tutorialController = Engine.FindFirst<TutorialController>();
        uiManager = Engine.FindFirst<UI_Manager>();

        uiManager?.Initialise();
        uiManager?.RefreshScore();
        Coins = Engine.Settings.GetInt(Constants.CoinPrefsTag, 0);
    }

    public void InitialiseGame() => player?.Initialise();

    internal void StartTheGame()
    {
        if (gameIsAvtive)
        {
            return;
        }

        gameIsAvtive = true;
        levelStartTime = Engine.Time.Time;
        var scenes = _sceneManager!;
        scenes.totalLevelsCount = scenes.totalLevelsCount == int.MaxValue ? int.MaxValue : scenes.totalLevelsCount + 1;

        var level = scenes.currentLevel;
        if (level.Exists() && level.levelSegments.Count > 0)
        {
            level.levelSegments[0].ActivateSegment();
        }

        player?.StartTheGame();
        AnalyticsController.Instance?.GameStart(scenes.scaledlevelIndex, scenes.currentLevelName, scenes.totalLevelsCount, LevelType, scenes.levelLoop);
        Log.Debug("GameIsStarted");
    }

    public void SetupTutorial()
    {
        if (isTutorial)
        {
            return;
        }

        isTutorial = true;
        _tutorialController?.StartTutorial();
    }

    public void MoveToTheNextSegment(Transform pos, Transform pos1, Action onComplete) => player?.TravelToNextSegment(pos, pos1, onComplete);

    internal void RestartTheGame()
    {
        onGameRestart.Invoke();
        _sceneManager?.ReloadScene();
    }

    public void GameOver()
    {
        if (!gameIsAvtive)
        {
            return;
        }

        gameIsAvtive = false;
        gameLose = true;
        uiManager?.UiOnGameLose();
        HapticFeedbackController.Instance?.MakeHapticFeedback(2);
        Log.Debug("Game Over");
        ReportEnd(won: false);
    }

    public void GameWin()
    {
        if (!gameIsAvtive)
        {
            return;
        }

        gameIsAvtive = false;
        gameWon = true;
        _sceneManager?.LevelEnd();
        uiManager?.UiOnGameWin();
        HapticFeedbackController.Instance?.MakeHapticFeedback(2);
        var sound = SoundController.Instance;
        if (sound.Exists() && sound.winSound is not null)
        {
            sound.PlaySoundUnrestricted(sound.winSound, 1.0f);
        }

        Log.Debug("Game Win");
        ReportEnd(won: true);
    }

    /// <summary>Whole seconds of the run so far (truncated).</summary>
    internal int RunSeconds => (int)(Engine.Time.Time - levelStartTime + GameClock.DueTolerance);

    /// <summary>Whole percentage of the level's enemies killed (0 for a level without enemies).</summary>
    internal int ProgressPercent
    {
        get
        {
            var level = _sceneManager?.currentLevel;
            if (!level.Exists() || level.totalenemyCount <= 0)
            {
                return 0;
            }

            return (int)((1.0 - ((double)level.remainingEnemiesCount / level.totalenemyCount)) * 100.0);
        }
    }

    private void ReportEnd(bool won)
    {
        var scenes = _sceneManager!;
        AnalyticsController.Instance?.GameEnd(scenes.scaledlevelIndex, scenes.currentLevelName, scenes.totalLevelsCount, LevelType, won, RunSeconds, ProgressPercent, scenes.levelLoop, 0);
    }
}
