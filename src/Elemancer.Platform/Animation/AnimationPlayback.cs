/*
 * Keeps the enabled animation state machines in a list and advances them in registration order.
 * Each machine stores its own list index in PlaybackSlot, so registering and unregistering need no
 * search. Unregistering leaves a null hole, and compaction after the frame's pass or a scene
 * unload closes the holes and renumbers the slots.
 */
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Animation;

/// <summary>
/// Advances every enabled animation state machine once per frame, after the frame's routines and tweens
/// and before the after-frame hooks, so the late phase (the camera) sees each frame's final pose and
/// animation events run between frames.
/// </summary>
public sealed class AnimationPlayback : IEngineSystem
{
    private readonly List<AnimationStateMachine?> machines = [];
    private int holes;

    public SystemPhase Phase => SystemPhase.BeforeAfterFrame;

    public int Count => machines.Count - holes;

    public void Run(Engine engine, float deltaSeconds)
    {
        // The count is fixed here, so a machine registered during the pass first advances next
        // frame.
        int count = machines.Count;
        for (int i = 0; i < count; i++)
        {
            var m = machines[i];
            if (m is null)
            {
                continue;
            }

            try
            {
                m.Advance(deltaSeconds);
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, $"animation of {m.DisplayName}");
            }
        }

        Compact();
    }

    public void OnSceneUnloaded(Engine engine) => Compact();

    internal void Register(AnimationStateMachine machine)
    {
        int slot = machine.PlaybackSlot;
        // The slot number alone proves nothing; the entry there must be this very machine.
        if (slot >= 0 && slot < machines.Count && ReferenceEquals(machines[slot], machine))
        {
            return;
        }

        machine.PlaybackSlot = machines.Count;
        machines.Add(machine);
    }

    internal void Unregister(AnimationStateMachine machine)
    {
        int slot = machine.PlaybackSlot;
        if (slot < 0 || slot >= machines.Count || !ReferenceEquals(machines[slot], machine))
        {
            return;
        }

        // Removing the entry would shift later machines under a running pass and falsify their
        // slots.
        machines[slot] = null;
        machine.PlaybackSlot = -1;
        holes++;
    }

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        // Keeps order: [A, null, C] becomes [A, C], with C's slot going from 2 to 1.
        int write = 0;
        for (int read = 0; read < machines.Count; read++)
        {
            var m = machines[read];
            if (m is null)
            {
                continue;
            }

            m.PlaybackSlot = write;
            machines[write++] = m;
        }

        machines.RemoveRange(write, machines.Count - write);
        holes = 0;
    }
}
