using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>Moves its element by <see cref="Yoffset"/> once, on screens whose safe area does not start at the bottom edge.</summary>
public sealed class ChangeUiElementYIfNotch : Component
{
    public float Yoffset;

    private Vector4 safeArea;
    private UiRect? rectTransform;

    protected override void OnFirstFrame()
    {
        rectTransform = Get<UiRect>();
        safeArea = Engine.Screen.SafeArea;
        if (safeArea.Y != 0f && rectTransform is not null)
        {
            rectTransform.AnchoredPosition += new Vector2(0f, Yoffset);
        }
    }
}
