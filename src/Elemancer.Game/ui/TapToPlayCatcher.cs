using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// The start screen's catch-all for "TAP TO PLAY": it takes taps only until the run has begun, however it
/// began, so a start panel still on screen during play never swallows the taps meant for the scene.
/// </summary>
public sealed class TapToPlayCatcher : Component
{
    public UiPanel? area;

    protected override void OnFrame()
    {
        var game = GameManager.Instance;
        bool waiting = game is not null && !game.gameIsAvtive && !game.gameWon && !game.gameLose;
        if (area is not null && area.TakesPointerHits != waiting)
        {
            area.TakesPointerHits = waiting;
        }
    }
}
