using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.UI;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;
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
    private static readonly NumberTexts ScoreTexts = new("SCORE ", 4096);

    // In step with the win screen's kill counter, which counts up over half a second.
    private const float KillRingSeconds = 0.5f;
    // Room for a level's kills made with the scene, not at the first kill.
    private readonly HashSet<ElementalEnemy> paid = new(64, ReferenceEqualityComparer.Instance);
    private int lastRemaining = int.MinValue;
    private bool winPaid;
    private int shownScore = -1;
    private Action<int>? showScore;
    private int sparksToShow;
    private int sparksShown;
    private float sparkInterval;
    private double nextSparkAt;

    // With the scene (this object is shown from the start), so the win does not make it.
    protected override void OnCreated() => showScore = ShowScore;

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
        else if (sparksShown < sparksToShow && Engine.Time.HasReached(nextSparkAt))
        {
            ShowNextSpark();
        }
    }

    /// <summary>Gets the run's coins and texts ready while the scene loads (the interface's set-up calls it), so no kill makes them.</summary>
    internal void Prepare()
    {
        coinPool?.FillNow();
        ScoreTexts.Prepare(0, 1024);
        PlusPointsManager.PrepareTexts();
    }

    /// <summary>
    /// Makes the kill ring's sparks, hidden, with the win screen (the scene's builder calls it), so the win
    /// only shows them one by one.
    /// </summary>
    internal void MakeKillRing()
    {
        if (killRing is null || killRing.ChildCount > 0)
        {
            return;
        }

        for (int i = 0; i < maxSparks; i++)
        {
            var spark = UiFactory.Rect(killRing, $"Spark{i}", new(0.5f, 0.5f), Vector2.Zero, new(58f, 58f));
            UiFactory.Image(spark, killSpark, Vector4.One).TakesPointerHits = false;
            spark.SceneObject.SetActive(false);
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
            MakeKillRing();
            sparksToShow = Math.Min(Math.Min(level.totalenemyCount, maxSparks), killRing.ChildCount);
            sparksShown = 0;
            sparkInterval = KillRingSeconds / Math.Max(1, sparksToShow);
            if (sparksToShow > 0)
            {
                ShowNextSpark();
            }
        }
    }

    // A spark per kill, one a frame at most, each a share of the counter's time after the one before.
    private void ShowNextSpark()
    {
        if (!killRing.Exists())
        {
            sparksToShow = 0;
            return;
        }

        killRing.GetChild(sparksShown++).SceneObject.SetActive(true);
        nextSparkAt = Engine.Time.Time + sparkInterval;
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
            winScoreText.Text = ScoreTexts.Of(score);
        }
    }
}
