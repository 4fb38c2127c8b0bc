using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.UI;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Content;

/// <summary>
/// The small widgets on the game's screens, added to the interface <see cref="GameUi"/> built: the world
/// strip, the hand over the start button, the cycling hints and the font-licence link on the start screen;
/// the "+N" combo pop and the flying coins in play; the score line of the win screen; the shift of the top
/// rows on screens with a notch; and the run's rewards that drive the counters.
/// </summary>
public static class GameUiWidgets
{
    /// <summary>Where the link button leads: the licence of the game's font.</summary>
    public const string FontLicenceUrl = "https://openfontlicense.org/";

    /// <summary>How far the top rows move down on a notched screen, in canvas units.</summary>
    public const float NotchOffset = -90f;

    /// <summary>Coins made ready while the level loads; more are made if a burst needs them.</summary>
    public const int CoinPoolSize = 8;

    private static readonly Vector4 Track = new(0.08f, 0.08f, 0.16f, 0.7f);
    private static readonly Vector4 Dim = new(0.55f, 0.55f, 0.65f, 0.9f);
    private static readonly Vector4 Gold = new(1f, 0.82f, 0.25f, 1f);

    private static readonly UiSprite CurrentRing = UiSprite.Build("CurrentLevelRing")
        .Ring(new(0.5f, 0.5f), 0.38f, 0.5f, Vector4.One)
        .Done();

    private static readonly UiSprite Spark = UiSprite.Build("KillSpark")
        .Polygon(Gold, new(0.5f, 1f), new(0.62f, 0.5f), new(0.5f, 0f), new(0.38f, 0.5f))
        .Polygon(Gold, new(0f, 0.5f), new(0.5f, 0.62f), new(1f, 0.5f), new(0.5f, 0.38f))
        .Circle(new(0.5f, 0.5f), 0.1f, Vector4.One)
        .Done();

    private static readonly Lazy<SceneObject> CoinTemplate = new(BuildCoinTemplate);

    /// <param name="environmentInterval">Levels per world: one marker each on the strip.</param>
    /// <param name="hints">The lines the start screen cycles through.</param>
    public static void AddTo(UI_Manager ui, int environmentInterval, IReadOnlyList<string> hints)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(hints);
        var canvas = ui.Transform;
        var start = ui.startPanel!.Transform;
        var inGame = ui.inGamePanel!.Transform;

        AddWorldStrip(start, Math.Max(1, environmentInterval));
        AddHandPath(start);
        AddHints(start, hints);
        AddLicenceLink(start);
        ShiftForNotch(canvas.Find("TopBar"), start.Find("Settings"), inGame.Find("Score"));

