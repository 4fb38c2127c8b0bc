using Elemancer.Platform.Core;

namespace Elemancer.Game.Flow;

/// <summary>Marks the root of the platform piece that carries a segment; it is removed once the mage has left it.</summary>
public sealed class PlatformHolder : Component
{
}
