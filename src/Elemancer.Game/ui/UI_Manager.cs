using System.Globalization;
using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Services;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// The game's screen-space interface for one scene: the start, in-game, win and game-over panels, their
/// buttons, the spell-button row, the sound and vibration switches, the counters and the progress bar.
/// The scene's content wires the fields; the game manager initialises it at every load.
/// </summary>
public sealed class UI_Manager : Component
{
    private const float SelectedSize = 250f;
    private const float UnselectedSize = 200f;
    private const float ResizeSeconds = 0.2f;
    private const float KillCountSeconds = 0.5f;

    public UIBlockDetector? uiBlockCheck;

    // Wired by the scene's content; the code only reads these references.
    internal SceneObject? startPanel;
    internal SceneObject? gameOverpanel;
    internal SceneObject? gameWinPanel;
    internal SceneObject? inGamePanel;
    internal UiButton? StartGamebtn;
    internal UiButton? RetryGamebtn;
    internal UiButton? NextLevelbtn;
    internal UiButton[] ElementsSelectBtns = [];
    internal UiToggle? soundCheckMark;
    internal UiToggle? vibrationCheckMark;
    internal UiLabel? cointText;
    internal UiLabel? scoreText;
    internal UiLabel? killCountText;
    internal UiLabel? levelPassedTxt;
    internal UiLabel? gameOverTxt;
    internal UiImage? gameOverEmoji;
    internal UiSprite[] emojis = [];
    internal UiImage? progressBar;
    internal UiLabel? currentLevel;
    internal UiLabel? nextLevel;

    /// <summary>The start screen's large headline ("LEVEL n").</summary>
    internal UiLabel? startLevelTxt;

    internal int scoreMultiplayer = 1;

    private static readonly NumberTexts Counts = new(string.Empty, 4096);
    private static readonly NumberTexts Kills = new("X", 1024);
    private const int ScoresAhead = 1024;
    private const int CoinsAhead = 256;
    private const int KillsAhead = 128;

    private int shownKills = -1;
    private int killsToShow;
    private Action<int>? showKills;
    private Action? showAllKills;

    // Each spell button's resize accessors, and each row's rebuild, made once: a pick resizes every button.
    private readonly List<(UiRowLayout Row, Action Rebuild)> rowRebuilds = [];
    private Func<Vector2>[] buttonSize = [];
    private Action<Vector2>[] setButtonSize = [];

    /// <summary>The 1-based count of levels reached; it keeps growing when the catalogue starts over.</summary>
    private static int LevelNumber => (SceneManager.Instance?.loadedLevelIndex ?? 0) + 1;

    public void Initialise()
    {
        int n = LevelNumber;
        SetText(currentLevel, Number(n));
        SetText(nextLevel, Number(n + 1));
        SetText(startLevelTxt, "LEVEL " + Number(n));

        StartGamebtn?.Clicked.AddListener(OnStartGameButtonClick);
        RetryGamebtn?.Clicked.AddListener(OnTapToRetryBtnClick);
        NextLevelbtn?.Clicked.AddListener(OnNextLvlButtonClick);

        if (soundCheckMark is not null)
        {
            soundCheckMark.IsOn = AppData.Sound > 0f;
        }

        if (vibrationCheckMark is not null)
        {
            vibrationCheckMark.IsOn = AppData.Vibration;
        }

        for (int i = 0; i < ElementsSelectBtns.Length; i++)
        {
            int index = i;
            ElementsSelectBtns[i]?.Clicked.AddListener(() => GameManager.Instance?.player?.SetAttackType(index, isForced: false));
        }

        MakeButtonTweenParts();

        // The counters' texts for what a run can reach are made now, not at each kill.
        Counts.Prepare(0, ScoresAhead);
        Counts.Prepare(Engine.Settings.GetInt(Constants.CoinPrefsTag, 0), CoinsAhead);
        Kills.Prepare(0, KillsAhead);
        Get<RunRewards>()?.Prepare();
    }

    /// <summary>Puts the spells' icons on the buttons, in the player's order.</summary>
    public void InitElementsUI(IReadOnlyList<UiSprite?> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        if (images.Count < ElementsSelectBtns.Length)
        {
            Log.Warning($"{ElementsSelectBtns.Length} spell buttons but {images.Count} spell icons: the buttons past the last icon keep theirs");
        }

        int count = Math.Min(images.Count, ElementsSelectBtns.Length);
        for (int i = 0; i < count; i++)
        {
            var icon = IconOf(ElementsSelectBtns[i]);
            if (icon is not null)
            {
                icon.Sprite = images[i];
            }
        }
    }

    /// <summary>Shows the buttons of the spells the level offers and hides the others; buttons past the list stay shown.</summary>
    public void OfferElements(IReadOnlyList<bool> offered)
    {
        ArgumentNullException.ThrowIfNull(offered);
        for (int i = 0; i < ElementsSelectBtns.Length && i < offered.Count; i++)
        {
            ElementsSelectBtns[i]?.SceneObject.SetActive(offered[i]);
        }
    }

    /// <summary>The spell button at <paramref name="index"/>, or null outside the row.</summary>
    public UiButton? getElementUIButton(int index) =>
        (uint)index < (uint)ElementsSelectBtns.Length ? ElementsSelectBtns[index] : null;

