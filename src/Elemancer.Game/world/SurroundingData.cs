using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Game.World;

/// <summary>Root of a surroundings set: the three colours the level's platforms and trees take.</summary>
public sealed class SurroundingData : Component
{
    public Vector4 PlatformGrassColor = new(0.45f, 0.78f, 0.32f, 1f);
    public Vector4 PlatformDirtColor = new(0.55f, 0.38f, 0.24f, 1f);
    public Vector4 TreeLeavesColor = new(0.30f, 0.65f, 0.28f, 1f);
}
