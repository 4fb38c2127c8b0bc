namespace Elemancer.Game.Enemies;

/// <summary>The air enemy; its element is all in its template's data.</summary>
public sealed class AirEnemy : ElementalEnemy
{
}
