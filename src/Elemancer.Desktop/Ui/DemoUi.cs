/*
 * Builds the demo scene's interface in code and wires its clicks. Build makes the canvas and its
 * parts, puts the status label and button into static properties, and attaches listeners that keep
 * their state in captured locals. Select is the one path for sizing the spell row: Build calls it
 * once for the first spell, and each spell button calls it when clicked. A second Build replaces
 * the static references with the new objects.
 */
using System.Globalization;
using System.Numerics;
using Elemancer.Platform.UI;

namespace Elemancer.Desktop.Ui;

/// <summary>
/// The interface of the demo scene: a progress bar with level numbers, a coin counter, a panel whose
/// button counts its clicks into a label, and the row of spell buttons (the tapped one grows).
/// </summary>
internal static class DemoUi
{
    private static readonly Vector4 Ink = new(0.12f, 0.12f, 0.24f, 0.78f);
    private static readonly Vector4 Green = new(0.3f, 0.78f, 0.35f, 1f);
    private static readonly Vector4 Orange = new(1f, 0.6f, 0.2f, 1f);

    /// <summary>The label the demo button writes to (window tests read it).</summary>
    public static UiLabel? StatusLabel { get; private set; }

    public static UiButton? Button { get; private set; }

    public static void Build()
    {
        var canvas = UiFactory.Canvas("Demo UI");
        var c = canvas.Transform;

        var bar = UiFactory.Rect(c, "Progress", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(640f, 56f));
        UiFactory.Image(bar, UiIcons.Bar, Ink).PreserveAspect = false;
        var fill = UiFactory.Image(UiFactory.Fill(bar.Transform, "Fill", 8f), UiIcons.Bar, Green);
        fill.PreserveAspect = false;
        fill.FillMode = UiFillMode.Horizontal;
        fill.FillAmount = 0.4f;
        LevelBadge(bar, "Current", 0f, "1");
        LevelBadge(bar, "Next", 1f, "2");

        var coins = UiFactory.Rect(c, "Coins", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(250f, 90f), new Vector2(1f, 1f));
        UiFactory.Panel(coins, Ink, 45f);
        UiFactory.Image(UiFactory.Rect(coins.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(68f, 68f)), UiIcons.Coin);
        UiFactory.Label(UiFactory.Rect(coins.Transform, "Count", new Vector2(0.5f, 0.5f), new Vector2(35f, 0f), new Vector2(150f, 90f)), "0", 60f);

        var panel = UiFactory.Rect(c, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -420f), new Vector2(760f, 300f));
        UiFactory.Panel(panel, Ink, 50f);
        StatusLabel = UiFactory.Label(UiFactory.Rect(panel.Transform, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(700f, 100f)), "TAP THE BUTTON", 70f);
        Button = UiFactory.Button(UiFactory.Rect(panel.Transform, "Button", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(360f, 120f)), Green, "CAST", 70f);
        // Captured by the listener, so the count lives as long as it does and starts at 0 with
        // each Build.
        int clicks = 0;
        Button.Clicked.AddListener(() =>
        {
            clicks++;
            // Only the number is inside the colour tag. StatusLabel is read at click time, so the
            // text goes to the label of the latest Build.
            StatusLabel.Text = string.Create(CultureInfo.InvariantCulture, $"CLICKED <color=#FFD23F>{clicks}</color>");
        });

        var rowRect = UiFactory.Rect(c, "Spells", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1040f, 260f));
        var row = rowRect.SceneObject.Add<UiRowLayout>();
        // With one button at 250, three at 200 and three gaps of 30, the row needs 940 of its 1040
        // units.
        row.Spacing = 30f;
        UiSprite[] icons = [UiIcons.Fire, UiIcons.Water, UiIcons.Air, UiIcons.Earth];
        var buttons = new UiRect[icons.Length];
        for (int i = 0; i < icons.Length; i++)
        {
            var b = UiFactory.Rect(rowRect.Transform, $"Spell {i}", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
            UiFactory.Image(b, UiIcons.Disc, Ink);
            UiFactory.Image(UiFactory.Rect(b.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f)), icons[i]);
            buttons[i] = b;
            // A for loop has one variable for all its listeners: without this copy each click
            // would pass 4, the value after the loop.
            int index = i;
            b.SceneObject.Add<UiButton>().Clicked.AddListener(() => Select(buttons, row, index));
        }

        Select(buttons, row, 0);
    }

    private static void LevelBadge(UiRect bar, string name, float side, string text)
    {
        var badge = UiFactory.Rect(bar.Transform, name, new Vector2(side, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        UiFactory.Image(badge, UiIcons.Disc, Orange);
        UiFactory.Label(UiFactory.Fill(badge.Transform, "Number"), text, 60f);
    }

    private static void Select(UiRect[] buttons, UiRowLayout row, int selected)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            float s = i == selected ? 250f : 200f;
            var b = buttons[i];
            // Stops a resize still running, so that an old tween and a new one do not pull at the
            // same button.
            Elemancer.Platform.Tweening.Tween.KillAll(b);
            // Going from spell 0 to 2 once the row is at rest resizes just those two: 1 and 3 are
            // already at 200 and get no tween.
            if (Vector2.DistanceSquared(b.Size, new Vector2(s, s)) >= 1e-10f)
            {
                // The row is laid out again on each step, since the neighbours must move as a
                // button changes size.
                b.TweenSize(new Vector2(s, s), 0.2f).OnUpdate(row.RebuildNow);
            }
        }
    }
}
