using Elemancer.Platform.Core;
using Elemancer.Platform.Events;

namespace Elemancer.Game.Flow;

/// <summary>
/// Raises <see cref="onWon"/> once, on the first frame the level run is won. The finish area's celebration
/// hangs on it, so no confetti flies for a run that is still being fought or was lost at the last island.
/// </summary>
public sealed class WinCelebrationTrigger : Component
{
    public WiredEvent onWon = new();

    private bool raised;

    public bool HasBeenRaised => raised;

    protected override void OnFrame()
    {
        if (raised || GameManager.Instance is not { gameWon: true })
        {
            return;
        }

        raised = true;
        onWon.Invoke();
    }
}
