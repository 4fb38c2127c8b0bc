namespace Elemancer.Platform.Hosting;

/// <summary>What one recorded input between two frames was.</summary>
public enum RecordedInputKind : byte
{
    Press,
    Move,
    Release,

    /// <summary>A number key 1–9 (<see cref="RecordedInput.Number"/>).</summary>
    NumberKey,

    /// <summary>The host paused (<see cref="RecordedInput.Number"/> 1) or resumed (0).</summary>
    Pause,
}
