using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Elemancer.Platform.Physics;

/// <summary>
/// Library bodies and shapes outlive the objects that used them: a body that leaves the world is emptied and
/// parked, and the next body or standalone collider takes it over; a collider keeps the shape it last built
/// and binds it again when its solid and scale are unchanged, and a destroyed collider leaves its shapes to the
/// next collider of the same solid and scale (the next copy of the same spell). Spells, effects and ragdolls switched on and off
/// in play so cost the library no new objects.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Emptied library bodies kept for reuse, at most (a crowd of a hundred ragdolls of six limbs fits); past
    /// that a leaving body is removed for good.
    /// </summary>
    internal const int MaxSpareBodies = 1024;

    /// <summary>
    /// Bodies parked before anything uses them, when the world first meets its engine (as the first scene
    /// loads): a level's ragdolls and spells then take parked bodies from the start instead of new ones.
    /// </summary>
    internal const int WarmBodies = 128;

    /// <summary>Shapes left by destroyed colliders kept for reuse, at most (each is a few hundred bytes).</summary>
    internal const int MaxSpareShapes = 2048;

    private readonly Stack<RigidBody> spareBodies = new();
    private readonly Dictionary<SolidKey, Stack<(RigidBodyShape Shape, ColliderOffsetShape? Offset)>> spareShapes = [];
    private int spareShapeCount;
    private BodyDefaults freshBody;

    /// <summary>Emptied library bodies waiting to be taken over.</summary>
    internal int SpareBodyCount => spareBodies.Count;

    /// <summary>Shapes of destroyed colliders waiting to be taken over.</summary>
    internal int SpareShapeCount => spareShapeCount;

    private void WarmSpareBodies()
    {
        while (spareBodies.Count < WarmBodies)
        {
            ParkBody(CreateBody());
        }
    }

    /// <summary>A parked body, or a new one; either way with a fresh body's settings and its contact handler attached.</summary>
    private RigidBody RentBody() => spareBodies.TryPop(out var spare) ? spare : CreateBody();

    // Apart from the renting, so the handler's capture is only made for a new body.
    private RigidBody CreateBody()
    {
        var jb = world.CreateRigidBody();
        freshBody.CaptureOnce(jb);

        // The handler stays with the library body for its whole life, parked spells included.
        jb.BeginCollide += arb => OnBeginCollide(arb, jb);
        return jb;
    }

    /// <summary>Empties a body that left the world and parks it: no shapes, no contacts, static, settings as new.</summary>
    private void ParkBody(RigidBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            // Taking a shape off drops the contacts it had.
            jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }

        // A ragdoll kit's body keeps its switched-off constraints and waits with its kit.
        kitOfBody.TryGetValue(jb, out var kit);
        if (kit is null && (spareBodies.Count >= MaxSpareBodies || jb.Contacts.Count > 0 || jb.Constraints.Count > 0))
        {
            world.Remove(jb);
            return;
        }

        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }

        jb.Force = JVector.Zero;
        jb.Torque = JVector.Zero;
        jb.MotionType = MotionType.Static;
        jb.Tag = null;
        freshBody.Restore(jb);
        if (kit is not null)
        {
            ParkWithKit(kit);
        }
        else
        {
            spareBodies.Push(jb);
        }
    }

    /// <summary>
    /// The collider's kept shape when its solid and scale are the ones it was built for; else one left by a
    /// destroyed collider of the same solid and scale; else a new one. The collider keeps what it gets.
    /// </summary>
    private RigidBodyShape ShapeFor(Collider collider, Vector3 scale)
    {
        var st = collider.State;
        var s = collider.Shape;
        if (st.KeptShape is { RigidBody: null } && scale == st.KeptScale && SameSolid(s, st.KeptSolid))
        {
            return st.KeptShape;
        }

        var key = new SolidKey(s.Kind, s.Size, s.Radius, s.Height, s.HullPoints, scale);
        RigidBodyShape shape;
        ColliderOffsetShape? offset = null;
        if (spareShapes.TryGetValue(key, out var spares) && spares.TryPop(out var spare))
        {
            spareShapeCount--;
            shape = spare.Shape;
            offset = spare.Offset;
            ((IColliderShape)shape).Owner = collider;
            if (offset is not null)
            {
                offset.Owner = collider;
            }
        }
        else
        {
            shape = CreateShape(collider, scale);
        }

        st.KeptShape = shape;
        st.KeptSolid = s;
        st.KeptScale = scale;
        st.KeptOffsetShape = offset;
        return shape;
    }

    /// <summary>The collider's kept offset shape when it wraps <paramref name="baseShape"/>, else a new one (then kept); posed once attached.</summary>
    private static ColliderOffsetShape OffsetShapeFor(Collider collider, RigidBodyShape baseShape)
    {
        var st = collider.State;
        if (st.KeptOffsetShape is { RigidBody: null } kept && ReferenceEquals(kept.OriginalShape, baseShape))
        {
            return kept;
        }

        var shape = new ColliderOffsetShape(collider, baseShape, JVector.Zero, JMatrix.Identity);
        st.KeptOffsetShape = shape;
        st.KeptOffsetPosition = Vector3.Zero;
        st.KeptOffsetRotation = Quaternion.Identity;
        return shape;
    }

    /// <summary>Puts an attached offset shape where the collider sits on its body, unless it is there already.</summary>
    private void PoseOffsetShape(Collider collider, ColliderOffsetShape shape, Vector3 localPosition, Quaternion localRotation)
    {
        var st = collider.State;
        if (localPosition == st.KeptOffsetPosition && localRotation == st.KeptOffsetRotation)
        {
            return;
        }

        shape.Translation = localPosition.ToJ();
        shape.Transformation = JMatrix.CreateFromQuaternion(localRotation.ToJ());
        st.KeptOffsetPosition = localPosition;
        st.KeptOffsetRotation = localRotation;
        world.DynamicTree.Update(shape);
    }

    /// <summary>A destroyed collider leaves its shapes to the next collider of the same solid and scale.</summary>
    internal void Forget(Collider collider)
    {
        var st = collider.State;
        var shape = st.KeptShape;
        var offset = st.KeptOffsetShape is { } o && ReferenceEquals(o.OriginalShape, shape) && o.RigidBody is null ? o : null;
        st.KeptShape = null;
        st.KeptOffsetShape = null;
        if (shape is not { RigidBody: null } || st.Bound || spareShapeCount >= MaxSpareShapes)
        {
            return;
        }

        var key = new SolidKey(st.KeptSolid.Kind, st.KeptSolid.Size, st.KeptSolid.Radius, st.KeptSolid.Height, st.KeptSolid.HullPoints, st.KeptScale);
        if (!spareShapes.TryGetValue(key, out var spares))
        {
            spares = new Stack<(RigidBodyShape, ColliderOffsetShape?)>();
            spareShapes[key] = spares;
        }

        // A spare shape is in no tree, so nothing reads its owner; letting go of it frees the destroyed objects.
        ((IColliderShape)shape).Owner = null!;
        if (offset is not null)
        {
            offset.Owner = null!;
        }

        spares.Push((shape, offset));
        spareShapeCount++;
    }

    private static bool SameSolid(ColliderShape a, ColliderShape b) =>
        a.Kind == b.Kind && a.Size == b.Size && a.Radius == b.Radius && a.Height == b.Height && ReferenceEquals(a.HullPoints, b.HullPoints);

    private readonly record struct SolidKey(ColliderShapeKind Kind, Vector3 Size, float Radius, float Height, Vector3[]? Hull, Vector3 Scale);

    /// <summary>The settings the library gives a new body, put back on parked ones.</summary>
    private struct BodyDefaults
    {
        private bool known;
        private bool affectedByGravity;
        private (float Linear, float Angular) damping;
        private float friction;
        private float restitution;
        private bool ccd;
        private MotionAxes allowedMotion;

        public void CaptureOnce(RigidBody fresh)
        {
            if (known)
            {
                return;
            }

            known = true;
            affectedByGravity = fresh.AffectedByGravity;
            damping = fresh.Damping;
            friction = fresh.Friction;
            restitution = fresh.Restitution;
            ccd = fresh.EnableCcd;
            allowedMotion = fresh.AllowedMotion;
        }

        public readonly void Restore(RigidBody jb)
        {
            jb.AffectedByGravity = affectedByGravity;
            jb.Damping = damping;
            jb.Friction = friction;
            jb.Restitution = restitution;
            jb.EnableCcd = ccd;
            jb.AllowedMotion = allowedMotion;
        }
    }
}
