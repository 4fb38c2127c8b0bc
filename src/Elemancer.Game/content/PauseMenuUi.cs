/*
 * Builds the pause menu as a tree of interface objects on a canvas of its own and returns the
 * PauseMenu component that runs it. Build first makes the canvas and adds its hit tester to the
 * game's tap check, then creates the controls from top to bottom of the card. Button, SwitchRow
 * and ViewChoice each make one kind of control and hand it back, and Build stores it in a field of
 * the menu and ties its event to a menu method. The card and backdrop share one panel, which is
 * switched off at the end, so only the pause button shows at first.
 */
using System.Numerics;
using Elemancer.Game.Cameras;
using Elemancer.Game.UI;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Content;

/// <summary>
/// The pause menu's own canvas over the game's interface: the round pause button at the top left during
/// play, and the menu card (resume, restart level, sound, vibration, view, quit) over a dim backdrop.
/// </summary>
public static class PauseMenuUi
{
    public const string CanvasName = "PauseCanvas";

    private static readonly Vector4 Card = new(0.11f, 0.1f, 0.22f, 0.95f);
    private static readonly Vector4 Track = new(0.08f, 0.08f, 0.16f, 0.7f);
    private static readonly Vector4 Green = new(0.3f, 0.76f, 0.35f, 1f);
    private static readonly Vector4 Orange = new(1f, 0.54f, 0.16f, 1f);
    private static readonly Vector4 Plum = new(0.42f, 0.2f, 0.32f, 1f);
    private static readonly Vector4 Choice = new(0.2f, 0.19f, 0.36f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.82f, 0.25f, 1f);

    /// <summary>Builds the menu for the scene being built; <paramref name="ui"/>'s tap check learns about its canvas.</summary>
    public static PauseMenu Build(UI_Manager ui, CameraViewSwitch? view)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var canvas = UiFactory.Canvas(CanvasName, sortOrder: 30);
        var root = canvas.Transform;
        // Relies on UiFactory.Canvas having put a UiHitTester on the canvas; without one, a null
        // would go into the tap check's list below.
        var tester = canvas.Get<UiHitTester>()!;

        // A tap on the pause button must not also cast a spell into the scene.
        if (ui.uiBlockCheck is { } check)
        {
            // Makes a new list from the existing testers plus this one, so the canvases registered
            // earlier go on blocking taps. With no tap check on the interface, the step is skipped
            // and the menu is still built.
            check.UI_Raycasters = [.. check.UI_Raycasters, tester];
        }

        // The component sits on the canvas object and not on the panel, so hiding the panel leaves
        // it and the pause button active.
        var menu = canvas.SceneObject.Add<PauseMenu>();
        menu.view = view;

        var pauseRect = UiFactory.Rect(root, "PauseButton", new(0f, 1f), new(100f, -130f), new(120f, 120f));
        UiFactory.Image(pauseRect, UiIcons.Disc, Track);
        menu.pauseButton = pauseRect.SceneObject.Add<UiButton>();
        UiFactory.Image(UiFactory.Fill(pauseRect.Transform, "Bars", 22f), SettingIcons.Pause);
        // The handlers are static lambdas that get the menu as an argument, so they capture
        // nothing from this method.
        menu.pauseButton.Clicked.AddAuthored(menu, static m => m.Pause());

        // The panel is a sibling of the pause button and the parent of backdrop and card, so one
        // SetActive call shows or hides both. The backdrop is created before the card so that it
        // lies behind it.
        var panel = UiFactory.Fill(root, "PauseMenu");
        UiFactory.Panel(UiFactory.Fill(panel.Transform, "Backdrop"), new Vector4(0.02f, 0.02f, 0.08f, 0.6f), 0f);
        var card = UiFactory.Rect(panel.Transform, "PauseCard", new(0.5f, 0.5f), new(0f, 20f), new(900f, 1400f));
        var back = UiFactory.Panel(card, Card, 70f);
        back.OutlineWidth = 6f;
        back.OutlineColor = new Vector4(1f, 1f, 1f, 0.25f);
        var c = card.Transform;
        UiFactory.Label(UiFactory.Rect(c, "Title", new(0.5f, 1f), new(0f, -120f), new(800f, 140f)), "PAUSED", 120f);

        // The y values run down from the card's top edge to each control's centre. This button at
        // -330 with height 170 covers -245 to -415, and the next at -540 with height 150 starts at
        // -465, which leaves a gap of 50. Moving or resizing one control means checking its
        // neighbours, down to QUIT, which ends at -1350 on a card 1400 high.
        menu.resumeButton = Button(c, "ResumeButton", -330f, 170f, Green, "RESUME", 96f);
        menu.resumeButton.Clicked.AddAuthored(menu, static m => m.Resume());
        menu.restartButton = Button(c, "RestartButton", -540f, 150f, Orange, "RESTART LEVEL", 72f);
        menu.restartButton.Clicked.AddAuthored(menu, static m => m.RestartLevel());

