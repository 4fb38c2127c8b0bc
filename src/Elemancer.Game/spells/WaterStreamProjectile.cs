namespace Elemancer.Game.Spells;

/// <summary>A jet of water from the hand: it pushes every enemy it passes back along its facing, and wets it.</summary>
public sealed class WaterStreamProjectile : StreamPushProjectile
{
}
