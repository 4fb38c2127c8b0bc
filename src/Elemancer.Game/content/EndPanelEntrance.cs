using Elemancer.Game.UI;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Content;

/// <summary>How the win and game-over cards come in.</summary>
public static class EndPanelEntrance
{
    /// <summary>The win follows its own beat (the pause after the last enemy falls): the card comes at once.</summary>
    public const float WinDelay = 0f;

    /// <summary>Long enough to watch the blow land and the mage fall before the card covers them.</summary>
    public const float LossDelay = 0.8f;

    public static UiPanelEntrance Add(Transform card, UiPanel backdrop, float delay, AudioClip? sound = null)
    {
        ArgumentNullException.ThrowIfNull(card);
        var entrance = card.SceneObject.Add<UiPanelEntrance>();
        entrance.delay = delay;
        entrance.backdrop = backdrop;
        entrance.sound = sound;
        return entrance;
    }
}
