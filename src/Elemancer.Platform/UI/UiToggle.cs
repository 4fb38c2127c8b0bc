using Elemancer.Platform.Core;
using Elemancer.Platform.Events;

namespace Elemancer.Platform.UI;

/// <summary>
/// An on/off switch. A click flips it; every change of <see cref="IsOn"/> (by click or by code) raises
/// <see cref="ValueChanged"/> with the new value. <see cref="Mark"/>, when set, is shown exactly while on.
/// </summary>
public sealed class UiToggle : UiClickable
{
    private bool isOn;

    public WiredEvent<bool> ValueChanged { get; private set; } = new();

    /// <summary>The object shown while the switch is on (a check mark or a knob).</summary>
    public SceneObject? Mark { get; set; }

    /// <summary>The object shown while the switch is off (optional).</summary>
    public SceneObject? OffMark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            ShowMarks();
            ValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetQuietly(bool value)
    {
        isOn = value;
        ShowMarks();
    }

    protected internal override void OnCreated() => ShowMarks();

    private protected override void OnClick() => IsOn = !isOn;

    private void ShowMarks()
    {
        if (Mark is not null && !Mark.IsDestroyed && Mark.ActiveSelf != isOn)
        {
            Mark.SetActive(isOn);
        }

        if (OffMark is not null && !OffMark.IsDestroyed && OffMark.ActiveSelf == isOn)
        {
            OffMark.SetActive(!isOn);
        }
    }
}
