using Elemancer.Platform.Core;

namespace Elemancer.Game.UI;

/// <summary>The game's panels, counters, progress bar and end-of-level screens.</summary>
public sealed class UI_Manager : Component
{
    public int progressRefreshes { get; private set; }

    public bool winShown { get; private set; }

    public bool loseShown { get; private set; }

    public void Initialise()
    {
    }

    public void RefreshScore()
    {
    }

    public void RefreshCoins()
    {
    }

    public void RefreshProgressBar() => progressRefreshes++;

    public void RefreshElementsUI(int selectedIndex) => _ = selectedIndex;

    public void UiOnGameWin() => winShown = true;

    public void UiOnGameLose() => loseShown = true;
}
