using System.Collections;
using System.Globalization;
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.UI;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.Scheduling;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Flow;

/// <summary>
/// Pays for what the player does in a run: each kill pops the "+N" combo label and scores
/// <see cref="pointsPerKill"/> times the combo, and earns <see cref="coinsPerKill"/>; a win earns
/// <see cref="coinsPerWin"/> and <see cref="pointsPerWin"/>. Coins go into the stored count at once (a
/// reload in the middle of a flight loses none); the coins flying to the counter are only the show of it.
/// </summary>
public sealed class RunRewards : Component
{
    public int pointsPerKill = 10;
    public int coinsPerKill = 1;
    public int coinsPerWin = 5;
    public int pointsPerWin = 50;

    internal PlusPointsManager? plusPoints;
    internal ObjectPooler? coinPool;

    /// <summary>Where coins land (the counter's coin icon).</summary>
    internal UiRect? coinTarget;

    /// <summary>What a landing coin bumps (the counter).</summary>
    internal UiRect? coinCounter;

    /// <summary>The win screen's score line, counted up when the run is won.</summary>
    internal UiLabel? winScoreText;

    /// <summary>A ring round the win screen's foe picture that gains a spark per kill while the kill counter counts.</summary>
    internal Transform? killRing;

    /// <summary>What each spark of the ring looks like.</summary>
    internal UiSprite? killSpark;

    /// <summary>Most sparks the ring takes, so a crowded level still reads as a ring.</summary>
    internal int maxSparks = 12;

    private const float CountUpSeconds = 0.6f;
    private readonly HashSet<ElementalEnemy> paid = new(ReferenceEqualityComparer.Instance);
    private int lastRemaining = int.MinValue;
    private bool winPaid;
    private int shownScore = -1;
    private Action<int>? showScore;

    protected override void OnFrame()
    {
        var game = GameManager.Instance;
        var level = SceneManager.Instance?.currentLevel;
        if (!game.Exists() || !level.Exists())
        {
            return;
        }

        int remaining = level.remainingEnemiesCount;
        if (remaining < lastRemaining && lastRemaining != int.MinValue)
        {
            PayNewKills(game, level);
        }

        lastRemaining = remaining;
        if (game.gameWon && !winPaid)
        {
            winPaid = true;
            PayWin(game);
        }
    }

    private void PayNewKills(GameManager game, Level level)
    {
        foreach (var segment in level.levelSegments)
        {
            var combination = segment.Exists() ? segment.currentCombination : null;
            if (!combination.Exists())
            {
                continue;
            }

            foreach (var enemy in combination.enemies)
            {
                if (enemy.Exists() && !enemy.isAlive && paid.Add(enemy) && game.gameIsAvtive)
                {
                    PayKill(game, enemy);
                }
            }
        }
    }

    private void PayKill(GameManager game, ElementalEnemy enemy)
    {
        int combo = 1;
        if (plusPoints.Exists())
        {
            plusPoints.UpdateValue(1);
            combo = plusPoints.CurrentValue;
        }

        game.Score += pointsPerKill * combo;
        game.Coins += coinsPerKill;

        var camera = Camera.Main;
        if (camera is not null)
        {
            var screen = camera.WorldToScreen(enemy.Transform.Position + new Vector3(0f, 1.2f, 0f));
            if (screen.Z > 0f)
            {
                LaunchCoins(coinsPerKill, new Vector2(screen.X, screen.Y));
            }
        }
    }

    private void PayWin(GameManager game)
    {
        game.Score += pointsPerWin;
        game.Coins += coinsPerWin;
        if (winScoreText.Exists())
        {
            showScore ??= ShowScore;
            shownScore = -1;
            ShowScore(0);
            Tween.Value(0, game.Score, CountUpSeconds, showScore, winScoreText);
            LaunchCoins(coinsPerWin, winScoreText.Get<UiRect>()?.ScreenCenter ?? Vector2.Zero);
        }

        var level = SceneManager.Instance?.currentLevel;
        if (killRing.Exists() && level.Exists())
        {
            StartRoutine(FillKillRing(Math.Min(level.totalenemyCount, maxSparks)));
        }
    }

    // In step with the win screen's kill counter, which counts up over half a second.
    private IEnumerator FillKillRing(int sparks)
    {
        var wait = Wait.Seconds(0.5f / Math.Max(1, sparks));
        for (int i = 0; i < sparks && killRing.Exists(); i++)
        {
            var spark = UiFactory.Rect(killRing, $"Spark{i}", new(0.5f, 0.5f), Vector2.Zero, new(58f, 58f));
            UiFactory.Image(spark, killSpark, Vector4.One).TakesPointerHits = false;
            yield return wait;
        }
    }

    private void LaunchCoins(int count, Vector2 from)
    {
        if (!coinPool.Exists() || !coinTarget.Exists())
        {
            return;
        }

        var to = coinTarget.ScreenCenter;
        for (int i = 0; i < count; i++)
        {
            var copy = coinPool.GetPool();
            var coin = copy?.Get<FlyingCoin>();
            if (coin is null)
            {
                continue;
            }

            // A few coins spread a little so they read as several.
            var spread = new Vector2((i % 3) - 1, (i / 3) % 2) * 36f;
            coin.Fly(coinPool, from + spread, to, i * 0.08f, coinCounter);
        }
    }

    private void ShowScore(int score)
    {
        if (score != shownScore && winScoreText is not null)
        {
            shownScore = score;
            winScoreText.Text = "SCORE " + score.ToString(CultureInfo.InvariantCulture);
        }
    }
}
