using Elemancer.Platform.Core;

namespace Elemancer.Game.Flow;

/// <summary>Points at the right spell button and enemy with arrows while a tutorial segment is in play.</summary>
public sealed class TutorialController : Component
{
    public bool started { get; private set; }

    public void StartTutorial() => started = true;
}
