using Elemancer.Platform.Core;

namespace Elemancer.Platform.UI;

/// <summary>
/// Something a tap on its object's elements (or its children's) acts on: a button or a toggle. A click is
/// a press and a release over the same clickable; releasing elsewhere cancels it.
/// </summary>
public abstract class UiClickable : Component
{
    /// <summary>Whether taps act on it; off, taps on it still stay with the interface.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer that went down on it is held (the painter shades it).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether it can take a click now.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled;

    /// <summary>Acts as if clicked (content scripts and keyboard shortcuts use it); does nothing when it cannot take clicks.</summary>
    public void Click()
    {
        if (CanClick)
        {
            OnClick();
        }
    }

    private protected abstract void OnClick();

    protected internal override void OnDisabled() => IsPressed = false;
}
