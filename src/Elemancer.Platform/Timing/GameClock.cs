namespace Elemancer.Platform.Timing;

/// <summary>
/// The engine's clocks. Game time is scaled by <see cref="TimeScale"/>; real time is not. Inside a physics
/// step <see cref="DeltaTime"/> reads the fixed step, as movement code written for either hook expects.
/// </summary>
public sealed class GameClock
{
    /// <summary>
    /// A due time this close ahead counts as reached. Common frame lengths (1/50 s, 1/60 s) are not exact in
    /// binary, so fifty frames of 1/50 s add up to a hair under one second; without the slack a call due at
    /// one second would wait a whole frame more. It is far below any frame, so nothing runs a frame early.
    /// </summary>
    public const double DueTolerance = 1e-4;

    private float timeScale = 1f;

    /// <summary>Game seconds since the engine started, at the start of this frame (or of this physics step).</summary>
    public double Time { get; internal set; }

    /// <summary>Game seconds this frame covers (the fixed step inside physics steps).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds this frame covers, wherever it is read.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Real seconds this frame covers.</summary>
    public float RealDeltaTime { get; internal set; }

    /// <summary>Game seconds per physics step (1/60 unless changed).</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Game time of the physics step being run (or of the last one).</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Longest stretch of game time one frame may cover; slower frames are slowed down rather than skipped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps one frame may run to catch up.</summary>
    public int MaxCatchUpSteps { get; set; } = 8;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    public long FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame { get; internal set; }

    /// <summary>The frame a wait for "the next frame" ends in: the coming one between frames, the following one inside a frame.</summary>
    internal long NextFrameNumber => InFrame ? FrameCount + 1 : FrameCount;

    internal double Accumulator { get; set; }

    /// <summary>True once game time has reached <paramref name="due"/> (within <see cref="DueTolerance"/>).</summary>
    public bool HasReached(double due) => Time + DueTolerance >= due;

    /// <summary>True once real time has reached <paramref name="due"/> (within <see cref="DueTolerance"/>).</summary>
    public bool HasReachedReal(double due) => RealTime + DueTolerance >= due;

    /// <summary>True once a countdown kept in a float has run out: the same slack for timers counted down frame by frame.</summary>
    public static bool RanOut(float remaining) => remaining <= DueTolerance;
}
