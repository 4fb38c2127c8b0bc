using Elemancer.Platform.Core;

namespace Elemancer.Game.Flow;

/// <summary>The finish area: shows its confetti when entered (wired to the area's events by content).</summary>
public sealed class FinishController : Component
{
    /// <summary>The celebration effect, inactive until the finish is entered.</summary>
    private SceneObject? confettis;

    public SceneObject? Confettis
    {
        get => confettis;
        set => confettis = value;
    }

    public void OnFinishEntered()
    {
        if (confettis.Exists())
        {
            confettis.SetActive(true);
        }
    }
}
