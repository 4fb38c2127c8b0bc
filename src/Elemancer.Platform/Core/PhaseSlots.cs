namespace Elemancer.Platform.Core;

/// <summary>
/// Where a component sits in each per-step phase list, or -1 when it is in none. A value type on purpose:
/// a component copied from a template gets its own slots with the member-wise copy, so resetting or removing
/// one copy can never touch the slots of its template or its siblings.
/// </summary>
internal struct PhaseSlots
{
    // Stored one up so that the default value means "in no list".
    private int physics;
    private int frame;
    private int afterFrame;

    public int this[int phase]
    {
        readonly get => phase switch
        {
            0 => physics - 1,
            1 => frame - 1,
            2 => afterFrame - 1,
            _ => throw new ArgumentOutOfRangeException(nameof(phase)),
        };
        set
        {
            switch (phase)
            {
                case 0:
                    physics = value + 1;
                    break;
                case 1:
                    frame = value + 1;
                    break;
                case 2:
                    afterFrame = value + 1;
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(phase));
            }
        }
    }
}
