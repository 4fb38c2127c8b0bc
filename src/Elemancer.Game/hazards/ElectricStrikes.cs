using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;

namespace Elemancer.Game.Hazards;

/// <summary>
/// The arc and the sparks the coil and the wire put on each enemy they shock. Both are renewed from the ones
/// that ended instead of copied anew: nothing keeps them past their end (callers only use them right away).
/// </summary>
public static class ElectricStrikes
{
    // As many as one shock of a crowded segment strikes at once.
    private const int StrikesKeptReady = 6;

    /// <summary>
    /// Copies of the arc and the sparks made while the level loads, enough for one shock of a whole segment,
    /// so strikes in play renew them rather than copy.
    /// </summary>
    public static void KeepReady(Engine engine, SceneObject? arcTemplate, ParticleSystem? sparksTemplate)
    {
        if (arcTemplate is not null)
        {
            engine.KeepCopiesReady(arcTemplate, StrikesKeptReady);
        }

        if (sparksTemplate is not null)
        {
            engine.KeepCopiesReady(sparksTemplate.SceneObject, StrikesKeptReady);
        }
    }

    /// <summary>
    /// An arc from <paramref name="start"/> (created under it) to <paramref name="end"/>, whose line is removed
    /// after <paramref name="lifetime"/> seconds; null when there is no template or no line in it.
    /// </summary>
    public static Electric? Arc(SceneObject? arcTemplate, Transform start, Transform? end, float lifetime)
    {
        if (arcTemplate is null)
        {
            return null;
        }

        var arc = SceneObject.InstantiateReusing(arcTemplate, start.Position, Quaternion.Identity, start);
        var electric = arc.Get<Electric>() ?? arc.FindInDescendants<Electric>(includeInactive: true);
        if (electric is null)
        {
            return null;
        }

        electric.transformPointA = start;
        electric.transformPointB = end;

        // The whole arc goes at once (its line takes the root with it anyway), so it is whole to be renewed.
        arc.Destroy(lifetime);
        return electric;
    }

    /// <summary>The spark effect on <paramref name="at"/> (under it), gone once it has played out.</summary>
    public static ParticleSystem? Sparks(ParticleSystem? template, Transform? at)
    {
        if (template is null || !at.Exists())
        {
            return null;
        }

        var sparks = SceneObject.InstantiateReusing(template, at.Position, Quaternion.Identity, at);
        sparks.StopAction = ParticleStopAction.Destroy;
        return sparks;
    }
}
