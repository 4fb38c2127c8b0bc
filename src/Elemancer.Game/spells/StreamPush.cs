using Elemancer.Game.Enemies;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Spells;

/// <summary>
/// The pushes of a stream spell: each enemy it pushes is held back along the spell's facing, set again at
/// every physics step, until its time is up (then it walks again), until it or its body is gone, or, for a
/// held stream, until the stream stops. The spell keeps the list and runs it from its own physics-step
/// hook, so a hit starts no routine and makes nothing; they end with the spell as a routine of it would.
/// </summary>
internal static class StreamPush
{
    /// <summary>Starts pushing <paramref name="target"/>; its first push is at once.</summary>
    /// <param name="seconds">How long the push lasts; infinity for as long as the stream is held.</param>
    /// <param name="stopping">The held stream is being let go already.</param>
    public static void Begin(List<Pushed> pushes, ElementalProjectile spell, ElementalEnemy target, float pushSpeed, double seconds, bool stopping)
    {
        target.StopMoving();
        var push = new Pushed(target, spell.Engine.Time.Time, seconds, spell.Engine.Time.Time);
        if (Push(ref push, spell, pushSpeed, stopping))
        {
            pushes.Add(push);
        }
    }

    /// <summary>One physics step of every push; <paramref name="stopping"/> ends them all (a held stream let go).</summary>
    public static void Step(List<Pushed> pushes, ElementalProjectile spell, float pushSpeed, bool stopping)
    {
        double now = spell.Engine.Time.Time;
        for (int i = pushes.Count - 1; i >= 0; i--)
        {
            var push = pushes[i];
            if (Push(ref push, spell, pushSpeed, stopping))
            {
                // Each step decides by the time after the step before, as a push waiting for the next step did.
                push.SeenAt = now;
                pushes[i] = push;
            }
            else
            {
                pushes.RemoveAt(i);
            }
        }
    }

    // True while the push goes on.
    private static bool Push(ref Pushed push, ElementalProjectile spell, float pushSpeed, bool stopping)
    {
        var target = push.Target;
        if (stopping || push.SeenAt - push.Start >= push.Seconds)
        {
            if (target.Exists() && target.isAlive)
            {
                target.StartMoving();
            }

            return false;
        }

        // A destroyed enemy is not restarted.
        if (!target.Exists() || !target.rb.Exists())
        {
            return false;
        }

        target.rb.Velocity = spell.Transform.Forward * pushSpeed;
        return true;
    }

    /// <summary>One enemy being pushed: since when, for how long, and the time its next step decides by.</summary>
    internal record struct Pushed(ElementalEnemy Target, double Start, double Seconds, double SeenAt);
}
