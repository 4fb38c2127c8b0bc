using Elemancer.Platform.Core;

namespace Elemancer.Game.World;

/// <summary>Kept on palette texture objects for the content tools; it does nothing while the game runs.</summary>
public sealed class PalleteTextureGenerator : Component
{
}