        menu.soundToggle = SwitchRow(c, "Sound", -730f, SettingIcons.Speaker, SettingIcons.SpeakerMuted);
        menu.soundToggle.ValueChanged.AddAuthored(menu, static (m, on) => m.OnSoundSwitched(on));
        // The same picture serves for on and off, so here the icon's shape does not tell the
        // state.
        menu.vibrationToggle = SwitchRow(c, "Vibration", -870f, SettingIcons.Vibration, SettingIcons.Vibration);
        menu.vibrationToggle.ValueChanged.AddAuthored(menu, static (m, on) => m.OnVibrationSwitched(on));

        (menu.thirdPersonButton, menu.thirdPersonMark) = ViewChoice(c, "ThirdPerson", -200f, SettingIcons.ViewBehind, "BEHIND");
        (menu.firstPersonButton, menu.firstPersonMark) = ViewChoice(c, "FirstPerson", 200f, SettingIcons.ViewEyes, "EYES");
        // The argument answers "first person?": false picks the view from behind, true the view
        // from the eyes.
        menu.thirdPersonButton.Clicked.AddAuthored(menu, static m => m.ChooseView(false));
        menu.firstPersonButton.Clicked.AddAuthored(menu, static m => m.ChooseView(true));

        menu.quitButton = Button(c, "QuitButton", -1290f, 120f, Plum, "QUIT", 64f);
        menu.quitButton.Clicked.AddAuthored(menu, static m => m.Quit());

        menu.menu = panel.SceneObject;
        panel.SceneObject.SetActive(false);
        return menu;
    }

    private static UiButton Button(Transform card, string name, float y, float height, Vector4 color, string caption, float fontSize)
    {
        var rect = UiFactory.Rect(card, name, new(0.5f, 1f), new(0f, y), new(660f, height));
        var button = UiFactory.Button(rect, color, caption, fontSize);
        // Needs the UiPanel that UiFactory.Button places on the same rect; the dark outline is set
        // on it.
        var panel = rect.Get<UiPanel>()!;
        panel.OutlineWidth = 8f;
        panel.OutlineColor = new Vector4(0.08f, 0.08f, 0.14f, 1f);
        return button;
    }

    /// <summary>
    /// The name does double duty: it prefixes the object names and, in capitals, is the visible
    /// caption, so "Sound" gives "SoundRow" and "SOUND". Renaming a row changes the text on screen.
    /// </summary>
    private static UiToggle SwitchRow(Transform card, string name, float y, UiSprite on, UiSprite off)
    {
        var row = UiFactory.Rect(card, name + "Row", new(0.5f, 1f), new(0f, y), new(660f, 120f));
        UiFactory.Panel(row, Track, 60f).TakesPointerHits = false;
        var icon = UiFactory.Rect(row.Transform, name + "Icon", new(0f, 0.5f), new(80f, 0f), new(96f, 96f));
        UiFactory.Image(icon, on);
        UiFactory.Label(UiFactory.Rect(row.Transform, name + "Label", new(0f, 0.5f), new(300f, 0f), new(280f, 90f)), name.ToUpperInvariant(), 60f).Alignment = UiTextAlign.Left;
        // The switch is created on and the icon above starts with the on picture, so the two agree
        // from the start.
        var toggle = UiFactory.Toggle(UiFactory.Rect(row.Transform, name + "Switch", new(1f, 0.5f), new(-110f, 0f), new(160f, 80f)), Green, isOn: true);
        ToggleIcon.Add(toggle, icon.Transform, on, off);
        return toggle;
    }

    /// <summary>One of the two view buttons of the "VIEW" row; its gold ring marks the current choice.</summary>
    private static (UiButton Button, SceneObject Mark) ViewChoice(Transform card, string name, float x, UiSprite icon, string caption)
    {
        // Both view choices call this method, but the row needs one heading: the first call
        // creates it and the second finds it by name. The two name strings must stay equal, or the
        // heading is made twice.
        if (card.Find("ViewLabel") is null)
        {
            UiFactory.Label(UiFactory.Rect(card, "ViewLabel", new(0.5f, 1f), new(0f, -990f), new(600f, 80f)), "VIEW", 56f).Opacity = 0.85f;
        }

        // The mark is a gold plate just larger than the button, behind it: a gold rim around the choice.
        var markRect = UiFactory.Rect(card, name + "Chosen", new(0.5f, 1f), new(x, -1110f), new(344f, 174f));
        UiFactory.Panel(markRect, Gold, 56f).TakesPointerHits = false;
        // Same anchor and position as the mark, which is 24 larger each way, so 12 units of gold
        // show on every side. Change both sizes together.
        var rect = UiFactory.Rect(card, name + "Button", new(0.5f, 1f), new(x, -1110f), new(320f, 150f));
        var button = UiFactory.Button(rect, Choice);
        // Icon and caption let pointer hits through, so a tap on them counts for the button
        // beneath.
        UiFactory.Image(UiFactory.Rect(rect.Transform, "Icon", new(0f, 0.5f), new(70f, 0f), new(90f, 90f)), icon).TakesPointerHits = false;
        var label = UiFactory.Label(UiFactory.Rect(rect.Transform, "Caption", new(1f, 0.5f), new(-110f, 0f), new(190f, 80f)), caption, 52f);
        label.TakesPointerHits = false;
        return (button, markRect.SceneObject);
    }
}
