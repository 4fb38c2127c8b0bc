/*
 * Creates the canvas and its UI_Manager, then hands the manager to one builder method per panel,
 * and each builder stores the controls it makes in the manager's fields. The panels are siblings
 * under the canvas, and their creation order decides which one covers another. Small helpers
 * shared by the builders make badges, setting rows, spell buttons, cards and arrows from sprites
 * built once in static fields. The in-game, win and game-over panels are switched off only after
 * everything is wired, so the start panel and top bar are what shows first. The returned manager
 * is what the game scene passes on to its further interface builders.
 */
using System.Numerics;
using Elemancer.Game.UI;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Content;

/// <summary>
/// Builds the game scene's interface: one portrait canvas (1080 × 1920 units, fitted to the window) with
/// the always-on top bar (level progress between the two level numbers, coins), the start, in-game, win
/// and game-over panels, the tutorial's two arrows, and a <see cref="UI_Manager"/> wired to all of it.
/// Call it while the scene is being built.
/// </summary>
public static class GameUi
{
    public const string CanvasName = "GameCanvas";

    private static readonly Vector4 Card = new(0.11f, 0.1f, 0.22f, 0.9f);
    private static readonly Vector4 ButtonBack = new(0.13f, 0.12f, 0.26f, 0.92f);
    private static readonly Vector4 Green = Rgb(0x4CC35A);
    private static readonly Vector4 Orange = Rgb(0xFF8A2A);
    private static readonly Vector4 Gold = Rgb(0xFFD23F);
    private static readonly Vector4 Track = new(0.08f, 0.08f, 0.16f, 0.7f);

    /// <summary>
    /// Built with no shapes, so a spell button's icon child has an image component but draws
    /// nothing until another sprite is set on it.
    /// </summary>
    private static readonly UiSprite NoIcon = UiSprite.Build("NoIcon").Done();

    /// <summary>
    /// Sprite coordinates run from 0 to 1 with y up, so an outer radius of 0.5 around the centre
    /// just touches the edges. The ring is white so that the image's own colour decides the tint.
    /// </summary>
    private static readonly UiSprite Rim = UiSprite.Build("ButtonRim")
        .Ring(new(0.5f, 0.5f), 0.44f, 0.5f, Vector4.One)
        .Done();

    /// <summary>
    /// The two rings meet at radius 0.4, gold outside and white inside. The triangle hangs from the
    /// top edge, and its tip at y 0.88 ends halfway through the white band, which spans 0.86 to 0.9
    /// there.
    /// </summary>
    private static readonly UiSprite SelectionRing = UiSprite.Build("SelectionMark")
        .Ring(new(0.5f, 0.5f), 0.4f, 0.5f, Rgb(0xFFD23F))
        .Ring(new(0.5f, 0.5f), 0.36f, 0.4f, new Vector4(1f, 1f, 1f, 0.9f))
        .Polygon(Rgb(0xFFD23F), new(0.38f, 1f), new(0.62f, 1f), new(0.5f, 0.88f))
        .Done();

    /// <summary>
    /// The centre sits below 0.5 because a five-pointed star reaches further up than down: its top
    /// tip is at 0.46 + 0.5 = 0.96 and its lowest tips at about 0.06, which leaves similar margins.
    /// </summary>
    private static readonly UiSprite Star = StarSprite(new(0.5f, 0.46f), 0.5f, 0.21f, Rgb(0xFFD23F));

    /// <summary>A fallen foe for the kill counter: a round head with big eyes and a flame crest.</summary>
    private static readonly UiSprite Foe = UiSprite.Build("Foe")
        .Polygon(Rgb(0xFFB020), UiIcons.Teardrop(new(0.5f, 0.72f), 0.14f, new(0.5f, 1f)))
        .Circle(new(0.5f, 0.46f), 0.42f, Rgb(0x2B2238))
        .Circle(new(0.5f, 0.46f), 0.38f, Rgb(0xE8531E))
        .Circle(new(0.36f, 0.52f), 0.1f, Vector4.One)
        .Circle(new(0.64f, 0.52f), 0.1f, Vector4.One)
        .Line(0.035f, Rgb(0x2B2238), new(0.3f, 0.46f), new(0.42f, 0.58f))
        .Line(0.035f, Rgb(0x2B2238), new(0.3f, 0.58f), new(0.42f, 0.46f))
        .Line(0.035f, Rgb(0x2B2238), new(0.58f, 0.46f), new(0.7f, 0.58f))
        .Line(0.035f, Rgb(0x2B2238), new(0.58f, 0.58f), new(0.7f, 0.46f))
        .Ring(new(0.5f, 0.18f), 0.1f, 0.15f, Rgb(0x2B2238), -60f, 60f)
        .Done();

