/*
 * Keeps the library's constraints in step with the registered joints. Register only lists a joint;
 * RefreshJoints binds it once its bodies are in the world and unbinds it when they leave or
 * change. Joints belonging to a kit switch the kit's constraints on and off, while others make and
 * remove their own.
 */
using Jitter2.Dynamics;

namespace Elemancer.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly HashSet<(ulong, ulong)> jointedPairs = [];

    internal void Register(PhysicsJoint joint)
    {
        LearnEngine(joint.Engine);
        var st = joint.State;
        st.World = this;
        if (st.Registered)
        {
            return;
        }

        st.Registered = true;
        joints.Add(joint);
    }

    /// <summary>
    /// Constraints are let go before the joint leaves the list, since RefreshJoints reaches only
    /// listed joints.
    /// </summary>
    internal void Unregister(PhysicsJoint joint)
    {
        var st = joint.State;
        if (!st.Registered)
        {
            return;
        }

        st.Registered = false;
        DestroyConstraints(joint);
        joints.Remove(joint);
    }

    private void RefreshJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            var st = joint.State;
            var own = joint.SceneObject.Get<PhysicsBody>();
            var connected = joint.ConnectedBody;
            // The joint's own object must have a body in the world; a missing connected body means
            // the joint is tied to the world's null body.
            bool ready = own is { State.InWorld: true } && (connected is null || connected.State.InWorld);
            // Also unbinds when either library body is no longer the one bound. If ConnectedBody
            // goes from null to a body in the world, Body1 is still the null body, so the joint is
            // unbound here and bound anew just below.
            if (st.Created && (!ready || !ReferenceEquals(st.Body2, own!.State.Body) || !ReferenceEquals(st.Body1, connected?.State.Body ?? world.NullBody)))
            {
                DestroyConstraints(joint);
            }

            if (ready && !st.Created)
            {
                CreateConstraints(joint, own!, connected);
            }
        }
    }

    private void CreateConstraints(PhysicsJoint joint, PhysicsBody own, PhysicsBody? connected)
    {
        var st = joint.State;
        var b1 = connected?.State.Body ?? world.NullBody;
        var b2 = own.State.Body!;
        var anchor = joint.Transform.TransformPoint(joint.Anchor).ToJ();
        // This is the kit's list for a kit joint; an empty list means nothing has been built for
        // these bodies yet.
        var made = ConstraintsOf(st);
        if (made.Count == 0)
        {
            joint.Build(world, b1, b2, anchor, made);
        }
        else
        {
            // A kit's constraints, made for these very library bodies by a joint of the same layout.
            joint.Rebuild(made, anchor);
            foreach (var c in made)
            {
                c.ResetWarmStart();
                c.IsEnabled = true;
            }
        }

        // Counted so that the kit is not parked while one of its joints is bound.
        if (st.Kit is { } kit)
        {
            kit.LiveJoints++;
        }

        st.Body1 = b1;
        st.Body2 = b2;
        st.PairKey = PairKeyOf(b1, b2);
        // The pair key answers AreJointed from now on, but contacts that already exist have to be
        // removed separately.
        if (!joint.CollideConnected)
        {
            jointedPairs.Add(st.PairKey);
            DropContactsBetween(b1, b2);
        }

        b2.SetActivationState(true);
    }

    private void DestroyConstraints(PhysicsJoint joint)
    {
        var st = joint.State;
        if (!st.Created)
        {
            return;
        }

        // SwitchOff also clears the joint's Kit, so a later binding uses the joint's own list
        // unless it is given a kit again.
        if (st.Kit is { } kit)
        {
            SwitchOff(st, kit);
        }
        else
        {
            foreach (var c in st.Constraints)
            {
                if (c.IsValid)
                {
                    world.Remove(c);
                }
            }

            st.Constraints.Clear();
        }

        jointedPairs.Remove(st.PairKey);
        st.Body1 = null;
        st.Body2 = null;
    }

    /// <summary>
    /// Unbinds the joints touching this body but leaves them registered, so RefreshJoints can bind
    /// them again.
    /// </summary>
    private void RemoveJointsOf(PhysicsBody body)
    {
        var jb = body.State.Body;
        for (int i = 0; i < joints.Count; i++)
        {
            var st = joints[i].State;
            if (st.Created && (ReferenceEquals(st.Body1, jb) || ReferenceEquals(st.Body2, jb)))
            {
                DestroyConstraints(joints[i]);
            }
        }
    }

    private bool AreJointed(RigidBody a, RigidBody b) => jointedPairs.Count > 0 && jointedPairs.Contains(PairKeyOf(a, b));

    /// <summary>
    /// The lower id goes first, so the order of arguments does not matter: ids 7 and 3 give (3, 7)
    /// both ways.
    /// </summary>
    private static (ulong, ulong) PairKeyOf(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void DropContactsBetween(RigidBody a, RigidBody b)
    {
        // Matches are collected first, because removing an arbiter changes the contact set being
        // walked.
        arbiterBuffer.Clear();
        foreach (var arbiter in a.Contacts)
        {
            if (ReferenceEquals(arbiter.Body1, b) || ReferenceEquals(arbiter.Body2, b))
            {
                arbiterBuffer.Add(arbiter);
            }
        }

        foreach (var arbiter in arbiterBuffer)
        {
            world.Remove(arbiter);
        }

        arbiterBuffer.Clear();
    }
}
