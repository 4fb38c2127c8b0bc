using System.Numerics;

namespace Elemancer.Game.Content;

/// <summary>Where a hazard stands: its kind, its position in the island's (or combination's) frame and its turn about the vertical.</summary>
public readonly record struct HazardSpot(HazardKind Kind, Vector3 At, float Yaw = 0f);
