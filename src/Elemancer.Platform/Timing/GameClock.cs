namespace Elemancer.Platform.Timing;

/// <summary>
/// The engine's clocks. Game time is scaled by <see cref="TimeScale"/>; real time is not. Inside a physics
/// step <see cref="DeltaTime"/> reads the fixed step, as movement code written for either hook expects.
/// </summary>
public sealed class GameClock
{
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
}
