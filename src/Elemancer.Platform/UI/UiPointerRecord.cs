using System.Numerics;

namespace Elemancer.Platform.UI;

/// <summary>A pointer-event record of the UI: the screen point a hit test asks about, made for one event system (a kept record is pointed at each query's).</summary>
public sealed class UiPointerRecord
{
    public UiPointerRecord(UiEventSystem? eventSystem, Vector2 position)
    {
        EventSystem = eventSystem;
        Position = position;
    }

    public UiEventSystem? EventSystem { get; set; }

    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; set; }
}
