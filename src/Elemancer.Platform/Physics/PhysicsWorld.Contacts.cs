/*
 * Turns physics contacts and trigger overlaps into callbacks on scene components. OnBeginCollide
 * only fills begins while the library steps; once the step is done, CollectCollisions resolves
 * those pairs into collision events, and ScanTriggers compares the current overlaps with those of
 * its previous run to find what entered and what left. Both append to the shared events list,
 * which Dispatch delivers in order and then empties. BoundsOf stands apart and answers a box
 * query.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Elemancer.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Runs inside the library's step: only note the pair, the contact is read once the step is done.
    private void OnBeginCollide(Arbiter arbiter, RigidBody self)
    {
        // Only the call made for the arbiter's first body is noted, so a pair whose two bodies
        // both report is not recorded twice.
        if (!ReferenceEquals(arbiter.Body1, self))
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;

        // Velocities before the solver answers the contact: how hard the two met.
        begins.Add((data.Key.Key1, data.Key.Key2, VelocityOf(arbiter.Body1) - VelocityOf(arbiter.Body2), arbiter.Body1));
    }

    /// <summary>
    /// Turns each noted pair into one event carrying two mirrored collisions, one from each
    /// collider's point of view.
    /// </summary>
    private void CollectCollisions()
    {
        for (int i = 0; i < begins.Count; i++)
        {
            var (k1, k2, closing, firstBody) = begins[i];
            // Shape ids were noted during the step; a pair is dropped if either id no longer maps
            // to a collider.
            if (!byShapeId.TryGetValue(k1, out var a) || !byShapeId.TryGetValue(k2, out var b))
            {
                continue;
            }

            var shapeA = a.State.Shape!;
            var shapeB = b.State.Shape!;
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;
            Vector3 point;
            Vector3 normalIntoB;
            if (world.GetArbiter(k1, k2, out var arbiter) && TryFirstContact(arbiter, out point, out var normal))
            {
                // The library's normal points from its first body to its second.
                normalIntoB = ReferenceEquals(arbiter.Body1, bodyA) ? normal : -normal;
            }
            else
            {
                // With no arbiter or no contact point left to read, the contact is estimated:
                // halfway between the two body positions, with the normal along the line from A to
                // B. Positions closer than about 1e-6 give no usable direction, so up is used
                // instead of normalizing a near-zero vector.
                point = (bodyA.Position.ToNumerics() + bodyB.Position.ToNumerics()) * 0.5f;
                var d = bodyB.Position.ToNumerics() - bodyA.Position.ToNumerics();
                normalIntoB = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Rotations.Up;
            }

            // The noted velocity is first body minus second, and the library's first body need not
            // be A. If A falls at 5 onto a static B, closing is -5 in y when A was first and +5
            // when B was; the flip makes it -5 for A either way, and B receives +5. The normals
            // are mirrored too: each side gets the one pointing towards itself.
            var relativeA = ReferenceEquals(firstBody, bodyA) ? closing : -closing;
            var forA = new Collision(b, point, -normalIntoB, relativeA);
            var forB = new Collision(a, point, normalIntoB, -relativeA);
            events.Add(new ContactEvent(ContactEventKind.Collided, a, b, true, true, forA, forB));
        }

        begins.Clear();
    }

    /// <summary>
    /// A static body counts as standing still, whatever its Velocity holds.
    /// </summary>
    private static Vector3 VelocityOf(RigidBody body) => body.MotionType == MotionType.Static ? Vector3.Zero : body.Velocity.ToNumerics();

    /// <summary>
    /// Finds the lowest used contact slot of the arbiter and gives its point and normal in world
    /// space; returns false, with both left at zero, when none of the four slots is in use.
    /// </summary>
    private static bool TryFirstContact(Arbiter arbiter, out Vector3 point, out Vector3 normal)
    {
        ref var data = ref arbiter.Handle.Data;
        uint mask = data.UsageMask;
        var origin = arbiter.Body1.Position;
        for (int i = 0; i < 4; i++)
        {
            // Bit i of the mask says whether slot i holds a contact: with mask 0b0110, slot 0 is
            // skipped and Contact1 is returned.
            if ((mask & (1u << i)) == 0)
            {
                continue;
            }

            ref var contact = ref data.Contact0;
            switch (i)
            {
                case 1:
                    contact = ref data.Contact1;
                    break;
                case 2:
                    contact = ref data.Contact2;
                    break;
                case 3:
                    contact = ref data.Contact3;
                    break;
            }

            // The contact stores its point as an offset from the first body's position, so that
            // position is added back.
            point = (origin + contact.RelativePosition1).ToNumerics();
            normal = contact.Normal.ToNumerics();
            return true;
        }

        point = default;
        normal = default;
        return false;
    }

    /// <summary>Tests every trigger against what its box touches and diffs against the previous step.</summary>
    private void ScanTriggers()
    {
        // After the swap at the end of the previous run these two hold an outdated set, which is
        // emptied here and refilled.
        nextPairs.Clear();
        nextPairKeys.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var ts = trigger.State;
            // Skipping an unbound trigger leaves its pairs out of the new set, so the exit pass
            // below deals with them.
            if (!ts.Bound || ts.Shape is not { } shape || shape.RigidBody is not { } tb)
            {
                continue;
            }

            var orientation = tb.Orientation;
            var position = tb.Position;
            ShapeHelper.CalculateBoundingBox(shape, orientation, position, out var box);
            // The tree query on the box only narrows the field; the exact shape test comes last,
            // after the cheaper checks.
            candidates.Clear();
            world.DynamicTree.Query(candidates, box);
            for (int j = 0; j < candidates.Count; j++)
            {
                if (candidates[j] is not IColliderShape tagged || candidates[j] is not RigidBodyShape otherShape)
                {
                    continue;
                }

                var other = tagged.Owner;
                var os = other.State;
                if (ReferenceEquals(other, trigger) || !os.Bound || otherShape.RigidBody is not { } ob)
                {
                    continue;
                }

                // A pair of triggers is tested once, from the one that joined first.
                if (os.Trigger && os.Id < ts.Id)
                {
                    continue;
                }

                // Colliders of one body do not trigger each other, and neither do two colliders
                // that both have no body.
                if ((ts.Body is not null && ReferenceEquals(ts.Body, os.Body)) || (ts.Body is null && os.Body is null))
                {
                    continue;
                }

                if (!LayerPairCollides(ts.Layer, os.Layer))
                {
                    continue;
                }

                var otherOrientation = ob.Orientation;
                var otherPosition = ob.Position;
                if (!NarrowPhase.Overlap(shape, otherShape, orientation, otherOrientation, position, otherPosition))
                {
                    continue;
                }

                var pair = TriggerPair.Of(trigger, other);
                // The key set admits a pair once per scan; it counts as entered only if the
                // previous scan did not have it.
                if (nextPairKeys.Add(pair.Key))
                {
                    nextPairs.Add(pair);
                    if (!pairKeys.Contains(pair.Key))
                    {
                        events.Add(new ContactEvent(ContactEventKind.TriggerEntered, pair.First, pair.Second, true, true));
                    }
                }
            }
        }

        candidates.Clear();
        for (int i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (nextPairKeys.Contains(pair.Key))
            {
                continue;
            }

            // Pairs missing from the new scan have ended. With both colliders still registered,
            // both are told; with neither, nobody is. With one left, ToFirst and ToSecond carry
            // the flags, so only the remaining collider hears of it: for a registered trigger as
            // First and a departed solid as Second, they are true and false.
            bool first = pair.First.State.Registered;
            bool second = pair.Second.State.Registered;
            if (first && second)
            {
                events.Add(new ContactEvent(ContactEventKind.TriggerExited, pair.First, pair.Second, true, true));
            }
            else if (first != second)
            {
                // A trigger switched off or deactivated reports nothing; a solid that left the world
                // is reported to the trigger still there.
                var gone = first ? pair.Second : pair.First;
                if (!gone.State.Trigger)
                {
                    events.Add(new ContactEvent(ContactEventKind.TriggerExited, pair.First, pair.Second, first, second));
                }
            }
        }

        (pairs, nextPairs) = (nextPairs, pairs);
        (pairKeys, nextPairKeys) = (nextPairKeys, pairKeys);
    }

    /// <summary>
    /// Delivers the queued events in order. A call made from inside a handler returns at once, and
    /// because the loop rereads Count, events queued meanwhile are delivered by the outer call.
    /// </summary>
    private void Dispatch()
    {
        if (events.Count == 0 || dispatching)
        {
            return;
        }

        dispatching = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.ToFirst)
                {
                    Deliver(e.First, e.Kind, e.Second, e.ForFirst);
                }

                if (e.ToSecond)
                {
                    Deliver(e.Second, e.Kind, e.First, e.ForSecond);
                }
            }
        }
        finally
        {
            // Runs even if a delivery throws, so the queue does not repeat old events and the flag
            // does not block later calls.
            events.Clear();
            dispatching = false;
        }
    }

    /// <summary>To the components of the collider's object and, when the body sits on another object, of the body's.</summary>
    private void Deliver(Collider self, ContactEventKind kind, Collider other, Collision? collision)
    {
        // An earlier handler may have destroyed this collider, even one called for the same event.
        if (self.IsDestroyed)
        {
            return;
        }

        var obj = self.SceneObject;
        DeliverTo(obj, kind, other, collision);
        // Read after the collider's own object has had its turn, so a body destroyed by those
        // handlers is not called.
        var body = self.State.Body;
        if (body is not null && !body.IsDestroyed && body.ReceivesChildContacts && !ReferenceEquals(body.SceneObject, obj))
        {
            DeliverTo(body.SceneObject, kind, other, collision);
        }
    }

    /// <summary>
    /// Works on a snapshot of the components, so handlers may add or remove some without disturbing
    /// the loop. The snapshot takes a range at the end of the shared buffer and is cut off
    /// afterwards, leaving earlier entries untouched.
    /// </summary>
    private void DeliverTo(SceneObject obj, ContactEventKind kind, Collider other, Collision? collision)
    {
        int start = deliveryBuffer.Count;
        deliveryBuffer.AddRange(obj.ComponentList);
        int end = deliveryBuffer.Count;
        for (int i = start; i < end; i++)
        {
            var c = deliveryBuffer[i];
            // Checked just before each call, since a handler earlier in the loop may have
            // destroyed or disabled this component.
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            long mark = AllocationLedger.Enabled ? AllocationLedger.Mark() : 0;
            try
            {
                switch (kind)
                {
                    case ContactEventKind.TriggerEntered:
                        c.OnTriggerEntered(other);
                        break;
                    case ContactEventKind.TriggerExited:
                        c.OnTriggerExited(other);
                        break;
                    default:
                        c.OnCollided(collision.GetValueOrDefault());
                        break;
                }
            }
            catch (Exception ex)
            {
                // An exception from one component is caught here, so the remaining components
                // still get the event.
                engine?.Log.Exception(ex, $"{kind} of {c.DisplayName}");
            }

            if (AllocationLedger.Enabled)
            {
                AllocationLedger.Charge(kind == ContactEventKind.Collided ? "collision" : "trigger", c.GetType(), null, mark);
            }
        }

        deliveryBuffer.RemoveRange(start, end - start);
    }

    /// <summary>The world box of a collider's solid.</summary>
    internal (Vector3 Min, Vector3 Max) BoundsOf(Collider collider)
    {
        // Bound and Shape are read only after Prepare has run.
        Prepare();
        var st = collider.State;
        if (!st.Bound || st.Shape is not { } shape || shape.RigidBody is not { } rb)
        {
            // A collider without a bound shape or body yields an empty box at the origin.
            return (Vector3.Zero, Vector3.Zero);
        }

        ShapeHelper.CalculateBoundingBox(shape, rb.Orientation, rb.Position, out JBoundingBox box);
        return (box.Min.ToNumerics(), box.Max.ToNumerics());
    }
}
