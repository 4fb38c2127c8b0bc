using System.Numerics;

namespace Elemancer.Platform.Hosting;

/// <summary>One input the host gave the engine between two frames: a pointer edge or move, a key, a pause.</summary>
public readonly record struct RecordedInput(RecordedInputKind Kind, Vector2 Position, int Number = 0);
