using Elemancer.Platform.Core;

namespace Elemancer.Platform.Scheduling;

/// <summary>
/// A handle to a timed routine; hand it to <see cref="Component.StopRoutine"/> to end it early. The runner
/// reuses a routine's record once the routine has ended, so a handle kept past that reads its routine as
/// done, stops nothing and is waited on by nobody: it never reaches the routine that took the record over.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineState? state;
    private readonly int life;

    internal Routine(RoutineState state)
    {
        this.state = state;
        life = state.Life;
        Owner = state.Owner;
    }

    /// <summary>The component that started the routine (null for a handle to no routine).</summary>
    public Component? Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone => Live is not { IsDone: false };

    /// <summary>The routine's record while it is still this routine's.</summary>
    internal RoutineState? Live => state is not null && state.Life == life ? state : null;

    public bool Equals(Routine other) => ReferenceEquals(state, other.state) && life == other.life;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(state, life);

    public static bool operator ==(Routine left, Routine right) => left.Equals(right);

    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);
}
