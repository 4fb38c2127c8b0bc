/*
 * Collects the trigger and collision callbacks of one object as text, in the order they arrive, so
 * tests can compare whole sequences.
 */
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Physics;

/// <summary>Writes every contact report its object receives into a journal, as "enter:other", "exit:other", "hit:other".</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Journal { get; } = [];

    /// <summary>
    /// Filled only by collisions, so an index here matches the "hit:" entries, not positions in the
    /// whole Journal.
    /// </summary>
    public List<Collision> Collisions { get; } = [];

    public int Count(string entry) => Journal.FindAll(e => e == entry).Count;

    protected internal override void OnTriggerEntered(Collider other) => Journal.Add($"enter:{other.Name}");

    protected internal override void OnTriggerExited(Collider other) => Journal.Add($"exit:{other.Name}");

    protected internal override void OnCollided(Collision collision)
    {
        Journal.Add($"hit:{collision.OtherObject.Name}");
        Collisions.Add(collision);
    }
}
