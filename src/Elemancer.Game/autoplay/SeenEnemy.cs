using System.Numerics;
using Elemancer.Game.Enemies;

namespace Elemancer.Game.Autoplay;

/// <summary>
/// One enemy as the bot saw it a reaction time ago: where it stood, how it was walking (judged from where it
/// stood a moment before) and whether it dripped. Its element is its look, so its kind is public too.
/// </summary>
internal readonly record struct SeenEnemy(ElementalEnemy Enemy, Vector3 At, Vector3 Velocity, bool Wet)
{
    /// <summary>Its element, as its colour and shape show it.</summary>
    public Type Kind => Enemy.GetType();

    /// <summary>Where it will stand <paramref name="seconds"/> after it was seen, walking on as it walked.</summary>
    public Vector3 Ahead(float seconds) => At + (Velocity * seconds);
}
