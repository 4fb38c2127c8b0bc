/*
 * Runs the shipped game scene in a headless host and works the pause menu by taps and by the
 * host's pause key. The constructor boots the game on its start screen, StartPlaying begins a run,
 * and TapOn turns a piece of interface into a pointer tap. The tests then compare game time with
 * real time, check what a restart resets, and follow settings from the menu into the stored data,
 * the sound and the camera.
 */
using System.Collections;
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Services;
using Elemancer.Game.Spells;
using Elemancer.Game.UI;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Input;
using Elemancer.Platform.Scheduling;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.UI;

/// <summary>The pause menu of the real game scene, driven through the pointer as a player would.</summary>
public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test gets its own host and
    /// Dispose closes it afterwards.
    /// </summary>
    private readonly HeadlessHost host = new();

    public PauseMenuTests()
    {
        // The size is set before the game starts, so the first layout is already made for this
        // portrait screen.
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
    }

    /// <summary>
    /// Looked up at each use, because a restart replaces the scene's objects and a stored reference
    /// would go stale.
    /// </summary>
    private static PauseMenu Menu => Engine.Current.FindFirst<PauseMenu>()!;

    private static GameManager Game => GameManager.Instance!;

    public void Dispose() => host.Dispose();

    [Fact]
    public void PauseButton_StopsGameTime_WhileRealTimeWaitsAndTweensRunOn_AndResumeStartsItAgain()
    {
        StartPlaying();
        var enemy = SceneManager.Instance!.GetCurrentSegment().currentCombination!.enemies[0];
        host.StepSeconds(1.2f);
        // Guards the test itself: an enemy that was standing anyway would make the check during
        // the pause pass for nothing.
        Assert.True(enemy.isEnabled && enemy.CanMove, "the enemy should be walking before the pause");

        TapOn(Menu.pauseButton!);
        Assert.True(Menu.IsOpen);
        Assert.False(Menu.pauseButton!.SceneObject.ActiveSelf);

        var probe = new SceneObject("Probe").Add<WaitProbe>();
        // Begun after the pause, so both half-second waits start while game time stands still.
        probe.Begin();
        float tweened = 0f;
        Tween.Value(0f, 1f, 0.5f, v => tweened = v).UseRealTime();
        double gameTime = host.Engine.Time.Time;
        var standing = enemy.Transform.Position;

        // One second is twice the length of either wait and of the tween, so whatever runs on real
        // time must be finished by now.
        host.StepSeconds(1f);

        // Exact equality is meant: game time must not creep forward even by a rounding step.
        Assert.Equal(gameTime, host.Engine.Time.Time);
        Assert.True(Vector3.Distance(standing, enemy.Transform.Position) < 1e-4f, "the enemy walked on while paused");
        Assert.True(probe.RealWaitDone, "a wait in real time did not end while paused");
        Assert.False(probe.GameWaitDone, "a wait in game time ended while game time stood still");
        Assert.Equal(1f, tweened);

        // The tap on RESUME belongs to the menu: no spell leaves for the point under it.
        TapOn(Menu.resumeButton!);
        Assert.False(Menu.IsOpen);
        Assert.False(HostKeys.Of(host.Engine).Paused);
        // The game-time wait still needs its full half second, as none of it passed during the
        // pause; 0.6 seconds covers it.
        host.StepSeconds(0.6f);
        Assert.True(probe.GameWaitDone);
        Assert.True(host.Engine.Time.Time > gameTime + 0.5);
        Assert.Null(host.Engine.FindFirst<ElementalProjectile>());
        Assert.True(Menu.pauseButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EscapeKey_OpensTheMenuOnAnyScreen_AndClosesItAgain()
    {
        var keys = HostKeys.Of(host.Engine);
        Assert.False(Menu.pauseButton!.SceneObject.ActiveSelf); // no pause button on the start screen

        keys.SetPaused(true);
        // The key only changes the host's paused state; the menu follows on the next step.
        host.Step();
        Assert.True(Menu.IsOpen);
        keys.SetPaused(false);
        host.Step();
        Assert.False(Menu.IsOpen);

        StartPlaying();
        keys.SetPaused(true);
        host.Step();
        Assert.True(Menu.IsOpen);
        Assert.True(host.Engine.Paused);
    }

    [Fact]
    public void RestartLevel_ReloadsTheSameLevel_RunningAgain()
    {
        StartPlaying();
        // Kept to prove that a new game manager exists afterwards and that the scene was reloaded,
        // not merely unpaused.
        var before = Game;
        int level = SceneManager.Instance!.levelIndex;
        TapOn(Menu.pauseButton!);
        TapOn(Menu.restartButton!);
        host.Step();

        Assert.NotSame(before, Game);
        Assert.False(host.Engine.Paused);
        Assert.False(Menu.IsOpen);
        Assert.Equal(level, SceneManager.Instance!.levelIndex);
        Assert.True(Game.uiManager!.startPanel!.ActiveSelf);
    }

    [Fact]
    public void MenuSwitches_StoreSoundVibrationAndView_AndTheViewHoldsAfterAReload()
    {
        StartPlaying();
        host.StepSeconds(CameraRigDuration);
        TapOn(Menu.pauseButton!);

        TapOn(Menu.soundToggle!);
        // Off is any value of zero or below, so the check does not insist on one stored number.
        Assert.True(AppData.Sound <= 0f);
        // The start screen has its own sound switch, which must follow the one in the menu.
        Assert.False(Game.uiManager!.soundCheckMark!.IsOn);
        Assert.Same(SettingIcons.SpeakerMuted, Menu.soundToggle!.Transform.Parent!.Find("SoundIcon")!.SceneObject.Get<UiImage>()!.Sprite);
        Assert.Equal(0f, SoundController.Instance!.MainThemeAudioSourse!.Volume);

        TapOn(Menu.vibrationToggle!);
        Assert.False(AppData.Vibration);

        TapOn(Menu.firstPersonButton!);
        Assert.True(AppData.FirstPersonView);
        Assert.True(Game.player!.IsFirstPerson);
        Assert.True(Menu.firstPersonMark!.ActiveSelf && !Menu.thirdPersonMark!.ActiveSelf);

        // From the eyes the camera sits at the mage's head and the head itself is out of the picture.
        TapOn(Menu.resumeButton!);
        // The game is running again, and two steps give the camera time to take up the new view.
        host.Step(2);
        var head = Game.player.Transform.FindDeep("Head")!;
        Assert.True(Vector3.Distance(head.Position, Platform.Rendering.Camera.Main!.Transform.Position) < 0.8f);
        Assert.False(head.SceneObject.Get<Platform.Rendering.MeshRenderer>()!.Enabled);

        // The restart builds a new player and interface, so the values below can only have come
        // from the stored settings.
        Game.RestartTheGame();
        host.Step();
        Assert.True(Game.player!.IsFirstPerson);
        Assert.False(Game.uiManager!.soundCheckMark!.IsOn);

        // Sets the stored value first and then tells the interface; the volume check shows that
        // the music comes back without another reload.
        AppData.Sound = 1f;
        Game.uiManager.ChangeSoundState(true);
        Assert.True(SoundController.Instance.MainThemeAudioSourse.Volume > 0f);
    }

    /// <summary>
    /// Slightly longer than the camera's pose change, so that change is over before the menu is
    /// used.
    /// </summary>
    private const float CameraRigDuration = Elemancer.Game.Cameras.CameraRigBuilder.PoseDuration + 0.1f;

    private void StartPlaying()
    {
        // Goes through the real start button and checks the result at once, so a failed start is
        // reported here and not later in a test.
        TapOn(Game.uiManager!.StartGamebtn!);
        Assert.True(Game.gameIsAvtive);
    }

    private void TapOn(Component piece)
    {
        // Positions may be out of date after a panel has just opened, so the layout is refreshed
        // before the centre is read. The piece must have a UiRect on its own object.
        host.Engine.GetSystem<UiEventSystem>().RefreshLayout();
        host.Tap(piece.Get<UiRect>()!.ScreenCenter);
    }

    /// <summary>Waits one half second of real time and one of game time, noting when each ends.</summary>
    private sealed class WaitProbe : Component
    {
        public bool RealWaitDone { get; private set; }

        public bool GameWaitDone { get; private set; }

        public void Begin()
        {
            // The two waits run as separate routines, so the one held up by the pause cannot delay
            // the other.
            StartRoutine(Real());
            StartRoutine(GameTime());
        }

        private IEnumerator Real()
        {
            yield return Wait.RealSeconds(0.5f);
            RealWaitDone = true;
        }

        private IEnumerator GameTime()
        {
            yield return Wait.Seconds(0.5f);
            GameWaitDone = true;
        }
    }
}
