namespace Elemancer.Platform.Physics;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum TriggerHits
{
    /// <summary>As <see cref="PhysicsWorld.QueriesSeeTriggers"/> says.</summary>
    Default,
    Ignore,
    Include,
}
