namespace Elemancer.Platform.Core;

/// <summary>
/// The components visited in one per-step phase, in the order they were enabled. Removal leaves a hole
/// that is squeezed out after the phase, so components may enable and disable each other mid-phase.
/// </summary>
internal sealed class PhaseList(int phase)
{
    private Component?[] items = new Component?[64];
    private int holes;

    public int Phase => phase;

    public int Count { get; private set; }

    /// <summary>Entries that are not holes.</summary>
    public int LiveCount => Count - holes;

    /// <summary>True when the component is in this list at the slot it records.</summary>
    public bool Holds(Component component)
    {
        int slot = component.PhaseSlots[phase];
        return slot >= 0 && slot < Count && ReferenceEquals(items[slot], component);
    }

    public Component? this[int index] => items[index];

    /// <summary>The backing store; slots at or past <see cref="Count"/> are empty. Replaced when it grows.</summary>
    public Component?[] Items => items;

    public void Add(Component component)
    {
        if (component.PhaseSlots[phase] >= 0)
        {
            return;
        }

        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        component.PhaseSlots[phase] = Count;
        items[Count++] = component;
    }

    public void Remove(Component component)
    {
        int slot = component.PhaseSlots[phase];
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        component.PhaseSlots[phase] = -1;
        holes++;
    }

    /// <summary>Squeezes out holes left by removals; never call while the phase is being walked.</summary>
    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var c = items[read];
            if (c is null)
            {
                continue;
            }

            c.PhaseSlots[phase] = write;
            items[write++] = c;
        }

        Array.Clear(items, write, Count - write);
        Count = write;
        holes = 0;
    }
}
