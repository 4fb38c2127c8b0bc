namespace Elemancer.Game.Spells;

/// <summary>A gust from the hand: it pushes every enemy it passes back along its facing.</summary>
public sealed class AirStreamProjectile : StreamPushProjectile
{
}