    /// <summary>Builds the interface with <paramref name="spellButtons"/> spell buttons (one per spell the player may pick).</summary>
    public static UI_Manager Build(Engine engine, int spellButtons) => Build(engine, spellButtons, out _, out _);

    /// <summary>As <see cref="Build(Engine, int)"/>, handing out the tutorial's arrows (hidden, tip at the pivot, never in the way of a tap).</summary>
    public static UI_Manager Build(Engine engine, int spellButtons, out UiRect spellArrow, out UiRect enemyArrow)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // At least one button is required. The game scene raises its spell count to 1 before
        // calling, so an empty spell list does not throw here.
        ArgumentOutOfRangeException.ThrowIfLessThan(spellButtons, 1);

        var canvas = UiFactory.Canvas(CanvasName, sortOrder: 10);
        var root = canvas.Transform;
        var detector = canvas.SceneObject.Add<UIBlockDetector>();
        // Relies on the canvas factory having put a UiHitTester on the same object; the detector
        // gets this canvas's tester and no other.
        detector.UI_Raycasters = [canvas.Get<UiHitTester>()!];
        detector.m_EventSystem = engine.GetSystem<UiEventSystem>();

        var ui = canvas.SceneObject.Add<UI_Manager>();
        ui.uiBlockCheck = detector;
        ui.emojis = [.. UiIcons.Emojis];

        // Later siblings draw over earlier ones, so the end panels cover the top bar and the
        // tutorial arrows lie over everything made here. Moving one of these lines changes what
        // hides what.
        var start = UiFactory.Fill(root, "StartPanel").SceneObject;
        var inGame = UiFactory.Fill(root, "InGamePanel").SceneObject;
        var hud = UiFactory.Fill(root, "TopBar").Transform;
        var win = UiFactory.Fill(root, "GameWinPanel").SceneObject;
        var over = UiFactory.Fill(root, "GameOverPanel").SceneObject;
        var arrows = UiFactory.Fill(root, "TutorialArrows").Transform;

        BuildTopBar(ui, hud);
        BuildStartPanel(ui, start.Transform);
        BuildInGamePanel(ui, inGame.Transform, spellButtons);
        BuildWinPanel(ui, win.Transform);
        BuildGameOverPanel(ui, over.Transform);
        spellArrow = Arrow(arrows, "SpellButtonArrow");
        enemyArrow = Arrow(arrows, "EnemyArrow");

