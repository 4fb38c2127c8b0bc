/*
 * Serves the tests as a recorder: each hook adds "label.hook" to the journal, so probes given one
 * list leave a single record of the order of calls across objects.
 */
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Tests.Core;

/// <summary>A component that writes each hook it receives into a shared journal.</summary>
internal class Probe : Component
{
    /// <summary>
    /// Each probe starts with a list of its own; entries made before a test assigns another stay in
    /// the old one.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "probe";

    protected internal override void OnCreated() => Journal.Add($"{Label}.created");

    protected internal override void OnEnabled() => Journal.Add($"{Label}.enabled");

    protected internal override void OnFirstFrame() => Journal.Add($"{Label}.first");

    protected internal override void OnPhysicsStep() => Journal.Add($"{Label}.physics");

    protected internal override void OnFrame() => Journal.Add($"{Label}.frame");

    protected internal override void OnAfterFrame() => Journal.Add($"{Label}.after");

    protected internal override void OnDisabled() => Journal.Add($"{Label}.disabled");

    protected internal override void OnDestroyed() => Journal.Add($"{Label}.destroyed");

    /// <summary>
    /// Not an engine hook: tests schedule it by name through CallLater.
    /// </summary>
    public void Ping() => Journal.Add($"{Label}.ping");
}
