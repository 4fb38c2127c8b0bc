/*
 * Ties the scene's physics bodies and colliders to the library's rigid bodies and shapes. A
 * registered body gets its library body at once, while a collider is only queued; Flush later
 * binds it to the nearest registered body at or above it, or to a static body of its own.
 * SyncFromScene carries poses changed by code into the library and WriteBack carries simulated
 * poses out. Both record PoseVersion and the last exchanged pose in each object's State, so one
 * direction does not take the other's write for a new move.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Particles;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Elemancer.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Particle systems of this engine collide with this world's colliders unless the host chose otherwise.</summary>
    private void LearnEngine(Engine owner)
    {
        // The first engine to arrive is kept; later calls stop here, so the collision service and
        // the spare bodies are set up once.
        if (engine is not null)
        {
            return;
        }

        engine = owner;
        if (owner.GetService<IParticleCollisionWorld>() is null)
        {
            owner.SetService<IParticleCollisionWorld>(new ParticleCollisionQueries(this));
        }

        WarmSpareBodies();
    }

    // ---- bodies --------------------------------------------------------------------------------------

    internal void Register(PhysicsBody body)
    {
        LearnEngine(body.Engine);
        var st = body.State;
        // Set before the early return, so a body that is already in still gets its world
        // refreshed.
        st.World = this;
        if (st.InWorld)
        {
            return;
        }

        var t = body.Transform;
        var jb = RentBody();
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        jb.Tag = body;
        st.Body = jb;
        // From here the State holds the pose both sides agree on: SyncFromScene skips the body
        // until PoseVersion changes, and WriteBack until the library's pose differs from the
        // written one.
        st.PoseVersion = t.PoseVersion;
        st.Depth = DepthOf(t);
        st.WrittenPosition = t.Position;
        st.WrittenRotation = t.Rotation;
        ApplySettings(body);
        // No collider is bound yet, so this gives the fallback inertia; each solid collider that
        // binds later calls RefreshMass again.
        RefreshMass(body);
        // Must follow ApplySettings, which sets the motion type and clears the stored velocities
        // of a body turned kinematic. A dynamic body resumes with the velocities Unregister saved.
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = body.StoredVelocity.ToJ();
            jb.AngularVelocity = body.StoredAngularVelocity.ToJ();
        }

        bodies.Add(body);
        writeOrder.Add(body);
        // The body was appended at the end whatever its depth, so WriteBack has to sort before it
        // next uses the list.
        writeOrderDirty = true;
        NoteFresh(body);

        // Colliders below that belonged to an outer body (or stood alone) move over to this one. Those not
        // active yet count too: a copy comes to life from its root down.
        colliderBuffer.Clear();
        body.SceneObject.FindAllInDescendants(colliderBuffer, includeInactive: true);
        int own = 0;
        foreach (var c in colliderBuffer)
        {
            // A collider below a nested registered body belongs to that one and is neither counted
            // nor moved.
            if (NearestBody(c) != body)
            {
                continue;
            }

            own++;
            // Colliders that are not registered yet need nothing here, since they queue themselves
            // when they register. For a standalone collider State.Body is null, so it passes this
            // test too.
            if (c.State.Registered && c.State.Body != body)
            {
                Unbind(c);
                QueueBind(c);
            }
        }

        // Sized for every collider it can carry now, so none of them grows the list when it binds in play.
        st.Colliders.EnsureCapacity(own);
        colliderBuffer.Clear();
    }

    /// <summary>
    /// Velocities are saved first because ParkBody zeroes them; a later Register puts them back.
    /// </summary>
    internal void Unregister(PhysicsBody body)
    {
        var st = body.State;
        if (st.Body is not { } jb)
        {
            return;
        }

        body.StoredVelocity = jb.Velocity.ToNumerics();
        body.StoredAngularVelocity = jb.AngularVelocity.ToNumerics();
        RemoveJointsOf(body);

        rebindBuffer.Clear();
        rebindBuffer.AddRange(st.Colliders);
        foreach (var c in rebindBuffer)
        {
            // Parking the body takes its shapes out of the library's world.
            var cs = c.State;
            if (cs.Shape is not null)
            {
                byShapeId.Remove(cs.Shape.ShapeId);
            }

            // Done by hand instead of through Unbind: ParkBody strips all shapes in one go, and
            // mass need not be recomputed for a body that is leaving. Clearing Bound also lets
            // Flush bind the collider again, to an outer body or a static one.
            cs.Shape = null;
            cs.Body = null;
            cs.Bound = false;
            QueueBind(c);
        }

        rebindBuffer.Clear();
        st.Colliders.Clear();
        ParkBody(jb);
        st.Body = null;
        bodies.Remove(body);
        writeOrder.Remove(body);
    }

    internal void ApplySettings(PhysicsBody body)
    {
        // Before the body is in the world there is nothing to set; Register calls this again once
        // a library body exists.
        if (body.State.Body is not { } jb)
        {
            return;
        }

        var motion = body.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != motion)
        {
            jb.MotionType = motion;
            if (motion == MotionType.Dynamic)
            {
                // RefreshMass skips static bodies, and a rented spare is static, so mass can only
                // be set after the switch.
                RefreshMass(body);
            }
            else
            {
                // A body made kinematic stops where it is instead of coasting on its last velocity.
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                // The stored copies are cleared as well, because Register writes them to the
                // library body right after this method and would bring the old motion back.
                body.StoredVelocity = Vector3.Zero;
                body.StoredAngularVelocity = Vector3.Zero;
            }
        }

        jb.AffectedByGravity = body.AffectedByGravity;
        jb.Damping = (body.LinearDamping, body.AngularDamping);
        jb.Friction = body.Friction;
        jb.Restitution = body.Restitution;
        jb.EnableCcd = body.ContinuousCollision;
        jb.AllowedMotion = body.Lock switch
        {
            MotionLock.Rotation => MotionAxes.Linear,
            MotionLock.PositionAndRotation => MotionAxes.None,
            _ => MotionAxes.All,
        };
        // Wakes a sleeping body, so that changed settings such as gravity take effect.
        jb.SetActivationState(true);
    }

    /// <summary>Mass from the solid colliders only: triggers ride along weightless.</summary>
    internal void RefreshMass(PhysicsBody body)
    {
        if (body.State.Body is not { } jb || jb.MotionType == MotionType.Static)
        {
            return;
        }

        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in body.State.Colliders)
        {
            if (c.State.Trigger || c.State.Shape is null)
            {
                continue;
            }

            c.State.Shape.CalculateMassInertia(out var part, out _, out float m);
            inertia += part;
            shapeMass += m;
        }

        float mass = body.Mass;
        // Reached with no colliders or only triggers, and avoids dividing by a mass near zero. The
        // factor is 2/5 of the squared radius 0.5, so a mass of 10 gives 1 on each axis.
        if (shapeMass <= 1e-9f)
        {
            // No solid: inertia of a half-unit ball of this mass keeps the solver sane.
            inertia = JSymmetricMatrix.Identity * (0.1f * mass);
        }
        else
        {
            // Shape masses only set the proportions; the body's own mass decides the total. With
            // shapes of 2 and 6 and a body mass of 4, the summed inertia is multiplied by 4 / 8 =
            // 0.5.
            inertia *= mass / shapeMass;
        }

        jb.SetMassInertia(inertia, mass);
    }

    // ---- colliders -----------------------------------------------------------------------------------

    internal void Register(Collider collider)
    {
        LearnEngine(collider.Engine);
        var st = collider.State;
        st.World = this;
        if (st.Registered)
        {
            return;
        }

        // Zero means no id yet. A collider that leaves and registers again keeps the id it had.
        if (st.Id == 0)
        {
            st.Id = nextColliderId++;
        }

        st.Registered = true;
        // Trigger and layer are copied into State, and the rest of the world reads the copies.
        // Unregister depends on this: the collider's own flag may have changed since it was added
        // to the trigger list.
        st.Trigger = collider.IsTrigger;
        st.Layer = collider.SceneObject.Layer;
        colliders.Add(collider);
        if (st.Trigger)
        {
            triggers.Add(collider);
        }

        // Binding waits for Flush, so a body that registers in the meantime is still found as the
        // owner.
        QueueBind(collider);
    }

    internal void Unregister(Collider collider)
    {
        var st = collider.State;
        if (!st.Registered)
        {
            return;
        }

        // Cleared first, so an entry still waiting in the queue is dropped by Flush.
        st.Registered = false;
        Unbind(collider);
        colliders.Remove(collider);
        if (st.Trigger)
        {
            triggers.Remove(collider);
        }
    }

    /// <summary>Shape or trigger flag changed: rebuild the collider's shape.</summary>
    internal void Rebuild(Collider collider)
    {
        var st = collider.State;
        if (!st.Registered)
        {
            return;
        }

        // Has to come before the trigger flag changes: Unbind reads the old flag to decide whether
        // the body loses mass.
        Unbind(collider);
        if (st.Trigger != collider.IsTrigger)
        {
            if (st.Trigger)
            {
                triggers.Remove(collider);
            }
            else
            {
                triggers.Add(collider);
            }

            st.Trigger = collider.IsTrigger;
        }

        QueueBind(collider);
    }

    /// <summary>
    /// The PendingBind flag keeps a collider in the queue at most once, however many changes ask
    /// for it before the next Flush.
    /// </summary>
    private void QueueBind(Collider collider)
    {
        var st = collider.State;
        if (!st.PendingBind)
        {
            st.PendingBind = true;
            pendingBind.Add(collider);
        }
    }

    private void Flush()
    {
        if (joints.Count > 0)
        {
            FitKits();
        }

        ForgetFresh();
        for (int i = 0; i < pendingBind.Count; i++)
        {
            var c = pendingBind[i];
            // Reset even when the collider is then skipped, or it could never be queued again.
            c.State.PendingBind = false;
            if (c.State.Registered && !c.State.Bound && !c.IsDestroyed)
            {
                Bind(c);
            }
        }

        pendingBind.Clear();
        // Runs after the loop, when the queued colliders have their shapes and bodies.
        if (joints.Count > 0)
        {
            RefreshJoints();
        }
    }

    /// <summary>
    /// Climbs from the collider's own object, so a body on the same object wins over one on a
    /// parent. Bodies not in the world are passed over; null means the collider stands alone.
    /// </summary>
    private static PhysicsBody? NearestBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is PhysicsBody { State.InWorld: true } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void Bind(Collider collider)
    {
        var st = collider.State;
        var t = collider.Transform;
        // Mirrored objects have negative scale; a scale of -2 gives a shape of size 2.
        var scale = Vector3.Abs(t.LossyScale);
        var centre = t.TransformPoint(collider.Offset);
        var rotation = t.Rotation;
        var body = NearestBody(collider);
        var baseShape = ShapeFor(collider, scale);
        RigidBodyShape shape;
        if (body is not null)
        {
            var jb = body.State.Body!;
            var bt = body.Transform;
            // Expresses the collider's world pose in the body's frame, in world units. With the
            // body at (5, 0, 0) turned 90 degrees about Y and the centre at (5, 0, -2), the
            // difference (0, 0, -2) turns back to (2, 0, 0).
            var inverse = Quaternion.Inverse(bt.Rotation);
            var localPosition = Vector3.Transform(centre - bt.Position, inverse);
            var localRotation = Quaternion.Normalize(inverse * rotation);
            var offsetShape = IsIdentity(localPosition, localRotation) ? null : OffsetShapeFor(collider, baseShape);
            shape = offsetShape ?? baseShape;
            // Preserve leaves the mass alone here; RefreshMass sets it at the end of this method.
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (offsetShape is not null)
            {
                PoseOffsetShape(collider, offsetShape, localPosition, localRotation);
            }

            body.State.Colliders.Add(collider);
            st.LocalPosition = localPosition;
            st.LocalRotation = localRotation;
            st.StaticBody = null;
        }
        else
        {
            // A standalone collider's static body takes the whole world pose, so the shape needs
            // no offset and the local pose is identity.
            var sb = RentBody();
            sb.Position = centre.ToJ();
            sb.Orientation = rotation.ToJ();
            sb.AddShape(baseShape, MassInertiaUpdateMode.Preserve);
            sb.MotionType = MotionType.Static;
            sb.Tag = collider;
            shape = baseShape;
            st.StaticBody = sb;
            st.LocalPosition = Vector3.Zero;
            st.LocalRotation = Quaternion.Identity;
        }

        st.Shape = shape;
        st.Body = body;
        st.Bound = true;
        st.Scale = scale;
        st.PoseVersion = t.PoseVersion;
        byShapeId[shape.ShapeId] = collider;
        // Must stay last: RefreshMass walks the body's collider list and reads State.Shape, both
        // filled just above.
        if (body is not null && !st.Trigger)
        {
            RefreshMass(body);
        }
    }

    private void Unbind(Collider collider)
    {
        var st = collider.State;
        if (!st.Bound)
        {
            return;
        }

        if (st.Shape is not null)
        {
            byShapeId.Remove(st.Shape.ShapeId);
        }

        if (st.StaticBody is not null)
        {
            // ParkBody takes the shape off itself, so this branch has no RemoveShape.
            ParkBody(st.StaticBody);
            st.StaticBody = null;
        }
        else if (st.Body is { } body && body.State.Body is { } jb && st.Shape is not null)
        {
            jb.RemoveShape(st.Shape, MassInertiaUpdateMode.Preserve);
            // Taken off the list before RefreshMass, which would otherwise still count it.
            body.State.Colliders.Remove(collider);
            if (!st.Trigger)
            {
                RefreshMass(body);
            }

            jb.SetActivationState(true);
        }

        // Only the link is cut. KeptShape stays in State, and ShapeFor can hand it out again at
        // the next Bind.
        st.Shape = null;
        st.Body = null;
        st.Bound = false;
    }

    private static RigidBodyShape CreateShape(Collider collider, Vector3 scale)
    {
        var s = collider.Shape;
        // A sphere cannot stretch, so it grows by the largest axis: radius 0.5 at scale (1, 3, 2)
        // becomes 1.5.
        float widest = Math.Max(scale.X, Math.Max(scale.Y, scale.Z));
        switch (s.Kind)
        {
            case ColliderShapeKind.Sphere:
                return new ColliderSphereShape(collider, Math.Max(s.Radius * widest, 1e-4f));
            case ColliderShapeKind.Capsule:
                {
                    float radius = Math.Max(s.Radius * Math.Max(scale.X, scale.Z), 1e-4f);
                    // Height includes both caps, while the shape wants only the straight part.
                    // Height 2 and radius 0.5 at scale (1, 2, 1) give 4 - 1 = 3. A capsule shorter
                    // than its own width gets 0 and acts as a sphere.
                    float length = Math.Max((s.Height * scale.Y) - (2f * radius), 0f);
                    return new ColliderCapsuleShape(collider, radius, length);
                }

            case ColliderShapeKind.ConvexHull:
                {
                    var source = s.HullPoints ?? [];
                    var points = new JVector[source.Length];
                    for (int i = 0; i < source.Length; i++)
                    {
                        points[i] = (source[i] * scale).ToJ();
                    }

                    return new ColliderHullShape(collider, points);
                }

            default:
                {
                    var size = s.Size * scale;
                    return new ColliderBoxShape(collider, Vector3.Max(size, new Vector3(1e-4f)).ToJ());
                }
        }
    }

    /// <summary>
    /// The position may be off by 1e-5 units, as its square is compared. W is taken absolute
    /// because q and -q are the same rotation.
    /// </summary>
    private static bool IsIdentity(Vector3 position, Quaternion rotation) =>
        position.LengthSquared() < 1e-10f && Math.Abs(Math.Abs(rotation.W) - 1f) < 1e-6f;

    private static int DepthOf(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    // ---- pose synchronisation ------------------------------------------------------------------------

    /// <summary>Moves bodies and colliders whose objects code has moved since the world last looked.</summary>
    private void SyncFromScene()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var st = body.State;
            var t = body.Transform;
            if (t.PoseVersion == st.PoseVersion)
            {
                continue;
            }

            var jb = st.Body!;
            var position = t.Position;
            var rotation = t.Rotation;
            jb.Position = position.ToJ();
            jb.Orientation = rotation.ToJ();
            st.PoseVersion = t.PoseVersion;
            // Recorded as written too, or WriteBack would take this move for a simulated one.
            st.WrittenPosition = position;
            st.WrittenRotation = rotation;
            var attached = st.Colliders;
            for (int k = 0; k < attached.Count; k++)
            {
                if (attached[k].State.Shape is { } shape)
                {
                    world.DynamicTree.Update(shape);
                }
            }

            int depth = DepthOf(t);
            if (depth != st.Depth)
            {
                st.Depth = depth;
                writeOrderDirty = true;
            }

            jb.SetActivationState(true);
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var st = c.State;
            if (st.Bound && c.Transform.PoseVersion != st.PoseVersion)
            {
                Reposition(c);
            }
        }
    }

    private void Reposition(Collider collider)
    {
        var st = collider.State;
        var t = collider.Transform;
        st.PoseVersion = t.PoseVersion;
        var body = NearestBody(collider);
        var scale = Vector3.Abs(t.LossyScale);
        // Another owner or another size needs a different attachment or shape, so the collider is
        // bound afresh. The limit is a scale difference of 1e-5.
        if (body != st.Body || Vector3.DistanceSquared(scale, st.Scale) > 1e-10f)
        {
            Unbind(collider);
            Bind(collider);
            return;
        }

        var centre = t.TransformPoint(collider.Offset);
        var rotation = t.Rotation;
        var shape = st.Shape!;
        if (body is null)
        {
            var sb = st.StaticBody!;
            sb.Position = centre.ToJ();
            sb.Orientation = rotation.ToJ();
            world.DynamicTree.Update(shape);
            return;
        }

        var bt = body.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        var localPosition = Vector3.Transform(centre - bt.Position, inverse);
        var localRotation = Quaternion.Normalize(inverse * rotation);
        // The usual case for a collider that merely rode along with its body: its world pose
        // changed, its place on the body did not.
        if (Vector3.DistanceSquared(localPosition, st.LocalPosition) < 1e-10f && Math.Abs(Quaternion.Dot(localRotation, st.LocalRotation)) > 1f - 1e-7f)
        {
            return;
        }

        if (shape is ColliderOffsetShape offsetShape)
        {
            offsetShape.Translation = localPosition.ToJ();
            offsetShape.Transformation = JMatrix.CreateFromQuaternion(localRotation.ToJ());
            st.LocalPosition = localPosition;
            st.LocalRotation = localRotation;
            // Kept in step with the shape, because PoseOffsetShape skips its work when these
            // values match the pose asked for.
            st.KeptOffsetPosition = localPosition;
            st.KeptOffsetRotation = localRotation;
            world.DynamicTree.Update(offsetShape);
            body.State.Body!.SetActivationState(true);
            if (!st.Trigger)
            {
                RefreshMass(body);
            }

            return;
        }

        // The shape sat bare at the body's origin and has now moved off it; binding again wraps it
        // in an offset shape.
        Unbind(collider);
        Bind(collider);
    }

    /// <summary>Writes simulated poses back to the objects, outer bodies before the bodies nested in them.</summary>
    private void WriteBack()
    {
        if (writeOrderDirty)
        {
            SortByDepth(writeOrder);
            writeOrderDirty = false;
        }

        movedBodies.Clear();
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var body = writeOrder[i];
            var st = body.State;
            var jb = st.Body!;
            var position = jb.Position.ToNumerics();
            var rotation = jb.Orientation.ToNumerics();
            var t = body.Transform;
            bool moved = position != st.WrittenPosition || rotation != st.WrittenRotation;
            bool dynamic = jb.MotionType == MotionType.Dynamic;

            // A dynamic body nested under a moving one keeps its own world pose; a kinematic one rides along.
            if (!moved && (!dynamic || t.PoseVersion == st.PoseVersion))
            {
                continue;
            }

            // Writing an outer body also moves the objects nested below it. Those come later in
            // the order, so a dynamic one is put back at its own world pose here, even if the
            // simulation left it still.
            t.SetPositionAndRotation(position, rotation);
            st.PoseVersion = t.PoseVersion;
            st.WrittenPosition = position;
            st.WrittenRotation = rotation;
            movedBodies.Add(body);
        }

        // A separate pass, since a later write can still shift colliders of an earlier body.
        // Taking the versions once all poses are set keeps SyncFromScene from treating these moves
        // as made by code.
        for (int i = 0; i < movedBodies.Count; i++)
        {
            var list = movedBodies[i].State.Colliders;
            for (int j = 0; j < list.Count; j++)
            {
                list[j].State.PoseVersion = list[j].Transform.PoseVersion;
            }
        }
    }

    private static void SortByDepth(List<PhysicsBody> list)
    {
        // Insertion sort: stable, allocation-free and nearly linear on an almost sorted list.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            // The strict comparison leaves equal depths in their order. Depths 0, 2, 1 become 0,
            // 1, 2 by moving only the last item.
            while (j >= 0 && list[j].State.Depth > item.State.Depth)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    // ---- layer changes -------------------------------------------------------------------------------

    private void OnLayerChanged(SceneObject obj)
    {
        if (engine is null || !ReferenceEquals(obj.Engine, engine))
        {
            return;
        }

        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { State.Registered: true } c)
            {
                int was = c.State.Layer;
                // Stored before DropForbiddenContacts, which tests the new layer, and also for
                // unbound colliders, so they bind with the right one.
                c.State.Layer = obj.Layer;
                if (c.State.Bound && was != obj.Layer)
                {
                    DropForbiddenContacts(c);

                    // The library stored this shape's pairs under the old layer: let it look again.
                    if (c.State.Shape is { RigidBody: not null } shape)
                    {
                        world.DynamicTree.Update(shape);
                    }
                }
            }
        }
    }

    /// <summary>The library keeps a contact alive after a layer change; end those the matrix now forbids.</summary>
    private void DropForbiddenContacts(Collider collider)
    {
        var st = collider.State;
        if (st.Shape?.RigidBody is not { } jb)
        {
            return;
        }

        ulong id = st.Shape.ShapeId;
        // Copied first, because removing an arbiter changes the body's contact set while it is
        // being walked.
        arbiterBuffer.Clear();
        foreach (var arbiter in jb.Contacts)
        {
            arbiterBuffer.Add(arbiter);
        }

        foreach (var arbiter in arbiterBuffer)
        {
            ref var data = ref arbiter.Handle.Data;
            ulong other;
            // A body can carry several colliders, so the pair key tells which contacts are this
            // shape's: for id 7, the pair (7, 12) gives 12, and a pair without 7 is skipped.
            if (data.Key.Key1 == id)
            {
                other = data.Key.Key2;
            }
            else if (data.Key.Key2 == id)
            {
                other = data.Key.Key1;
            }
            else
            {
                continue;
            }

            if (byShapeId.TryGetValue(other, out var otherCollider) && !LayerPairCollides(st.Layer, otherCollider.State.Layer))
            {
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                world.Remove(arbiter);
                // Both are woken, so a sleeping body that rested on the lost contact starts to
                // move.
                b1.SetActivationState(true);
                b2.SetActivationState(true);
            }
        }

        arbiterBuffer.Clear();
    }
}