        ui.startPanel = start;
        ui.inGamePanel = inGame;
        ui.gameWinPanel = win;
        ui.gameOverpanel = over;
        // Switched off last, once all children exist and the manager holds its references. The top
        // bar is a separate sibling, so it stays visible whichever panel is active.
        inGame.SetActive(false);
        win.SetActive(false);
        over.SetActive(false);
        return ui;
    }

    private static void BuildTopBar(UI_Manager ui, Transform hud)
    {
        // Read-only information: it lets taps through to the scene.
        var bar = UiFactory.Rect(hud, "LevelProgress", new(0.5f, 1f), new(0f, -130f), new(560f, 70f));
        var track = UiFactory.Image(UiFactory.Fill(bar.Transform, "Track"), UiIcons.Bar, Track);
        // The bar sprite must stretch to the wide 560 by 70 rectangle instead of keeping its own
        // proportions; the fill needs the same, or it would not match the track.
        track.PreserveAspect = false;
        var fill = UiFactory.Image(UiFactory.Fill(bar.Transform, "Fill", 10f), UiIcons.Bar, Gold);
        fill.PreserveAspect = false;
        // Progress is shown by revealing the sprite from one side through FillAmount, from 0 for
        // empty to 1 for full, so the rectangle itself never has to be resized.
        fill.FillMode = UiFillMode.Horizontal;
        fill.FillAmount = 0f;
        ui.progressBar = fill;
        // The third argument is the horizontal anchor on the bar, 0 for its left end and 1 for its
        // right. Each 124-unit badge is centred on that end and so overhangs the 560-unit bar by
        // 62 units.
        ui.currentLevel = LevelBadge(bar.Transform, "CurrentLevel", 0f, Orange);
        ui.nextLevel = LevelBadge(bar.Transform, "NextLevel", 1f, new Vector4(0.45f, 0.45f, 0.55f, 1f));

        // Anchor and pivot are both on the right, so the box keeps its 36-unit margin from the
        // canvas edge at any canvas width. The score box in the in-game panel mirrors it on the
        // left at the same height.
        var coins = UiFactory.Rect(hud, "Coins", new(1f, 1f), new(-36f, -260f), new(270f, 96f), new Vector2(1f, 0.5f));
        UiFactory.Panel(coins, Track, 48f).TakesPointerHits = false;
        UiFactory.Image(UiFactory.Rect(coins.Transform, "CoinIcon", new(0f, 0.5f), new(50f, 0f), new(80f, 80f)), UiIcons.Coin).TakesPointerHits = false;
        var coinText = UiFactory.Label(UiFactory.Rect(coins.Transform, "CoinText", new(1f, 0.5f), new(-24f, 0f), new(160f, 80f), new Vector2(1f, 0.5f)), "0", 64f);
        coinText.Alignment = UiTextAlign.Right;
        ui.cointText = coinText;
        track.TakesPointerHits = false;
        fill.TakesPointerHits = false;
    }

    /// <summary>
    /// Stacks a dark disc, a coloured disc inset by 7 units and the number, so the dark one shows
    /// as a 7-unit edge. Only the label is returned, since the number is the part that changes.
    /// </summary>
    private static UiLabel LevelBadge(Transform bar, string name, float end, Vector4 color)
    {
        var badge = UiFactory.Rect(bar, name + "Badge", new(end, 0.5f), Vector2.Zero, new(124f, 124f));
        UiFactory.Image(UiFactory.Fill(badge.Transform, "Edge"), UiIcons.Disc, Rgb(0x2B2238)).TakesPointerHits = false;
        UiFactory.Image(UiFactory.Fill(badge.Transform, "Face", 7f), UiIcons.Disc, color).TakesPointerHits = false;
        return UiFactory.Label(UiFactory.Fill(badge.Transform, name, 14f), "1", 64f);
    }

    private static void BuildStartPanel(UI_Manager ui, Transform panel)
    {
        ui.startLevelTxt = UiFactory.Label(UiFactory.Rect(panel, "LevelHeadline", new(0.5f, 0.5f), new(0f, 280f), new(980f, 190f)), "LEVEL 1", 160f);

        var button = UiFactory.Rect(panel, "StartButton", new(0.5f, 0f), new(0f, 380f), new(620f, 200f));
        var startButton = UiFactory.Button(button, Green, "START", 100f);
        // Has to follow the Button call, because Outline looks for a panel already on the
        // rectangle.
        Outline(button);
        ui.StartGamebtn = startButton;

        var hint = UiFactory.Label(UiFactory.Rect(panel, "TapHint", new(0.5f, 0f), new(0f, 560f), new(800f, 80f)), "TAP TO PLAY", 60f);
        hint.Opacity = 0.9f;

        // The finger tip is the pivot: the hand's path over the start button is laid by the finger.
        var hand = UiFactory.Rect(panel, "TapHand", new(0.5f, 0f), new(190f, 330f), new(220f, 220f), new Vector2(0.33f, 0.97f));
        UiFactory.Image(hand, UiIcons.Hand).TakesPointerHits = false;

        var settings = UiFactory.Rect(panel, "Settings", new(0f, 1f), new(36f, -340f), new(300f, 240f), new Vector2(0f, 1f));
        UiFactory.Panel(settings, Track, 40f);
        // Row heights are measured down from the top of the 240-unit box: -60 and -180 put the two
        // rows 120 apart with 60 units left above and below.
        ui.soundCheckMark = SettingRow(settings.Transform, "Sound", SettingIcons.Speaker, -60f);
        // The icon is found by the name SettingRow gives it, the row name plus "Icon". Renaming
        // either side alone makes Find miss it. The vibration row keeps one fixed icon.
        ToggleIcon.Add(ui.soundCheckMark, settings.Transform.Find("SoundIcon")!, SettingIcons.Speaker, SettingIcons.SpeakerMuted);
        ui.vibrationCheckMark = SettingRow(settings.Transform, "Vibration", SettingIcons.Vibration, -180f);
        // Listeners are attached after the toggles are created switched on, so that initial state
        // does not call the manager. The manager is passed as an argument, which lets the lambdas
        // be static and capture nothing.
        ui.soundCheckMark.ValueChanged.AddAuthored(ui, static (m, on) => m.ChangeSoundState(on));
        ui.vibrationCheckMark.ValueChanged.AddAuthored(ui, static (m, on) => m.ChangeVibrationState(on));
        TapToPlay.Wire(panel, startButton, settings);
    }

    private static UiToggle SettingRow(Transform settings, string name, UiSprite icon, float y)
    {
        UiFactory.Image(UiFactory.Rect(settings, name + "Icon", new(0f, 1f), new(70f, y), new(90f, 90f)), icon);
        var toggleRect = UiFactory.Rect(settings, name + "Switch", new(1f, 1f), new(-100f, y), new(150f, 76f));
        return UiFactory.Toggle(toggleRect, Green, isOn: true);
    }

    /// <summary>
    /// The count goes on to the row builder, which receives SpellButton as the factory for its
    /// buttons; the manager keeps the resulting buttons as its element choices.
    /// </summary>
    private static void BuildInGamePanel(UI_Manager ui, Transform panel, int count)
    {
        // First child: the words over enemies stay under every control. Made with the scene, not at the start.
        UiFactory.Fill(panel, "BlockedCues").SceneObject.Add<BlockedCue>().MakeWords();

        var score = UiFactory.Rect(panel, "Score", new(0f, 1f), new(36f, -260f), new(270f, 96f), new Vector2(0f, 0.5f));
        UiFactory.Panel(score, Track, 48f).TakesPointerHits = false;
        UiFactory.Image(UiFactory.Rect(score.Transform, "StarIcon", new(0f, 0.5f), new(50f, 0f), new(80f, 80f)), Star).TakesPointerHits = false;
        var scoreText = UiFactory.Label(UiFactory.Rect(score.Transform, "ScoreText", new(1f, 0.5f), new(-24f, 0f), new(160f, 80f), new Vector2(1f, 0.5f)), "0", 64f);
        scoreText.Alignment = UiTextAlign.Right;
        ui.scoreText = scoreText;

        // 200-unit buttons with one grown to 250, wrapped into two rows where one would not fit the window.
        ui.ElementsSelectBtns = [.. SpellButtonRows.Build(panel, count, SpellButton).Buttons];
    }

    /// <summary>
    /// The rectangle carries the disc and the button component; rim, mark and icon are children on
    /// top of it. The position is left at zero here, so placing the button is up to the row.
    /// </summary>
    private static UiButton SpellButton(Transform row, int index)
    {
        var rect = UiFactory.Rect(row, $"SpellButton{index}", new(0.5f, 0.5f), Vector2.Zero, new(200f, 200f));
        UiFactory.Image(rect, UiIcons.Disc, ButtonBack);
        var button = rect.SceneObject.Add<UiButton>();

        // Child order matters: the selection mark is the second child and the icon the last.
        UiFactory.Image(UiFactory.Fill(rect.Transform, "Rim"), Rim, new Vector4(1f, 1f, 1f, 0.85f));
        // A negative inset grows the mark 18 units past each side, making it 236 units across
        // around the 200-unit button. It starts hidden because no spell is marked as chosen at
        // build time.
        var mark = UiFactory.Fill(rect.Transform, "SelectionMark", -18f);
        UiFactory.Image(mark, SelectionRing);
        mark.SceneObject.SetActive(false);
        UiFactory.Image(UiFactory.Fill(rect.Transform, "Icon", 34f), NoIcon);
        return button;
    }

    private static void BuildWinPanel(UI_Manager ui, Transform panel)
    {
        var backdrop = UiFactory.Panel(UiFactory.Fill(panel, "Backdrop"), new Vector4(0f, 0f, 0.05f, 0.45f), 0f);
        var card = CardRect(panel, "WinCard");
        ui.levelPassedTxt = UiFactory.Label(UiFactory.Rect(card, "LevelPassed", new(0.5f, 1f), new(0f, -150f), new(880f, 130f)), "LEVEL 1 COMPLETED", 88f);
        // Icon and count sit side by side: the icon spans -245 to -55 from the card's centre and
        // the count box -50 to 270, so widening either one makes them overlap.
        UiFactory.Image(UiFactory.Rect(card, "KillIcon", new(0.5f, 0.5f), new(-150f, 60f), new(190f, 190f)), Foe);
        var kills = UiFactory.Label(UiFactory.Rect(card, "KillCount", new(0.5f, 0.5f), new(110f, 60f), new(320f, 170f)), "X0", 150f);
        kills.Color = Gold;
        ui.killCountText = kills;
        var next = UiFactory.Rect(card, "NextButton", new(0.5f, 0f), new(0f, 170f), new(620f, 200f));
        ui.NextLevelbtn = UiFactory.Button(next, Green, "NEXT", 100f);
        Outline(next);
        // The entrance gets both card and backdrop, so both must exist by now. The loss panel
        // makes the same call with its own delay and also a sound.
        EndPanelEntrance.Add(card, backdrop, EndPanelEntrance.WinDelay);

        // After the card, so the paper rains in front of it; made with the scene, not at the win.
        UiFactory.Fill(panel, "Confetti").SceneObject.Add<UiConfetti>().MakePieces();
    }

    private static void BuildGameOverPanel(UI_Manager ui, Transform panel)
    {
        var backdrop = UiFactory.Panel(UiFactory.Fill(panel, "Backdrop"), new Vector4(0.05f, 0f, 0f, 0.5f), 0f);
        var card = CardRect(panel, "GameOverCard");
        ui.gameOverTxt = UiFactory.Label(UiFactory.Rect(card, "GameOverText", new(0.5f, 1f), new(0f, -150f), new(880f, 130f)), "LEVEL 1 FAILED", 96f);
        ui.gameOverEmoji = UiFactory.Image(UiFactory.Rect(card, "Emoji", new(0.5f, 0.5f), new(0f, 50f), new(330f, 330f)), UiIcons.EmojiSad);
        var retry = UiFactory.Rect(card, "RetryButton", new(0.5f, 0f), new(0f, 170f), new(620f, 200f));
        ui.RetryGamebtn = UiFactory.Button(retry, Orange, "RETRY", 100f);
        Outline(retry);
        EndPanelEntrance.Add(card, backdrop, EndPanelEntrance.LossDelay, Sounds.Lose);
    }

    /// <summary>
    /// Both end panels share this frame. At 960 units wide it leaves 60 on each side of the
    /// 1080-unit canvas. The transform is returned because callers only need a parent for their
    /// children.
    /// </summary>
    private static Transform CardRect(Transform panel, string name)
    {
        var card = UiFactory.Rect(panel, name, new(0.5f, 0.5f), new(0f, 60f), new(960f, 920f));
        var back = UiFactory.Panel(card, Card, 70f);
        back.OutlineWidth = 6f;
        back.OutlineColor = new Vector4(1f, 1f, 1f, 0.25f);
        return card.Transform;
    }

    private static void Outline(UiRect button)
    {
        // A rectangle without a panel is left as it is, with no outline and no error.
        var panel = button.Get<UiPanel>();
        if (panel is not null)
        {
            panel.OutlineWidth = 8f;
            panel.OutlineColor = new Vector4(0.08f, 0.08f, 0.14f, 1f);
        }
    }

    private static UiRect Arrow(Transform parent, string name)
    {
        // Anchored to the parent's bottom-left corner with the pivot at the bottom centre, where
        // the tip is, so the arrow's position is the very point it indicates.
        var arrow = UiFactory.Rect(parent, name, new(0f, 0f), Vector2.Zero, new(110f, 150f), new Vector2(0.5f, 0f));
        UiFactory.Image(arrow, UiIcons.ArrowDown).TakesPointerHits = false;
        arrow.SceneObject.SetActive(false);
        return arrow;
    }

    /// <summary>A five-pointed star as convex pieces: the inner pentagon and a triangle per tip.</summary>
    private static UiSprite StarSprite(Vector2 center, float outer, float inner, Vector4 color)
    {
        var tips = new Vector2[5];
        var notches = new Vector2[5];
        // Tips start straight up at 90 degrees and step by 72; each notch lies 36 degrees past its
        // tip. For i = 0 the tip is at 90 and the notch at 126 degrees.
        for (int i = 0; i < 5; i++)
        {
            float a = (float.Pi / 2f) + (i * float.Tau / 5f);
            tips[i] = center + (new Vector2(float.Cos(a), float.Sin(a)) * outer);
            float b = a + (float.Tau / 10f);
            notches[i] = center + (new Vector2(float.Cos(b), float.Sin(b)) * inner);
        }

        var builder = UiSprite.Build("Star").Polygon(color, notches);
        for (int i = 0; i < 5; i++)
        {
            // Tip i stands between the notch before it and its own notch. Adding 4 modulo 5 steps
            // back by one without going negative: for i = 0 it gives notch 4, at 54 degrees.
            builder.Polygon(color, notches[(i + 4) % 5], tips[i], notches[i]);
        }

        return builder.Done();
    }

    /// <summary>
    /// Takes 0xRRGGBB and returns opaque components from 0 to 1. For 0xFFD23F the bytes are 255,
    /// 210 and 63, giving about 1, 0.82 and 0.25.
    /// </summary>
    private static Vector4 Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
