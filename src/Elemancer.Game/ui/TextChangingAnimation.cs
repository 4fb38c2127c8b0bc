using System.Collections;
using Elemancer.Platform.Core;
using Elemancer.Platform.Scheduling;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>Shows its texts one after another, <see cref="Delay"/> seconds of real time each, from the first on every enable.</summary>
public sealed class TextChangingAnimation : Component
{
    public UiLabel? textToAnimate;
    internal float Delay = 2f;
    internal string[] TextsToDisplay = [];

    protected override void OnEnabled() => StartRoutine(Cycle());

    protected override void OnDisabled() => StopAllRoutines();

    private IEnumerator Cycle()
    {
        // Real time: the hints keep turning while the game is paused.
        var wait = Wait.RealSeconds(Delay);
        int i = 0;
        while (true)
        {
            if (textToAnimate is not null && TextsToDisplay.Length > 0)
            {
                textToAnimate.Text = TextsToDisplay[i % TextsToDisplay.Length];
                i = (i + 1) % TextsToDisplay.Length;
            }

            yield return wait;
        }
    }
}
