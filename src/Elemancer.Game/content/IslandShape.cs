namespace Elemancer.Game.Content;

/// <summary>The outline of one play island of a layout.</summary>
public enum IslandShape
{
    /// <summary>The usual round island.</summary>
    Round,

    /// <summary>A smaller round island: less room between the enemies and the mage.</summary>
    Small,

    /// <summary>A long strip about two units wide: enemies come in single file, and a push to the side throws them off.</summary>
    Bridge,
}
