/*
 * Drives a headless host with simulated pointer input and checks when UiButton and UiToggle raise
 * their events. Each test builds its controls in the UiScene callback, which has run by the time
 * the constructor returns, then adds a listener and sends taps or separate down, move and up
 * calls. Host.Step lets the UI handle queued input, while Tap needs no step after it before the
 * result is checked. Button tests count clicks; the Watcher component checks the order of UI
 * events and frame hooks within one frame.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Platform.Tests.UI;

public sealed class UiClickTests
{
    /// <summary>
    /// ButtonPoint is the centre of the 540 x 960 screen. At half a pixel per unit the 300 x 120
    /// button covers x 195 to 345 and y 450 to 510, so Elsewhere is well clear of it.
    /// </summary>
    private static readonly Vector2 ButtonPoint = new(270f, 480f);
    private static readonly Vector2 Elsewhere = new(50f, 900f);

    [Fact]
    public void Button_FiresOncePerClick_WhenTappedAndHeld()
    {
        UiButton? button = null;
        using var scene = new UiScene(s => button = MakeButton());
        int clicks = 0;
        button!.Clicked.AddListener(() => clicks++);

        scene.Host.Tap(ButtonPoint);
        Assert.Equal(1, clicks);

        scene.Host.PointerDown(ButtonPoint);
        // Holding for ten frames must not click or repeat; the click comes with the release.
        scene.Host.Step(10);
        Assert.Equal(1, clicks);
        Assert.True(button.IsPressed);
        scene.Host.PointerUp(ButtonPoint);
        scene.Host.Step(10);
        Assert.Equal(2, clicks);
        Assert.False(button.IsPressed);

        // Press and release between two frames is still exactly one click.
        scene.Host.PointerDown(ButtonPoint);
        scene.Host.PointerUp(ButtonPoint);
        scene.Host.Step(3);
        Assert.Equal(3, clicks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Button_DoesNotFire_WhenPressOrReleaseIsOffIt(bool pressOnButton, bool releaseOnButton)
    {
        UiButton? button = null;
        using var scene = new UiScene(s => button = MakeButton());
        int clicks = 0;
        button!.Clicked.AddListener(() => clicks++);

        scene.Host.PointerDown(pressOnButton ? ButtonPoint : Elsewhere);
        scene.Host.Step();
        // The pointer travels in a frame of its own, so the release happens at a place the UI has
        // already seen the pointer reach.
        scene.Host.PointerMove(releaseOnButton ? ButtonPoint : Elsewhere);
        scene.Host.Step();
        scene.Host.PointerUp(releaseOnButton ? ButtonPoint : Elsewhere);
        scene.Host.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Button_DoesNotFire_WhenNotInteractableOrCoveredOrHiddenMidPress()
    {
        UiButton? button = null;
        UiPanel? cover = null;
        using var scene = new UiScene(s =>
        {
            button = MakeButton();
            var canvas = button.SceneObject.Transform.Parent!;
            // Added to the canvas after the button, so it lies above it and takes the tap once
            // enabled.
            cover = UiFactory.Panel(UiFactory.Fill(canvas, "Cover"), UiScene.Grey);
            cover.Enabled = false;
        });
        int clicks = 0;
        button!.Clicked.AddListener(() => clicks++);

        button.Interactable = false;
        scene.Host.Tap(ButtonPoint);
        button.Interactable = true;

        cover!.Enabled = true;
        scene.Host.Tap(ButtonPoint);
        cover.Enabled = false;

        scene.Host.PointerDown(ButtonPoint);
        scene.Host.Step();
        // A frame runs while the button is hidden, which must cancel the press. Showing it again
        // before the release proves that the press does not come back with it.
        button.SceneObject.SetActive(false);
        scene.Host.Step();
        button.SceneObject.SetActive(true);
        scene.Host.PointerUp(ButtonPoint);
        scene.Host.Step();
        Assert.Equal(0, clicks);

        // A plain tap still works, so the zero above is not due to a button left dead by the
        // earlier steps.
        scene.Host.Tap(ButtonPoint);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_ClickOnIconChild_ReachesButton()
    {
        UiButton? button = null;
        using var scene = new UiScene(s =>
        {
            button = MakeButton();
            // The icon is centred on the button, right under the tap point, so the click has to
            // pass from the child to its parent.
            UiFactory.Image(UiFactory.Rect(button.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f)), UiIcons.Fire);
        });
        int clicks = 0;
        button!.Clicked.AddListener(() => clicks++);

        scene.Host.Tap(ButtonPoint);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_IsSeenByFrameHooksOfTheSameFrame()
    {
        UiButton? button = null;
        Watcher? watcher = null;
        using var scene = new UiScene(s =>
        {
            // The watcher is enabled before the button exists, so it would run first if the UI ran as a component.
            watcher = new SceneObject("Watcher").Add<Watcher>();
            button = MakeButton();
            button.Clicked.AddListener(() => watcher!.Clicked = true);
        });

        scene.Host.PointerDown(ButtonPoint);
        scene.Host.Step();
        scene.Host.PointerUp(ButtonPoint);
        scene.Host.Step();

        Assert.True(watcher!.SawClickWithRelease);
    }

    [Fact]
    public void Toggle_FlipsAndReportsEachChange_AndShowsItsMarks()
    {
        UiToggle? toggle = null;
        using var scene = new UiScene(s =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            toggle = UiFactory.Toggle(UiFactory.Rect(canvas.Transform, "Sound", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f)), UiScene.Grey, isOn: true);
        });
        var values = new List<bool>();
        toggle!.ValueChanged.AddListener(values.Add);

        scene.Host.Tap(ButtonPoint);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Mark!.ActiveSelf);
        Assert.True(toggle.OffMark!.ActiveSelf);

        scene.Host.Tap(ButtonPoint);
        // The second tap already turned it on, so this assignment changes nothing and reports
        // nothing. SetQuietly then changes the value without an event, which leaves the last
        // assignment with no change to report either. Hence two values from five actions.
        toggle.IsOn = true;
        toggle.SetQuietly(false);
        toggle.IsOn = false;

        Assert.Equal([false, true], values);
        // The quiet change raised no event but still updated the mark.
        Assert.False(toggle.Mark.ActiveSelf);
    }

    private static UiButton MakeButton()
    {
        var canvas = UiFactory.Canvas("Canvas");
        return UiFactory.Button(UiFactory.Rect(canvas.Transform, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f)), UiScene.Grey, "GO");
    }

    private sealed class Watcher : Component
    {
        public bool Clicked { get; set; }

        public bool SawClickWithRelease { get; private set; }

        protected internal override void OnFrame()
        {
            // WentUp marks the release frame. Had the click been delivered after this hook,
            // Clicked would still be false here and the flag would stay unset.
            if (Engine.Pointer.WentUp && Clicked)
            {
                SawClickWithRelease = true;
            }
        }
    }
}
