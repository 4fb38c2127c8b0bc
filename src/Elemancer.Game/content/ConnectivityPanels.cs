/*
 * Builds a canvas with sort order 40, hangs two full-window panels on it and puts a
 * ConnectionChecker on a scene object of its own. Both panels leave here switched off, and the
 * checker receives them through its two panel properties. The offline card needs the checker while
 * it is being built, because its buttons call Retry and Quit on it, so the checker is created
 * first and the panel references are set last. Build returns the checker, through which a caller
 * reaches both panels.
 */
using System.Numerics;
using Elemancer.Game.Services;
using Elemancer.Game.UI;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Content;

/// <summary>
/// The connectivity check of the game scene with the two screens it drives, on a canvas above the game's:
/// a loading screen while the first answer is awaited and a no-connection screen with retry and quit.
/// Both cover the whole window, so nothing behind them can be tapped. The check itself stays idle unless
/// a host to ping is set in the stored settings.
/// </summary>
public static class ConnectivityPanels
{
    public const string CanvasName = "ConnectivityCanvas";

    /// <summary>
    /// With an alpha of 0.72 the backdrop dims the game behind it without hiding it.
    /// </summary>
    private static readonly Vector4 Backdrop = new(0.03f, 0.03f, 0.08f, 0.72f);
    private static readonly Vector4 Card = new(0.11f, 0.1f, 0.22f, 0.96f);
    private static readonly Vector4 Green = new(0.3f, 0.76f, 0.35f, 1f);
    private static readonly Vector4 Orange = new(1f, 0.54f, 0.16f, 1f);

    /// <summary>Waves with a slash through them.</summary>
    private static readonly UiSprite NoSignal = UiSprite.Build("NoSignal")
        .Circle(new(0.5f, 0.2f), 0.08f, Vector4.One)
        .Ring(new(0.5f, 0.2f), 0.2f, 0.28f, Vector4.One, -45f, 45f)
        .Ring(new(0.5f, 0.2f), 0.38f, 0.46f, Vector4.One, -45f, 45f)
        .Ring(new(0.5f, 0.2f), 0.56f, 0.64f, new Vector4(1f, 1f, 1f, 0.5f), -45f, 45f)
        .Line(0.07f, new Vector4(1f, 0.36f, 0.3f, 1f), new(0.16f, 0.9f), new(0.84f, 0.08f))
        .Done();

    public static ConnectionChecker Build()
    {
        var canvas = UiFactory.Canvas(CanvasName, sortOrder: 40);
        var root = canvas.Transform;
        var loading = BuildLoading(root);
        var offline = UiFactory.Fill(root, "NoNetworkPanel").SceneObject;
        var checker = new SceneObject("ConnectionChecker").Add<ConnectionChecker>();
        BuildOffline(offline.Transform, checker);
        // Switched off once its contents are in place; BuildLoading does the same for its own
        // panel before returning it.
        offline.SetActive(false);
        checker.LoadingPanel = loading;
        checker.NoNetworkPanel = offline;
        return checker;
    }

    private static SceneObject BuildLoading(Transform root)
    {
        var panel = UiFactory.Fill(root, "LoadingPanel");
        UiFactory.Panel(panel, Backdrop, 0f);
        var card = CardRect(panel.Transform, "LoadingCard", new(760f, 560f));

        var ring = UiFactory.Rect(card, "Spinner", new(0.5f, 0.5f), new(0f, 70f), new(260f, 260f));
        var layout = ring.SceneObject.Add<CircleLayout>();
        // Dots 38 wide on a radius of 100 reach 119 from the centre, inside the 130 that half of
        // the 260 spinner gives.
        layout.distanceFromPivot = 100f;
        layout.direction = CircleLayout.Direction.Left;
        for (int i = 0; i < 10; i++)
        {
            // Each dot starts at the spinner's centre; the CircleLayout on the parent is what
            // spreads them into a ring.
            var dot = UiFactory.Rect(ring.Transform, $"Dot{i}", new(0.5f, 0.5f), Vector2.Zero, new(38f, 38f));
            UiFactory.Image(dot, UiIcons.Disc, Vector4.One).TakesPointerHits = false;
        }

        ring.SceneObject.Add<LoadingDots>();
        var label = UiFactory.Label(UiFactory.Rect(card, "LoadingText", new(0.5f, 0f), new(0f, 110f), new(680f, 90f)), "CONNECTING", 64f);
        // The animation sits on the panel but writes to the label inside the card. Its first text
        // equals the label's own, so nothing jumps when it starts.
        var dots = panel.SceneObject.Add<TextChangingAnimation>();
        dots.textToAnimate = label;
        dots.Delay = 0.4f;
        dots.TextsToDisplay = ["CONNECTING", "CONNECTING .", "CONNECTING . .", "CONNECTING . . ."];
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static void BuildOffline(Transform panel, ConnectionChecker checker)
    {
        UiFactory.Panel(panel.SceneObject.Get<UiRect>()!, Backdrop, 0f);
        var card = CardRect(panel, "NoNetworkCard", new(960f, 900f));
        UiFactory.Image(UiFactory.Rect(card, "NoSignal", new(0.5f, 1f), new(0f, -200f), new(230f, 230f)), NoSignal).TakesPointerHits = false;
        UiFactory.Label(UiFactory.Rect(card, "NoNetworkText", new(0.5f, 0.5f), new(0f, 60f), new(880f, 120f)), "NO CONNECTION", 100f);
        UiFactory.Label(UiFactory.Rect(card, "NoNetworkHint", new(0.5f, 0.5f), new(0f, -40f), new(880f, 70f)), "CHECK THE NETWORK AND TRY AGAIN", 46f).Opacity = 0.85f;

        // The two buttons sit 205 either side of the middle: 410 between centres less a width of
        // 380 leaves a gap of 30.
        var retry = UiFactory.Rect(card, "RetryConnectionButton", new(0.5f, 0f), new(-205f, 150f), new(380f, 170f));
        // The lambda is static and captures nothing; the checker is passed as the target and comes
        // back as its argument.
        UiFactory.Button(retry, Green, "RETRY", 80f).Clicked.AddAuthored(checker, static c => c.Retry());
        var quit = UiFactory.Rect(card, "QuitButton", new(0.5f, 0f), new(205f, 150f), new(380f, 170f));
        UiFactory.Button(quit, Orange, "QUIT", 80f).Clicked.AddAuthored(checker, static c => c.Quit());
    }

    private static Transform CardRect(Transform panel, string name, Vector2 size)
    {
        // The contents are anchored to the returned card, not to the window, so an anchor of (0.5,
        // 0) means the middle of the card's bottom edge.
        var card = UiFactory.Rect(panel, name, new(0.5f, 0.5f), Vector2.Zero, size);
        var back = UiFactory.Panel(card, Card, 70f);
        back.OutlineWidth = 6f;
        back.OutlineColor = new Vector4(1f, 1f, 1f, 0.25f);
        return card.Transform;
    }
}
