using System.Globalization;
using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Player;
using Elemancer.Game.Spells;
using Elemancer.Game.UI;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Autoplay;

/// <summary>
/// Plays levels through the same pointer path a player uses: presses start, picks a spell the level offers
/// and the target's element does not block, taps the target on screen (holding and steering a held stream),
/// waits out cooldowns, and presses next or retry at the end. It plays as a fair player: it knows only what
/// the screen shows (<see cref="BotView"/>, a reaction time late) and the rules a player learns
/// (<see cref="EnemyRules"/>), and reads no hidden state and no random draw. It is driven once before every
/// frame by the host, headless or in the window.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>A run longer than this (game seconds) is given up as lost, so a stuck level never hangs the bot.</summary>
    public const float RunTimeLimit = 240f;

    private readonly Engine engine;
    private readonly int levelsToPlay;
    private readonly TextWriter output;
    private BotPhase phase = BotPhase.WaitForStart;
    private bool releasePending;
    private Vector2 pressedAt;
    private double phaseStarted;
    private double runStarted;
    private double nextActionAt;
    private int runLevelNumber;
    private readonly SpellChoice spells = new();
    private readonly HeldStreamPlay streams;
    private readonly HazardPlay hazards = new();
    private readonly BotView view = new();

    public AutoplayBot(Engine engine, int levelsToPlay, TextWriter output)
    {
        this.engine = engine;
        this.levelsToPlay = levelsToPlay;
        this.output = output;
        streams = new HeldStreamPlay(engine);
    }

    public int Played { get; private set; }

    public int Won { get; private set; }

    public int Lost { get; private set; }

    public bool Finished => Played >= levelsToPlay;

    /// <summary>The closing line: "autoplay: played=N won=W lost=L".</summary>
    public string Summary => string.Create(CultureInfo.InvariantCulture, $"autoplay: played={Played} won={Won} lost={Lost}");

    /// <summary>The line printed after the summary: the spell kinds the mage cast, in the order first cast.</summary>
    public string SpellsUsedLine => spells.Line;

    /// <summary>Casts the bot aimed at a hazard (or at a wet enemy for a wire) rather than straight at an enemy.</summary>
    public int HazardCasts => hazards.HazardCasts;

    /// <summary>The spell kinds cast so far, in the order first cast.</summary>
    public IReadOnlyList<Type> SpellsUsed => spells.Used;

    /// <summary>Decides this frame's pointer input; call before stepping the frame.</summary>
    public void BeforeFrame()
    {
        double now = engine.Time.Time;
        spells.Observe(GameManager.Instance?.player);
        view.Note(now, CurrentSegment(), Camera.Main, engine.Screen.Width, engine.Screen.Height);
        if (releasePending)
        {
            engine.Pointer.Release(pressedAt);
            releasePending = false;
            return;
        }

        var game = GameManager.Instance;
        var ui = game?.uiManager;
        if (!game.Exists() || !ui.Exists() || Finished)
        {
            return;
        }

        switch (phase)
        {
            case BotPhase.WaitForStart:
                if (!game.gameIsAvtive && !game.gameWon && !game.gameLose && Visible(ui.StartGamebtn) && now - phaseStarted > 0.3)
                {
                    var scenes = SceneManager.Instance!;
                    runLevelNumber = scenes.loadedLevelIndex + 1;
                    runStarted = now;
                    Tap(ui.StartGamebtn!);
                    Enter(BotPhase.Playing, now);

                    // The finger leaves the start button before it plays.
                    nextActionAt = now + BotView.ReactionSeconds;
                }

                break;

            case BotPhase.Playing:
                if (game.gameWon || game.gameLose || now - runStarted > RunTimeLimit)
                {
                    // A finger still down on a stream comes up, or the end screen's buttons could never be pressed.
                    streams.LetGo();
                    bool won = game.gameWon;
                    Played++;
                    if (won)
                    {
                        Won++;
                    }
                    else
                    {
                        Lost++;
                    }

                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"LEVEL {runLevelNumber} {(won ? "win" : "lose")} {now - runStarted:0.0}s"));
                    Enter(won ? BotPhase.AfterWin : BotPhase.AfterLoss, now);
                    break;
                }

                if (now >= nextActionAt)
                {
                    Attack(game, ui, now);
                }

                break;

            case BotPhase.AfterWin:
            case BotPhase.AfterLoss:
                var button = phase == BotPhase.AfterWin ? ui.NextLevelbtn : ui.RetryGamebtn;
                if (Finished)
                {
                    break;
                }

                if (now - phaseStarted > 1.2 && Visible(button))
                {
                    Tap(button!);
                    Enter(BotPhase.WaitForStart, now);
                }
                else if (now - phaseStarted > 5.0)
                {
                    // The end screen never offered its button: reload the way the button would.
                    game.RestartTheGame();
                    Enter(BotPhase.WaitForStart, now);
                }

                break;
        }
    }

    private void Attack(GameManager game, UI_Manager ui, double now)
    {
        var player = game.player;
        var camera = Camera.Main;
        if (!player.Exists() || !camera.Exists())
        {
            return;
        }

        if (streams.Holding)
        {
            streams.Drive(player, view, now);
            return;
        }

        // A held stream left running is ended by the next tap, once it has done its work.
        if (!player.canShoot && !streams.MayEnd(player, view, now))
        {
            return;
        }

        if (TryHazard(player, camera, ui, now))
        {
            return;
        }

        if (view.Nearest(player.Transform.Position) is not { } target)
        {
            return;
        }

        int wanted = spells.Choose(player, target);
        if (wanted >= 0 && wanted != player.currentAttackIndex && wanted < ui.ElementsSelectBtns.Length)
        {
            Tap(ui.ElementsSelectBtns[wanted]);
            nextActionAt = now + 0.1;
            return;
        }

        var aim = AutoplayTactics.AimPoint(target);
        var screen = camera.WorldToScreen(aim);
        if (screen.Z <= 0f || screen.X < 0 || screen.Y < 0 || screen.X > engine.Screen.Width || screen.Y > engine.Screen.Height)
        {
            return;
        }

        if (player.currentProjectile is ContinuousElementalProjectile)
        {
            streams.Begin(new Vector2(screen.X, screen.Y), target.Enemy, player, now);
            return;
        }

        Press(new Vector2(screen.X, screen.Y));
        nextActionAt = now + AutoplayTactics.PauseAfterCast(player);
    }

    /// <summary>Sets off a hazard, or works a wire, when that beats a plain cast; true when it acted.</summary>
    private bool TryHazard(PlayerController player, Camera camera, UI_Manager ui, double now)
    {
        if (CurrentSegment() is not { } segment || hazards.Choose(player, segment, view) is not { } plan)
        {
            return false;
        }

        if (plan.SpellIndex != player.currentAttackIndex)
        {
            if (plan.SpellIndex >= ui.ElementsSelectBtns.Length)
            {
                return false;
            }

            Tap(ui.ElementsSelectBtns[plan.SpellIndex]);
            nextActionAt = now + 0.1;
            return true;
        }

        var screen = camera.WorldToScreen(plan.Aim);
        if (screen.Z <= 0f || screen.X < 0 || screen.Y < 0 || screen.X > engine.Screen.Width || screen.Y > engine.Screen.Height)
        {
            return false;
        }

        hazards.Casting(plan);
        Press(new Vector2(screen.X, screen.Y));
        nextActionAt = now + AutoplayTactics.PauseAfterCast(player);
        return true;
    }

    /// <summary>The island the mage stands on, as the screen shows it (null between levels).</summary>
    private static SegmentController? CurrentSegment()
    {
        var scenes = SceneManager.Instance;
        return scenes.Exists() && scenes.currentLevel.Exists() && scenes.currentLevel.levelSegments.Count > 0 ? scenes.GetCurrentSegment() : null;
    }

    private static bool Visible(UiButton? button) => button.Exists() && button.SceneObject.ActiveInHierarchy && button.Interactable;

    private void Tap(UiClickable button)
    {
        var rect = button.Get<UiRect>();
        if (rect is null)
        {
            return;
        }

        Press(rect.ScreenCenter);
    }

    private void Press(Vector2 screen)
    {
        engine.Pointer.Press(screen);
        pressedAt = screen;
        releasePending = true;
    }

    private void Enter(BotPhase next, double now)
    {
        phase = next;
        phaseStarted = now;
        nextActionAt = now;
    }
}
