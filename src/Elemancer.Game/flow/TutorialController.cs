using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Flow;

/// <summary>Points at the right spell button and enemy with arrows while a tutorial segment is in play.</summary>
public sealed class TutorialController : Component
{
    public UiRect? uiArrowTran;
    public UiRect? enemyArrowTran;

    public bool started { get; private set; }

    public void StartTutorial() => started = true;
}
