namespace Elemancer.Game.Player;

/// <summary>What the mage needs of a held stream: whether a drag steers it, and how to end it.</summary>
public interface IContinuousSpell
{
    /// <summary>True when a horizontal drag turns the mage while the stream lasts.</summary>
    bool canSteer { get; }

    /// <summary>Ends the stream.</summary>
    void Stop();
}
