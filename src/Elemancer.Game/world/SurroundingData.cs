using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.World;

/// <summary>Root of a surroundings set: the three colours the level's platforms and trees take.</summary>
public sealed class SurroundingData : Component
{
    public ColorRgba PlatformGrassColor = ColorRgba.FromBytes(112, 200, 72);
    public ColorRgba PlatformDirtColor = ColorRgba.FromBytes(134, 90, 58);
    public ColorRgba TreeLeavesColor = ColorRgba.FromBytes(62, 160, 70);
}
