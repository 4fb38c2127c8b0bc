namespace Elemancer.Game.Verify;

/// <summary>How one play of a catalogue entry ended.</summary>
public enum EntryOutcome
{
    Won,
    Lost,

    /// <summary>The run was still going when its time limit ran out (or never started).</summary>
    TimedOut,

    /// <summary>A frame threw out of the engine; the run stopped there.</summary>
    Crashed,
}
