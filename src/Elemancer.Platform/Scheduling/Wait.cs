namespace Elemancer.Platform.Scheduling;

/// <summary>
/// What a timed routine yields to wait. Yielding null waits for the next frame; yielding another
/// <see cref="System.Collections.IEnumerator"/> runs it to its end first; yielding a <see cref="Routine"/>
/// waits until that routine has finished.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Resumes after the frame's after-frame hooks, before the frame ends.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resumes right after the next physics step and its contacts.</summary>
    public static Wait NextPhysicsStep { get; } = new PhysicsStepWait();

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed (unaffected by the time scale).</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    /// <summary>Resumes on the first frame the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    /// <summary>Resumes on the first frame the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);

    internal sealed class EndOfFrameWait : Wait
    {
    }

    internal sealed class PhysicsStepWait : Wait
    {
    }

    internal sealed class SecondsWait(float seconds, bool real) : Wait
    {
        public float Duration { get; } = seconds;

        public bool Real { get; } = real;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool expected) : Wait
    {
        public bool IsMet() => condition() == expected;
    }
}
