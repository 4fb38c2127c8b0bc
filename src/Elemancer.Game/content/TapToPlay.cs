using System.Numerics;
using Elemancer.Game.UI;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Content;

/// <summary>
/// Makes the start screen's "TAP TO PLAY" true: a tap anywhere on the start panel that is not on a control
/// of its own presses START. The panel itself becomes the catch-all: taps on its pictures and words fall
/// through to it, while the start button, the switches and other buttons keep their taps.
/// </summary>
public static class TapToPlay
{
    /// <summary>
    /// Wires <paramref name="startPanel"/> to press <paramref name="startButton"/>; taps on each of
    /// <paramref name="quietAreas"/> (a box of switches, say) do nothing, so a near miss never starts the level.
    /// </summary>
    public static UiButton Wire(Transform startPanel, UiButton startButton, params UiRect[] quietAreas)
    {
        ArgumentNullException.ThrowIfNull(startPanel);
        ArgumentNullException.ThrowIfNull(startButton);
        var rect = startPanel.SceneObject.Get<UiRect>() ?? throw new ArgumentException("the start panel has no rectangle", nameof(startPanel));

        // Clear, so it shows nothing; it exists to be hit where nothing else on the panel is.
        var catchAll = UiFactory.Panel(rect, Vector4.Zero, 0f);
        startPanel.SceneObject.Add<TapToPlayCatcher>().area = catchAll;
        var catcher = startPanel.SceneObject.Add<UiButton>();
        catcher.Clicked.AddAuthored(startButton, static b => b.Click());

        foreach (var area in quietAreas)
        {
            area.SceneObject.Add<UiButton>();
        }

        return catcher;
    }
}
