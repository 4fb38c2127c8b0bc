/*
 * Checks that UIBlockDetector tells points that belong to the interface from points in the open
 * scene. Two tests use a FlowWorld with a run started; the others register a scene on a bare
 * headless host, and its builder runs when LoadScene is called, so the captured variables are null
 * until then. IsBlockedByUI can be asked at any point without a tap, while PointerProbe asks it in
 * the very frame of a press. The last theory checks that nine buttons fit the window and take
 * their own taps.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Tests.Flow;
using Elemancer.Game.UI;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Tests;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.UI;

public sealed class UiBlockDetectorTests
{
    [Fact]
    public void TapOnASpellButton_StaysWithTheInterface_WhileTheOpenSceneDoesNot()
    {
        using var world = new FlowWorld();
        var ui = world.Ui;
        world.TapOn(ui.StartGamebtn!);
        var detector = ui.uiBlockCheck!;
        var button = world.CenterOf(ui.ElementsSelectBtns[1]);
        var middle = new Vector2(world.Engine.Screen.Width / 2f, world.Engine.Screen.Height / 2f);

        // Sampled in the frame the pointer goes down, after the interface took it and before any game code runs.
        bool blockedOnPress = false;
        var probe = new SceneObject("Probe").Add<PointerProbe>();
        // The flag starts false, so the test also fails if the probe never sees the press.
        probe.Check = p => blockedOnPress = detector.IsBlockedByUI(p);
        world.Host.Tap(button);

        Assert.True(blockedOnPress);
        Assert.True(ui.ElementsSelectBtns[1].MarkShown());
        Assert.False(detector.IsBlockedByUI(middle));
        // The progress bar and the coin text are drawn over the scene but let taps through.
        Assert.False(detector.IsBlockedByUI(world.CenterOf(ui.progressBar!)));
        Assert.False(detector.IsBlockedByUI(world.CenterOf(ui.cointText!)));
    }

    [Fact]
    public void Taps_AskedAboutOverAndAgain_MakeNoGarbage_AndStillTellTheInterfaceFromTheScene()
    {
        using var world = new FlowWorld();
        var ui = world.Ui;
        world.TapOn(ui.StartGamebtn!);
        var detector = ui.uiBlockCheck!;
        var button = world.CenterOf(ui.ElementsSelectBtns[0]);
        var middle = new Vector2(world.Engine.Screen.Width / 2f, world.Engine.Screen.Height / 2f);
        // Each Ask adds 10 for the button and would subtract for the middle, so a wrong answer at
        // either point shifts the total.
        int blocked = 0;
        void Ask()
        {
            for (int i = 0; i < 10; i++)
            {
                blocked += detector.IsBlockedByUI(button) ? 1 : 0;
                blocked -= detector.IsBlockedByUI(middle) ? 1 : 0;
            }
        }

        // A first round outside the measurement, so that one-time set-up is not counted as
        // garbage.
        Ask();
        // Three measured rounds and the one before make four, hence the 40 expected below.
        long allocated = Allocations.Least(3, Ask);

        Assert.Equal(0, allocated);
        Assert.Equal(40, blocked);
    }

    [Fact]
    public void HiddenPanels_AndTheTutorialArrows_NeverBlockATap()
    {
        using var host = new HeadlessHost();
        UiRect? spellArrow = null;
        UiRect? enemyArrow = null;
        UI_Manager? ui = null;
        host.AddScene(0, "ui", _ => ui = GameUi.Build(host.Engine, 2, out spellArrow, out enemyArrow));
        host.LoadScene(0);
        host.Step();
        var detector = ui!.uiBlockCheck!;
        // Taken while the start panel is up; the same point is asked about again once the panel is
        // hidden.
        var settings = ui.soundCheckMark!.Get<UiRect>()!.ScreenCenter;
        Assert.True(detector.IsBlockedByUI(settings));

        // No frame is stepped before the next question, so a hidden panel has to release the point
        // at once.
        ui.startPanel!.SetActive(false);
        Assert.False(detector.IsBlockedByUI(settings));

        // The arrows are shown and moved into the window first, so the answer is about visible
        // arrows and not hidden ones.
        spellArrow!.SceneObject.SetActive(true);
        enemyArrow!.SceneObject.SetActive(true);
        spellArrow.Transform.Position = new Vector3(200f, 500f, 0f);
        enemyArrow.Transform.Position = new Vector3(300f, 600f, 0f);
        Assert.False(detector.IsBlockedByUI(spellArrow.ScreenCenter));
        Assert.False(detector.IsBlockedByUI(enemyArrow.ScreenCenter));

        // The arrow's tip is its pivot: it sits on the point it is given.
        Assert.Equal(200f, spellArrow.ScreenRect.Center.X, 3);
        // With y pointing up, Y is the lower edge: the arrow's bottom middle sits on (200, 500).
        Assert.Equal(500f, spellArrow.ScreenRect.Y, 3);
    }

    [Fact]
    public void IsBlockedByUI_IsFalse_WithNoHitTesters()
    {
        using var host = new HeadlessHost();
        UIBlockDetector? detector = null;
        // The scene holds the detector alone, with no canvas or control that could be hit.
        host.AddScene(0, "empty", _ => detector = new SceneObject("Detector").Add<UIBlockDetector>());
        host.LoadScene(0);
        Assert.False(detector!.IsBlockedByUI(new Vector2(10f, 10f)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void NineSpellButtons_FitTheWindow_AndEachTakesItsOwnTaps(int width, int height)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(width, height);
        UI_Manager? ui = null;
        host.AddScene(0, "ui", _ => ui = GameUi.Build(host.Engine, 9));
        host.LoadScene(0);
        // No run is started here, so the panels are swapped by hand to bring the spell buttons up.
        ui!.startPanel!.SetActive(false);
        ui.inGamePanel!.SetActive(true);
        // Selects the last button, so the fit is checked with one button at its larger size; the
        // 0.3 s that follow outlast the resize.
        ui.RefreshElementsUI(8);
        host.StepSeconds(0.3f);

        var events = host.Engine.GetSystem<UiEventSystem>();
        events.RefreshLayout();
        for (int i = 0; i < 9; i++)
        {
            var rect = ui.ElementsSelectBtns[i].Get<UiRect>()!.ScreenRect;
            Assert.InRange(rect.X, 0f, width);
            Assert.InRange(rect.X + rect.Width, 0f, width);
            // Fails if a neighbour or a panel lies over the button's centre, even when the button
            // is inside the window.
            Assert.Same(ui.ElementsSelectBtns[i], events.ClickableAt(rect.Center));
        }
    }

    /// <summary>Runs a check with the pointer's position in every frame the pointer goes down.</summary>
    private sealed class PointerProbe : Component
    {
        /// <summary>
        /// Set by the test after the component is added, so OnFrame must cope with null until then.
        /// </summary>
        public Action<Vector2>? Check;

        protected override void OnFrame()
        {
            if (Engine.Pointer.WentDown)
            {
                Check?.Invoke(Engine.Pointer.Position);
            }
        }
    }
}
