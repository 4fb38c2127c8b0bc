using System.Numerics;
using Elemancer.Game.Enemies;

namespace Elemancer.Game.Autoplay;

/// <summary>
/// One enemy as the bot saw it a reaction time ago: where it stood, how it was walking (judged from where it
/// stood a moment before) and whether it dripped. Its element is its look, so its kind is public too.
/// </summary>
internal readonly record struct SeenEnemy(ElementalEnemy Enemy, Vector3 At, Vector3 Velocity, bool Wet)
{
    /// <summary>The enemy as it stands this frame, its walk not judged: for players that need not wait to see.</summary>
    public static SeenEnemy Now(ElementalEnemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        return new SeenEnemy(enemy, enemy.Transform.Position, Vector3.Zero, enemy.isWet);
    }

    /// <summary>Its element, as its colour and shape show it.</summary>
    public Type Kind => Enemy.GetType();

    /// <summary>Where it will stand <paramref name="seconds"/> after it was seen, walking on as it walked.</summary>
    public Vector3 Ahead(float seconds) => At + (Velocity * seconds);
}