    /// <summary>Grows the selected spell's button, shrinks the others and moves the selection mark.</summary>
    public void RefreshElementsUI(int selectedIndex)
    {
        var buttons = ElementsSelectBtns;
        if (buttons.Length == 0)
        {
            return;
        }

        for (int i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (button is null || button.IsDestroyed)
            {
                continue;
            }

            var rect = button.Get<UiRect>();
            if (rect is not null)
            {
                Tween.KillAll(rect);
                float s = i == selectedIndex ? SelectedSize : UnselectedSize;
                var target = new Vector2(s, s);
                if (Vector2.DistanceSquared(rect.Size, target) >= 1e-10f)
                {
                    // A resize of the button's rectangle (filed under it); each button's own row is rebuilt
                    // with it: the buttons may be spread over two rows.
                    if (i >= buttonSize.Length)
                    {
                        MakeButtonTweenParts();
                    }

                    var tween = Tween.Value(buttonSize[i], setButtonSize[i], target, ResizeSeconds, rect);
                    var container = button.Transform.Parent?.SceneObject.Get<UiRowLayout>();
                    if (container is not null)
                    {
                        tween.OnProgress(RebuildOf(container));
                    }
                }
            }

            var t = button.Transform;
            if (t.ChildCount > 1)
            {
                t.GetChild(1).SceneObject.SetActive(i == selectedIndex);
            }
        }
    }

    public void RefreshCoins() => SetText(cointText, Counts.Of(GameManager.Instance?.Coins ?? 0));

    public void RefreshScore() => SetText(scoreText, Counts.Of(GameManager.Instance?.Score ?? 0));

    public void RefreshProgressBar()
    {
        var level = SceneManager.Instance?.currentLevel;
        if (progressBar is not null && level.Exists())
        {
            progressBar.FillAmount = level.getProgress();
        }
    }

    public void UiOnGameWin()
    {
        gameWinPanel?.SetActive(true);
        inGamePanel?.SetActive(false);
        SetText(levelPassedTxt, "LEVEL " + Number(LevelNumber) + " COMPLETED");

        var level = SceneManager.Instance?.currentLevel;
        int total = level.Exists() ? level.totalenemyCount : 0;
        shownKills = -1;
        killsToShow = total;
        ShowKills(0);
        showKills ??= ShowKills;
        showAllKills ??= ShowAllKills;
        Tween.Value(0, total, KillCountSeconds, showKills, this).OnComplete(showAllKills);

        Log.Debug(Number(GameManager.Instance?.Coins ?? 0) + "  " + Number(scoreMultiplayer));
    }

    protected override void OnCreated()
    {
        // With the scene (this object is shown from the start), so the win makes none of them.
        showKills = ShowKills;
        showAllKills = ShowAllKills;
    }

    public void UiOnGameLose()
    {
        gameOverpanel?.SetActive(true);
        inGamePanel?.SetActive(false);
        SetText(gameOverTxt, "LEVEL " + Number(LevelNumber) + " FAILED");
        if (gameOverEmoji is not null && emojis.Length > 0)
        {
            gameOverEmoji.Sprite = emojis[Engine.Random.Range(0, emojis.Length)];
        }
    }

    public void OnNextLvlButtonClick() => GameManager.Instance?.RestartTheGame();

    /// <summary>Stores the sound switch: 1 for on, -1 for off.</summary>
    public void ChangeSoundState(bool val)
    {
        AppData.Sound = val ? 1f : -1f;
        SoundController.Instance?.FollowSoundSwitch();
    }

    public void ChangeVibrationState(bool val) => AppData.Vibration = val;

    private void MakeButtonTweenParts()
    {
        var buttons = ElementsSelectBtns;
        buttonSize = new Func<Vector2>[buttons.Length];
        setButtonSize = new Action<Vector2>[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var rect = buttons[i]?.Get<UiRect>();
            buttonSize[i] = rect is null ? static () => Vector2.Zero : () => rect.Size;
            setButtonSize[i] = rect is null ? static _ => { } : v => rect.Size = v;
        }
    }

    // The buttons move between rows as the window changes, so the row is looked up at each pick.
    private Action RebuildOf(UiRowLayout row)
    {
        foreach (var (known, rebuild) in rowRebuilds)
        {
            if (ReferenceEquals(known, row))
            {
                return rebuild;
            }
        }

        Action made = row.RebuildNow;
        rowRebuilds.Add((row, made));
        return made;
    }

    private static UiImage? IconOf(UiButton? button)
    {
        if (button is null || button.Transform.ChildCount == 0)
        {
            return null;
        }

        return button.Transform.GetChild(button.Transform.ChildCount - 1).SceneObject.Get<UiImage>();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(UiLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private void ShowKills(int kills)
    {
        // The counter tween calls this every frame; a new string only when the number moves.
        if (kills != shownKills)
        {
            shownKills = kills;
            SetText(killCountText, Kills.Of(kills));
        }
    }

    private void ShowAllKills() => ShowKills(killsToShow);

    private void OnStartGameButtonClick()
    {
        startPanel?.SetActive(false);
        inGamePanel?.SetActive(true);
        GameManager.Instance?.StartTheGame();
    }

    private void OnTapToRetryBtnClick()
    {
        gameOverpanel?.SetActive(false);
        GameManager.Instance?.RestartTheGame();
    }
}
