using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Desktop.Demo;

/// <summary>The demo's interface: a panel with a title, a status label and a button that changes the label.</summary>
internal sealed class DemoPanel : Component
{
    public const string WaitingText = "Tap the button";
    public static readonly Vector4 ClickedColor = new(1f, 0.84f, 0.2f, 1f);

    public UiLabel? Status { get; set; }

    public int Clicks { get; private set; }

    public static DemoPanel Build()
    {
        var canvas = UiFactory.Canvas("Demo canvas");
        var panelRect = UiFactory.Rect(canvas.Transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(960f, 360f), new Vector2(0.5f, 1f));
        UiFactory.Panel(panelRect, new Vector4(0.09f, 0.11f, 0.22f, 0.72f), 48f);
        var title = UiFactory.Rect(panelRect.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(900f, 96f), new Vector2(0.5f, 1f));
        UiFactory.Label(title, "ELEMANCER", 84f);
        var status = UiFactory.Rect(panelRect.Transform, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(900f, 70f), new Vector2(0.5f, 1f));
        var label = UiFactory.Label(status, WaitingText, 56f);
        var buttonRect = UiFactory.Rect(panelRect.Transform, "Button", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(440f, 120f), new Vector2(0.5f, 0f));
        var button = UiFactory.Button(buttonRect, new Vector4(0.96f, 0.52f, 0.16f, 1f), "CAST", 64f);

        var demo = panelRect.SceneObject.Add<DemoPanel>();
        demo.Status = label;
        button.Clicked.AddAuthored(demo, static d => d.OnButton());
        return demo;
    }

    public void OnButton()
    {
        Clicks++;
        if (Status is not null)
        {
            Status.Text = Clicks == 1 ? "Button clicked!" : $"Button clicked {Clicks} times";
            Status.Color = ClickedColor;
        }
    }
}
