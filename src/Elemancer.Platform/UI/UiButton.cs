using Elemancer.Platform.Events;

namespace Elemancer.Platform.UI;

/// <summary>A button: raises <see cref="Clicked"/> once per click.</summary>
public sealed class UiButton : UiClickable
{
    public WiredEvent Clicked { get; private set; } = new();

    private protected override void OnClick() => Clicked.Invoke();
}
