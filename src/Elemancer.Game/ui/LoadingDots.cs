using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>A chase of light round its child dots (a spinner), in real time so it runs whatever the game clock does.</summary>
public sealed class LoadingDots : Component
{
    /// <summary>Steps of the chase per second.</summary>
    public float stepsPerSecond = 10f;

    protected override void OnFrame()
    {
        var t = Transform;
        int n = t.ChildCount;
        if (n == 0)
        {
            return;
        }

        int lit = (int)(Engine.Time.RealTime * stepsPerSecond) % n;
        for (int i = 0; i < n; i++)
        {
            var image = t.GetChild(i).SceneObject.Get<UiImage>();
            if (image is not null)
            {
                // The lit dot and a fading tail behind it.
                int behind = (lit - i + n) % n;
                var c = image.Color;
                image.Color = c with { W = behind < 4 ? 1f - (behind * 0.22f) : 0.25f };
            }
        }
    }
}
