using System.Numerics;
using Elemancer.Game.Autoplay;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Input;
using Elemancer.Platform.Randomness;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Soak;

/// <summary>
/// Random input of every kind a player can give, decided before each frame from its own seeded source:
/// taps anywhere, presses and releases between two frames, holds and drags, taps on whatever button is on
/// screen (start, spells, switches, next, retry), taps aimed at an enemy (so levels are also won and the
/// mage glides on), number keys, and pauses with taps made while paused. Every press is released again.
/// </summary>
public sealed class MonkeyPlayer
{
    private readonly Engine engine;
    private readonly RandomSource random;
    private readonly HostKeys keys;
    private readonly List<UiClickable> clickables = [];
    private readonly SpellChoice spells = new();
    private int holdFrames;
    private Vector2 holdAt;
    private Vector2 dragStep;
    private bool releaseNext;
    private int pausedFrames;

    public MonkeyPlayer(Engine engine, int seed)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        random = new RandomSource(seed);
        keys = HostKeys.Of(engine);
    }

    /// <summary>Decides this frame's input; call before stepping the frame.</summary>
    public void BeforeFrame()
    {
        var pointer = engine.Pointer;
        if (releaseNext)
        {
            releaseNext = false;
            pointer.Release(holdAt);
            return;
        }

        if (holdFrames > 0)
        {
            holdFrames--;
            holdAt = Clamp(holdAt + dragStep);
            if (holdFrames == 0)
            {
                pointer.Release(holdAt);
            }
            else
            {
                pointer.Move(holdAt);
            }

            return;
        }

        if (pausedFrames > 0)
        {
            pausedFrames--;
            if (pausedFrames == 0)
            {
                keys.SetPaused(false);
            }
            else if (random.Value < 0.1f)
            {
                Tap(random.Value < 0.5f ? AnyPoint() : ClickablePoint() ?? AnyPoint());
            }

            return;
        }

        float roll = random.Value;
        if (roll < 0.03f)
        {
            Tap(AnyPoint());
        }
        else if (roll < 0.055f)
        {
            Tap(ClickablePoint() ?? AnyPoint());
        }
        else if (roll < 0.1f)
        {
            // Now and then a sensible player: the spell the enemy does not block, then the enemy.
            if (EnemyPoint(out var enemy) is { } aimed)
            {
                Tap(random.Value < 0.8f && RightSpellButton(enemy!) is { } button ? button : aimed);
            }
        }
        else if (roll < 0.11f)
        {
            // A hold, often dragged: steers streams and the view.
            holdAt = random.Value < 0.5f ? AnyPoint() : EnemyPoint(out _) ?? AnyPoint();
            holdFrames = random.Range(5, 90);
            dragStep = random.Value < 0.6f ? new Vector2(random.Range(-12f, 12f), random.Range(-6f, 6f)) : Vector2.Zero;
            pointer.Press(holdAt);
        }
        else if (roll < 0.116f)
        {
            keys.ReportNumberKey(random.Range(1, 10));
        }
        else if (roll < 0.118f)
        {
            // Down and up before the frame reads them.
            var at = AnyPoint();
            pointer.Press(at);
            pointer.Release(at);
        }
        else if (roll < 0.1188f)
        {
            keys.SetPaused(true);
            pausedFrames = random.Range(5, 90);
        }
    }

    private void Tap(Vector2 at)
    {
        engine.Pointer.Press(at);
        holdAt = at;
        releaseNext = true;
    }

    private Vector2 AnyPoint() => new(random.Range(0f, engine.Screen.Width), random.Range(0f, engine.Screen.Height));

    private Vector2 Clamp(Vector2 at) => Vector2.Clamp(at, Vector2.Zero, new Vector2(engine.Screen.Width, engine.Screen.Height));

    private Vector2? ClickablePoint()
    {
        clickables.Clear();
        var ui = engine.TryGetSystem<UiEventSystem>();
        if (ui is null)
        {
            return null;
        }

        foreach (var canvas in ui.Canvases)
        {
            if (canvas.Exists() && canvas.SceneObject.ActiveInHierarchy)
            {
                canvas.SceneObject.FindAllInDescendants(clickables);
            }
        }

        clickables.RemoveAll(static c => !c.CanClick || c.Get<UiRect>() is null);
        if (clickables.Count == 0)
        {
            return null;
        }

        // Buttons that end a level early are pressed now and then, not at every chance, so levels are also played out.
        var pick = clickables[random.Range(0, clickables.Count)];
        if (IsEarlyEnd(pick) && random.Value < 0.9f)
        {
            pick = clickables[random.Range(0, clickables.Count)];
        }

        var rect = pick.Get<UiRect>()!;
        clickables.Clear();
        return rect.ScreenCenter;
    }

    private static bool IsEarlyEnd(UiClickable button) => button.SceneObject.Name is "PauseButton" or "RestartButton" or "QuitButton";

    private Vector2? RightSpellButton(ElementalEnemy enemy)
    {
        var game = GameManager.Instance;
        var player = game?.player;
        var buttons = game?.uiManager?.ElementsSelectBtns;
        if (!player.Exists() || buttons is null)
        {
            return null;
        }

        int wanted = spells.Choose(player, SeenEnemy.Now(enemy));
        return wanted >= 0 && wanted != player.currentAttackIndex && wanted < buttons.Length && buttons[wanted].Exists() && buttons[wanted].CanClick
            ? buttons[wanted].Get<UiRect>()?.ScreenCenter
            : null;
    }

    private Vector2? EnemyPoint(out ElementalEnemy? enemy)
    {
        enemy = null;
        var scenes = SceneManager.Instance;
        var camera = Camera.Main;
        if (!scenes.Exists() || !camera.Exists() || !scenes.currentLevel.Exists() || scenes.currentLevel.levelSegments.Count == 0)
        {
            return null;
        }

        var combination = scenes.GetCurrentSegment().currentCombination;
        if (!combination.Exists() || combination.enemies.Length == 0)
        {
            return null;
        }

        var target = combination.enemies[random.Range(0, combination.enemies.Length)];
        if (!target.Exists() || !target.isAlive)
        {
            return null;
        }

        var screen = camera.WorldToScreen(AutoplayTactics.AimPoint(SeenEnemy.Now(target)));
        if (screen.Z <= 0f || screen.X < 0 || screen.Y < 0 || screen.X > engine.Screen.Width || screen.Y > engine.Screen.Height)
        {
            return null;
        }

        enemy = target;
        return new Vector2(screen.X, screen.Y);
    }
}
