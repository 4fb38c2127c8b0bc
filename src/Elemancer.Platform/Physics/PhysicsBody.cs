using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Physics;

/// <summary>
/// A rigid body: the colliders on its object and on descendants without a body of their own move with it.
/// Code that moves the object moves the body; a simulated body writes its pose back to the object. The body
/// leaves the simulation while its object is inactive or the component disabled, keeping its velocities,
/// so a velocity change given meanwhile takes effect when it comes back.
/// </summary>
public sealed class PhysicsBody : Component
{
    private readonly BodyState state = new();
    private float mass = 1f;
    private bool affectedByGravity = true;
    private bool kinematic;
    private MotionLock motionLock;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float linearDamping = 0.002f;
    private float angularDamping = 0.005f;
    private float friction = 0.2f;
    private float restitution;
    private bool continuousCollision;

    /// <summary>Mass in kilograms (spread over the solid colliders; triggers weigh nothing).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
            state.World?.RefreshMass(this);
        }
    }

    public bool AffectedByGravity
    {
        get => affectedByGravity;
        set
        {
            affectedByGravity = value;
            state.World?.ApplySettings(this);
        }
    }

    /// <summary>Moved only by code (its velocity or its object's pose); pushes dynamic bodies but is never pushed.</summary>
    public bool Kinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
            {
                return;
            }

            kinematic = value;
            state.World?.ApplySettings(this);
        }
    }

    public MotionLock Lock
    {
        get => motionLock;
        set
        {
            motionLock = value;
            state.World?.ApplySettings(this);
        }
    }

    /// <summary>Fraction of the linear velocity lost per physics step, 0 to 1.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = Math.Clamp(value, 0f, 1f);
            state.World?.ApplySettings(this);
        }
    }

    /// <summary>Fraction of the angular velocity lost per physics step, 0 to 1.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = Math.Clamp(value, 0f, 1f);
            state.World?.ApplySettings(this);
        }
    }

    /// <summary>Friction coefficient (the larger of the two bodies' values applies to a contact).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Max(0f, value);
            state.World?.ApplySettings(this);
        }
    }

    /// <summary>Bounciness, 0 to 1.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = Math.Clamp(value, 0f, 1f);
            state.World?.ApplySettings(this);
        }
    }

    /// <summary>Sweeps fast bodies so they do not pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            state.World?.ApplySettings(this);
        }
    }

    /// <summary>
    /// Whether trigger and collision reports of colliders on descendant objects also reach this body's own
    /// object (true unless changed); the collider's own object always hears them.
    /// </summary>
    public bool ReceivesChildContacts { get; set; } = true;

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => state.Body is { } b ? b.Velocity.ToNumerics() : velocity;
        set
        {
            velocity = value;
            if (state.Body is { } b)
            {
                b.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => state.Body is { } b ? b.AngularVelocity.ToNumerics() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (state.Body is { } b)
            {
                b.AngularVelocity = value.ToJ();
            }
        }
    }

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsInWorld => state.InWorld;

    /// <summary>World position of the body as the simulation has it (the object's position when not simulated).</summary>
    public Vector3 Position => state.Body is { } b ? b.Position.ToNumerics() : Transform.Position;

    public Quaternion Rotation => state.Body is { } b ? b.Orientation.ToNumerics() : Transform.Rotation;

    /// <summary>Adds <paramref name="change"/> to the velocity whatever the mass (no effect on kinematic bodies).</summary>
    public void ChangeVelocity(Vector3 change)
    {
        if (kinematic || !IsFinite(change))
        {
            return;
        }

        Velocity += change;
    }

    /// <summary>Adds <paramref name="change"/> (radians per second) to the angular velocity whatever the inertia.</summary>
    public void ChangeAngularVelocity(Vector3 change)
    {
        if (kinematic || !IsFinite(change))
        {
            return;
        }

        AngularVelocity += change;
    }

    /// <summary>
    /// A blast's velocity change: <paramref name="strength"/> at the centre falling off linearly to nothing at
    /// <paramref name="radius"/> (no falloff when the radius is not positive), directed away from the point
    /// <paramref name="upwardModifier"/> units below the centre, which lifts what it throws.
    /// </summary>
    public void ChangeVelocityByExplosion(float strength, Vector3 centre, float radius, float upwardModifier = 0f)
    {
        if (kinematic)
        {
            return;
        }

        var position = Position;
        float distance = Vector3.Distance(position, centre);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance >= radius)
            {
                return;
            }

            falloff = 1f - (distance / radius);
        }

        var away = position - (centre - new Vector3(0f, upwardModifier, 0f));
        float length = away.Length();
        var direction = length > 1e-6f ? away / length : Rotations.Up;
        ChangeVelocity(direction * (strength * falloff));
    }

    /// <summary>Wakes the body if the simulation let it sleep.</summary>
    public void WakeUp() => state.Body?.SetActivationState(true);

    internal BodyState State => state;

    internal Vector3 StoredVelocity
    {
        get => velocity;
        set => velocity = value;
    }

    internal Vector3 StoredAngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    protected internal override void OnEnabled() => Engine.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisabled() => state.World?.Unregister(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
