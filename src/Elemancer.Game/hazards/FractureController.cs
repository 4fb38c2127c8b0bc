using System.Numerics;
using Elemancer.Game.Spells;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Tweening;

namespace Elemancer.Game.Hazards;

/// <summary>
/// A breakable prop: any spell swaps its intact model for the broken one, whose fragments are bodies of
/// their own; an air spell also lifts the fragments and whirls them round the prop before they drop.
/// </summary>
public class FractureController : Component
{
    /// <summary>The intact model.</summary>
    public SceneObject? deactivate;

    /// <summary>The broken model.</summary>
    public SceneObject? activate;

    /// <summary>Parent of the fragments: each direct child is one, with its own body.</summary>
    public Transform? fracturesHolder;
    public float intAttractionSmoothing = 5f;
    public float liftDuration = 0.5f;
    public float liftHeight = 2.5f;
    public float spinRadius = 0.1f;

    /// <summary>Degrees per second.</summary>
    public float spinSpeed = 1080f;

    /// <summary>True once the intact model has been swapped out.</summary>
    public bool IsBroken => activate is not null && activate.ActiveSelf && (deactivate is null || !deactivate.ActiveSelf);

    /// <summary>Starts every fragment's whirl, in child order.</summary>
    protected void StartAirSpin()
    {
        if (fracturesHolder is null)
        {
            return;
        }

        for (int i = 0; i < fracturesHolder.ChildCount; i++)
        {
            StartWhirl(fracturesHolder.GetChild(i));
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!SpellContact.IsSpell(other))
        {
            return;
        }

        activate?.SetActive(true);
        deactivate?.SetActive(false);
        var obj = other.SceneObject;
        var parent = obj.Transform.Parent;
        if (obj.Get<AirProjectile>() is not null || (parent is not null && parent.SceneObject.Get<AirProjectile>() is not null))
        {
            StartAirSpin();
        }
    }

    private void StartWhirl(Transform fragment)
    {
        var startPosition = fragment.Position;
        Tween.MoveY(fragment, startPosition.Y + liftHeight, liftDuration)
            .OnProgress(() => Whirl(fragment, startPosition))
            .OnComplete(() => Drop(fragment, startPosition));
    }

    private void Whirl(Transform fragment, Vector3 startPosition)
    {
        if (!fragment.Exists() || !SceneObject.Exists())
        {
            return;
        }

        LiftSpin.Step(Transform, fragment, startPosition, intAttractionSmoothing, spinSpeed, spinRadius, Engine.Time.FrameDeltaTime);
    }

    private static void Drop(Transform fragment, Vector3 startPosition)
    {
        if (!fragment.Exists())
        {
            return;
        }

        var body = fragment.SceneObject.Get<PhysicsBody>();
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
        }

        fragment.Position = new Vector3(startPosition.X, fragment.Position.Y, startPosition.Z);
    }
}
