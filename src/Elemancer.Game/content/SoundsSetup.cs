using Elemancer.Game.Services;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Content;

/// <summary>Builds the device-service objects of a game scene: the sound controller with its sources and clips, haptics and analytics.</summary>
public static class SoundsSetup
{
    /// <summary>
    /// Adds "Services" (analytics and haptics, rate-limited to 4 pulses a second) and the sound controller
    /// to the scene being built. The connectivity check is not among them: it needs the UI's panels and
    /// stays idle until a host is set.
    /// </summary>
    public static (SoundController Sound, HapticFeedbackController Haptics, AnalyticsController Analytics) BuildDeviceServices()
    {
        var services = new SceneObject("Services");
        var analytics = services.Add<AnalyticsController>();
        var haptics = services.Add(new HapticFeedbackController { limitHapticsCount = true, hapticPerSecond = 4 });
        return (BuildSoundController(), haptics, analytics);
    }

    /// <summary>Adds "SoundController" under <paramref name="parent"/> (or at the scene root) and returns its controller.</summary>
    public static SoundController BuildSoundController(Transform? parent = null, bool withTheme = true)
    {
        var root = parent is null ? new SceneObject("SoundController") : new SceneObject("SoundController", parent);
        var oneShot = new SceneObject("OneShot", root.Transform).Add<AudioSource>();
        oneShot.Volume = 0.8f;
        var pitched = new SceneObject("OneShotPitched", root.Transform).Add<AudioSource>();
        pitched.Volume = 0.8f;
        var theme = new SceneObject("MainTheme", root.Transform).Add<AudioSource>();
        theme.Volume = 0.35f;
        theme.Loop = true;
        theme.Clip = withTheme ? Sounds.Theme : null;

        // Set before the controller comes to life: a reloaded scene's copy switches its theme off there.
        var controller = new SoundController
        {
            canSound = true,
            minPitch = 0.9f,
            maxPitch = 1.1f,
            winSound = Sounds.Win,
            explosion = Sounds.Explosion,
            OneShotAudioSourse = oneShot,
            OneShotAudioSourcePitch = pitched,
            MainThemeAudioSourse = theme,
        };
        root.Add(controller);
        theme.PlayWhenEnabled = withTheme;
        if (withTheme && controller == SoundController.Instance)
        {
            theme.Play();
        }

        return controller;
    }
}
