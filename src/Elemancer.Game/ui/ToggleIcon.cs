using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>Shows one picture beside a switch while it is on and another while it is off (the muted speaker).</summary>
public sealed class ToggleIcon : Component
{
    public UiToggle? toggle;
    public UiImage? image;
    public UiSprite? onSprite;
    public UiSprite? offSprite;

    /// <summary>Puts a <see cref="ToggleIcon"/> on the icon object <paramref name="icon"/> for <paramref name="toggle"/>.</summary>
    public static ToggleIcon Add(UiToggle toggle, Transform icon, UiSprite on, UiSprite off)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        ArgumentNullException.ThrowIfNull(icon);
        var swap = icon.SceneObject.Add<ToggleIcon>();
        swap.toggle = toggle;
        swap.image = icon.SceneObject.Get<UiImage>();
        swap.onSprite = on;
        swap.offSprite = off;
        swap.Refresh();
        return swap;
    }

    // Switches also change quietly (set from stored settings), so the picture follows the value, not the event.
    protected override void OnAfterFrame() => Refresh();

    private void Refresh()
    {
        if (toggle is null || image is null)
        {
            return;
        }

        var wanted = toggle.IsOn ? onSprite : offSprite;
        if (!ReferenceEquals(image.Sprite, wanted))
        {
            image.Sprite = wanted;
        }
    }
}