        var rewards = ui.SceneObject.Add<RunRewards>();
        rewards.plusPoints = AddPointsPop(inGame);
        rewards.coinPool = AddCoinLayer(canvas);
        rewards.coinTarget = canvas.FindDeep("CoinIcon")?.SceneObject.Get<UiRect>();
        rewards.coinCounter = canvas.FindDeep("Coins")?.SceneObject.Get<UiRect>();
        var card = ui.gameWinPanel?.Transform.Find("WinCard");
        if (card is not null)
        {
            var line = UiFactory.Label(UiFactory.Rect(card, "WinScore", new(0.5f, 0.5f), new(0f, -110f), new(800f, 90f)), "SCORE 0", 70f);
            line.Color = new Vector4(1f, 0.95f, 0.8f, 1f);
            rewards.winScoreText = line;

            // Round the foe picture: the circle layout places each spark as it comes.
            var icon = card.Find("KillIcon")?.SceneObject.Get<UiRect>();
            var ring = UiFactory.Rect(card, "KillRing", new(0.5f, 0.5f), icon?.AnchoredPosition ?? Vector2.Zero, new(260f, 260f));
            ring.SceneObject.Add<CircleLayout>().distanceFromPivot = 122f;
            rewards.killRing = ring.Transform;
            rewards.killSpark = Spark;
            rewards.MakeKillRing();
        }
    }

    /// <summary>Moves each of <paramref name="rows"/> (pieces along the top edge) below a notch, on screens that have one.</summary>
    public static void ShiftForNotch(params Transform?[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        foreach (var row in rows)
        {
            if (row is not null)
            {
                row.SceneObject.Add<ChangeUiElementYIfNotch>().Yoffset = NotchOffset;
            }
        }
    }

    /// <summary>The current world's picture, a marker per level of that world, and the next world's picture.</summary>
    private static void AddWorldStrip(Transform start, int markers)
    {
        var strip = UiFactory.Rect(start, "WorldStrip", new(0.5f, 0.5f), new(0f, 95f), new(940f, 150f));
        UiFactory.Panel(strip, Track, 75f).TakesPointerHits = false;
        var world = strip.SceneObject.Add<WorldUiController>();
        world.currentWorldImage = WorldPicture(strip.Transform, "CurrentWorld", 0f, 75f);
        world.nexttWorldImage = WorldPicture(strip.Transform, "NextWorld", 1f, -75f);

        const float left = 165f;
        const float width = 610f;
        float step = width / markers;
        float size = float.Min(56f, step * 0.78f);
        var line = UiFactory.Rect(strip.Transform, "MarkerLine", new(0f, 0.5f), new(left + (width / 2f), 0f), new(width - step, float.Max(4f, size * 0.18f)));
        UiFactory.Image(line, UiIcons.Bar, Dim).PreserveAspect = false;
        for (int i = 0; i < markers; i++)
        {
            var marker = UiFactory.Rect(strip.Transform, $"Level{i + 1}", new(0f, 0.5f), new(left + (step * (i + 0.5f)), 0f), new(size, size));
            var image = UiFactory.Image(marker, UiIcons.Disc, Dim);
            image.TakesPointerHits = false;

            // Child 0 marks a reached level, child 1 the one being played; the strip only switches them on.
            var reached = UiFactory.Fill(marker.Transform, "Reached", size * 0.12f);
            UiFactory.Image(reached, UiIcons.Disc, Gold).TakesPointerHits = false;
            reached.SceneObject.SetActive(false);
            var current = UiFactory.Fill(marker.Transform, "Current", -size * 0.32f);
            UiFactory.Image(current, CurrentRing, Vector4.One).TakesPointerHits = false;
            current.SceneObject.SetActive(false);
            world.levelImages.Add(image);
        }
    }

    private static UiImage WorldPicture(Transform strip, string name, float end, float x)
    {
        var rect = UiFactory.Rect(strip, name, new(end, 0.5f), new(x, 0f), new(134f, 134f));
        var image = UiFactory.Image(rect, null, Vector4.One);
        image.TakesPointerHits = false;
        return image;
    }

    /// <summary>The hand's finger tip sweeps over the start button and presses it, round and round.</summary>
    private static void AddHandPath(Transform start)
    {
        var hand = start.Find("TapHand");
        if (hand is null)
        {
            return;
        }

        Vector2[] spots = [new(60f, 410f), new(-170f, 440f), new(-70f, 390f), new(190f, 400f)];
        var points = new SceneObject[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            points[i] = UiFactory.Rect(start, $"HandPoint{i}", new(0.5f, 0f), spots[i], new(10f, 10f)).SceneObject;
        }

        var anim = hand.SceneObject.Add<TapToPlayAnim>();
        anim.hand = hand.SceneObject;
        anim.points = points;
        anim.animDuration = 2.6f;
    }

    private static void AddHints(Transform start, IReadOnlyList<string> hints)
    {
        var label = UiFactory.Label(UiFactory.Rect(start, "Hints", new(0.5f, 0f), new(0f, 140f), new(800f, 66f)), hints.Count > 0 ? hints[0] : string.Empty, 42f);
        label.Opacity = 0.95f;
        var cycle = start.SceneObject.Add<TextChangingAnimation>();
        cycle.textToAnimate = label;
        cycle.Delay = 2.6f;
        cycle.TextsToDisplay = [.. hints];
    }

    private static void AddLicenceLink(Transform start)
    {
        var rect = UiFactory.Rect(start, "LicenceLink", new(0f, 0f), new(24f, 20f), new(250f, 64f), new Vector2(0f, 0f));
        var button = UiFactory.Button(rect, Track, "FONT LICENCE", 30f);
        var link = rect.SceneObject.Add<LinkOpener>();
        link.URL = FontLicenceUrl;
        button.Clicked.AddAuthored(link, static l => l.OnBtnClick());
    }

    /// <summary>The "+N" label under the top rows (and the tutorial's line), drifting up as it fades.</summary>
    private static PlusPointsManager AddPointsPop(Transform inGame)
    {
        var pivot = UiFactory.Rect(inGame, "PointsPivot", new(0.5f, 1f), new(0f, -570f), new(10f, 10f));
        var text = UiFactory.Rect(pivot.Transform, "PointsText", new(0.5f, 0.5f), Vector2.Zero, new(520f, 190f));
        var label = UiFactory.Label(text, "+1", 170f, Gold);
        var end = UiFactory.Rect(pivot.Transform, "PointsEnd", new(0.5f, 0.5f), new(0f, 150f), new(10f, 10f));
        var points = pivot.SceneObject.Add<PlusPointsManager>();
        points.pointsTxt = label;
        points.textTran = text;
        points.pivotTran = pivot;
        points.endPointTran = end;
        label.Opacity = 0f;
        return points;
    }

    /// <summary>A layer over everything for coins in flight, with the pool they come from.</summary>
    private static ObjectPooler AddCoinLayer(Transform canvas)
    {
        var layer = UiFactory.Fill(canvas, "FlyingCoins");
        var pool = layer.SceneObject.Add<ObjectPooler>();
        pool.PoolObject = CoinTemplate.Value;
        pool.PoolerParent = layer.SceneObject;
        pool._poolSize = CoinPoolSize;
        return pool;
    }

    private static SceneObject BuildCoinTemplate()
    {
        var root = SceneObject.CreateTemplate("FlyingCoin");
        var rect = root.Add<UiRect>();
        rect.Size = new Vector2(84f, 84f);
        root.Add<UiImage>().Sprite = UiIcons.Coin;
        root.Get<UiImage>()!.TakesPointerHits = false;
        var coin = root.Add<FlyingCoin>();

        // A retry hands coins still in flight back to the pool at their own size.
        var reset = root.Add<Ressetable>();
        reset.resetScale = true;
        reset.useLocalScale = true;
        reset.onReset.AddAuthored(coin, static c => c.ReturnToPool());
        return root;
    }
}
