using Elemancer.Game.Cameras;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Input;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// The pause menu: Esc or the on-screen pause button stops game time and opens it; resume, restart the
/// level, the sound and vibration switches, the view from behind or from the eyes, and quit. While it is
/// open only the interface takes the pointer and real-time pieces (the menu itself, pulsing hints) run on.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? menu;
    public UiButton? pauseButton;
    public UiButton? resumeButton;
    public UiButton? restartButton;
    public UiButton? quitButton;
    public UiToggle? soundToggle;
    public UiToggle? vibrationToggle;
    public UiButton? thirdPersonButton;
    public UiButton? firstPersonButton;

    /// <summary>Shown on the view button that is the current choice.</summary>
    public SceneObject? thirdPersonMark;
    public SceneObject? firstPersonMark;

    public CameraViewSwitch? view;

    private HostKeys? keys;

    /// <summary>True while the menu is on screen.</summary>
    public bool IsOpen => menu is { ActiveSelf: true };

    public void Pause() => Keys.SetPaused(true);

    public void Resume() => Keys.SetPaused(false);

    /// <summary>Starts the level over: the game runs again and the scene reloads.</summary>
    public void RestartLevel()
    {
        Keys.SetPaused(false);
        GameManager.Instance?.RestartTheGame();
    }

    public void Quit()
    {
        Keys.SetPaused(false);
        Engine.Quit();
    }

    /// <summary>Plays from the eyes (<paramref name="firstPerson"/>) or from behind from now on, and remembers it.</summary>
    public void ChooseView(bool firstPerson)
    {
        AppData.FirstPersonView = firstPerson;
        GameManager.Instance?.player?.SetFirstPerson(firstPerson);
        view?.Apply(firstPerson);
        ShowView();
    }

    private HostKeys Keys => keys ??= HostKeys.Of(Engine);

    protected override void OnFirstFrame() => OnPauseChanged(Keys.Paused);

    protected override void OnEnabled()
    {
        Keys.PauseChanged += OnPauseChanged;
        OnPauseChanged(Keys.Paused);
    }

    protected override void OnDisabled() => Keys.PauseChanged -= OnPauseChanged;

    protected override void OnAfterFrame()
    {
        // The pause button belongs to play: shown with the in-game panel, hidden under the menu.
        var inGame = GameManager.Instance?.uiManager?.inGamePanel;
        bool wanted = !IsOpen && inGame is { ActiveInHierarchy: true };
        if (pauseButton is not null && pauseButton.SceneObject.ActiveSelf != wanted)
        {
            pauseButton.SceneObject.SetActive(wanted);
        }
    }

    private void OnPauseChanged(bool paused)
    {
        if (menu is null || menu.IsDestroyed)
        {
            return;
        }

        if (paused)
        {
            // The start screen's switches may have changed the settings since the menu was last open.
            soundToggle?.SetQuietly(AppData.Sound > 0f);
            vibrationToggle?.SetQuietly(AppData.Vibration);
            ShowView();
        }

        menu.SetActive(paused);
    }

    /// <summary>The menu's sound switch changed: store it and show it on the start screen's switch too.</summary>
    public void OnSoundSwitched(bool on)
    {
        var ui = GameManager.Instance?.uiManager;
        if (ui is not null)
        {
            ui.ChangeSoundState(on);
            ui.soundCheckMark?.SetQuietly(on);
        }
    }

    /// <summary>The menu's vibration switch changed: store it and show it on the start screen's switch too.</summary>
    public void OnVibrationSwitched(bool on)
    {
        var ui = GameManager.Instance?.uiManager;
        if (ui is not null)
        {
            ui.ChangeVibrationState(on);
            ui.vibrationCheckMark?.SetQuietly(on);
        }
    }

    private void ShowView()
    {
        bool firstPerson = GameManager.Instance?.player?.IsFirstPerson ?? AppData.FirstPersonView;
        thirdPersonMark?.SetActive(!firstPerson);
        firstPersonMark?.SetActive(firstPerson);
    }
}
