using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;

namespace Elemancer.Game.Player;

/// <summary>
/// The hand effects of the spells the mage has chosen, one copy per effect template, kept under the hand:
/// choosing a spell hides the shown effect and shows the chosen one's from the start of its run, so
/// switching spells back and forth makes no new copies.
/// </summary>
internal sealed class HandIdleEffects : IInstanceCopy
{
    private readonly Dictionary<SceneObject, SceneObject> copies = [];

    /// <summary>Copies made so far (a copy destroyed with its hand is made again on its next showing).</summary>
    public int CopyCount => copies.Count;

    /// <summary>Shows <paramref name="template"/>'s effect at <paramref name="anchor"/>, as a fresh copy would start there.</summary>
    public SceneObject Show(SceneObject template, Transform anchor)
    {
        if (copies.TryGetValue(template, out var copy) && copy.Exists())
        {
            // The hand may have changed since (the view from the eyes has hands of its own).
            if (!ReferenceEquals(copy.Transform.Parent, anchor))
            {
                copy.Transform.SetParent(anchor, keepWorldPose: false);
            }

            copy.Transform.Position = anchor.Position;
            copy.Transform.Rotation = anchor.Rotation;
            copy.SetActive(true);

            // Shown again, the effect starts over: nothing of its last showing is left in the hand.
            var particles = copy.Get<ParticleSystem>();
            if (particles is not null)
            {
                particles.Stop(withChildren: true, ParticleStopMode.StopEmittingAndClear);
                particles.Play(withChildren: true);
            }

            return copy;
        }

        // Gone with the mage at the end of a level, the copy is renewed for the next level's mage.
        copy = SceneObject.InstantiateReusing(template, anchor.Position, anchor.Rotation, anchor);
        copies[template] = copy;
        return copy;
    }

    /// <summary>Makes <paramref name="template"/>'s effect now, hidden at <paramref name="anchor"/>, so its first showing makes no copy.</summary>
    public void Prepare(SceneObject template, Transform anchor)
    {
        if (copies.TryGetValue(template, out var copy) && copy.Exists())
        {
            return;
        }

        copy = SceneObject.InstantiateReusing(template, anchor.Position, anchor.Rotation, anchor);
        copy.SetActive(false);
        copies[template] = copy;
    }

    // A copied mage keeps its own effects, never the original's.
    public object CopyForInstance(Func<object?, object?> remap) => new HandIdleEffects();
}
