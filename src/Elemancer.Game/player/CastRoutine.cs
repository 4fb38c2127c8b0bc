using System.Collections;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Game.Player;

/// <summary>
/// The mage's cast as a timed routine that can be run again: its first pass readies the cast, then it
/// waits for the end of the frame and lets the cast clip play. A cast per tap so makes no garbage.
/// </summary>
internal sealed class CastRoutine(PlayerController player) : IEnumerator
{
    private int step;

    /// <summary>Started and not yet run to its end (a routine stopped midway stays so, and is not reused).</summary>
    public bool IsRunning { get; private set; }

    public object? Current => step == 1 ? Wait.EndOfFrame : null;

    /// <summary>Ready to run from the start.</summary>
    public void Restart()
    {
        step = 0;
        IsRunning = true;
    }

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                player.BeginCast();
                return true;
            case 1:
                step = 2;
                player.ReleaseCast();
                IsRunning = false;
                return false;
            default:
                IsRunning = false;
                return false;
        }
    }

    public void Reset() => Restart();
}
