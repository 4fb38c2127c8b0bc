namespace Elemancer.Game.Enemies;

/// <summary>The fire enemy; its element is all in its template's data.</summary>
public sealed class FireEnemy : ElementalEnemy
{
}
