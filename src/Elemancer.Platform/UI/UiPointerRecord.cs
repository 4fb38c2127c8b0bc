using System.Numerics;

namespace Elemancer.Platform.UI;

/// <summary>A pointer-event record of the UI: the screen point a hit test asks about, made for one event system.</summary>
public sealed class UiPointerRecord
{
    public UiPointerRecord(UiEventSystem? eventSystem, Vector2 position)
    {
        EventSystem = eventSystem;
        Position = position;
    }

    public UiEventSystem? EventSystem { get; }

    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; set; }
}
