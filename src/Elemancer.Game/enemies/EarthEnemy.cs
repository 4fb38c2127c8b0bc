namespace Elemancer.Game.Enemies;

/// <summary>The earth enemy; its element is all in its template's data.</summary>
public sealed class EarthEnemy : ElementalEnemy
{
}
