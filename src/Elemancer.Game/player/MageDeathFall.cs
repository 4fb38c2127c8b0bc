using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Player;

/// <summary>
/// The mage's model keels over backwards where it stood when an enemy's blow lands, so the loss reads
/// before the failed panel comes in. Only the look: the model has already been left behind by the root.
/// </summary>
public sealed class MageDeathFall : Component
{
    /// <summary>The visible model that falls (its pivot is at the feet).</summary>
    public Transform? model;

    public float fallDegrees = 82f;
    public float fallSeconds = 0.55f;

    public void Play()
    {
        if (!model.Exists())
        {
            return;
        }

        // Tipping about its own right axis, top first away from the enemy it faces.
        var fallen = model.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -fallDegrees * (float.Pi / 180f));
        Tween.Rotate(model, fallen, fallSeconds).WithEasing(Ease.QuadraticIn);
    }
}
