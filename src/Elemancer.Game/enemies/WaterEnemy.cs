namespace Elemancer.Game.Enemies;

/// <summary>The water enemy; its element is all in its template's data.</summary>
public sealed class WaterEnemy : ElementalEnemy
{
}
