using System.Runtime.InteropServices;
using Elemancer.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Elemancer.Platform.Physics;

/// <summary>
/// Joints that come to life together (a ragdoll switched on as its enemy dies) would have the library make
/// their constraints anew every time, and a constraint is bound for good to the two library bodies it was
/// made for. So such a set keeps its library bodies and constraints as a kit: when its bodies leave the world
/// the constraints are switched off and the bodies parked with them, and the next set of the same build (the
/// same joints between the same places in the set) takes the kit over whole, with the constraints set to its
/// own anchors and limits in its own pose. Its bodies change library bodies before any collider is bound to
/// them, so nothing else knew the ones they had.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Kits kept, at most (in use or parked); a set past that makes and removes its constraints as before.</summary>
    internal const int MaxKits = 128;

    private readonly List<JointKit> parkedKits = new(MaxKits);
    private readonly Dictionary<RigidBody, JointKit> kitOfBody = new(MaxKits * 4, ReferenceEqualityComparer.Instance);
    private readonly List<PhysicsBody> freshBodies = new(ExpectedContacts);
    private readonly List<PhysicsJoint> gathered = [];
    private readonly List<PhysicsBody> gatheredBodies = [];
    private readonly List<KitSlot> gatheredSlots = [];
    private readonly List<PhysicsJoint> preparing = [];
    private readonly Func<PhysicsJoint, bool> mayJoinKit = MayJoinKit;
    private int kitCount;

    /// <summary>Kits waiting to be taken over.</summary>
    internal int ParkedKitCount => parkedKits.Count;

    /// <summary>Kits kept, in use or parked.</summary>
    internal int KitCount => kitCount;

    /// <summary>One joint of a kit: its constraint layout and the places of its two bodies in the kit (-1: the world).</summary>
    internal readonly record struct KitSlot(int Layout, int Own, int Connected);

    internal sealed class JointKit(KitSlot[] slots, RigidBody[] bodies)
    {
        public readonly KitSlot[] Slots = slots;
        public readonly RigidBody[] Bodies = bodies;
        public readonly List<Constraint>[] Constraints = MakeLists(slots.Length);

        // Bodies of the kit in the world, and joints with their constraints on: parked when both are none.
        public int LiveBodies;
        public int LiveJoints;

        private static List<Constraint>[] MakeLists(int n)
        {
            var lists = new List<Constraint>[n];
            for (int i = 0; i < n; i++)
            {
                lists[i] = new List<Constraint>(3);
            }

            return lists;
        }
    }

    private void NoteFresh(PhysicsBody body)
    {
        body.State.Fresh = true;
        freshBodies.Add(body);
    }

    /// <summary>Before colliders bind: sets of joints whose bodies all joined the world just now take a parked kit or start one.</summary>
    private void FitKits()
    {
        if (freshBodies.Count == 0)
        {
            return;
        }

        for (int i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            if (!joint.State.Gathered && MayJoinKit(joint))
            {
                Gather(joint, joints, mayJoinKit);
                FitKit();
                ClearGathered();
            }
        }

        EndGathering(joints);
    }

    private void ForgetFresh()
    {
        foreach (var body in freshBodies)
        {
            body.State.Fresh = false;
        }

        freshBodies.Clear();
    }

    // A joint about to bind two bodies (or a body and the world) that both just joined and carry no collider yet.
    private static bool MayJoinKit(PhysicsJoint joint)
    {
        var st = joint.State;
        var connected = joint.ConnectedBody;
        return st.Registered && !st.Created && st.Kit is null && joint.SceneObject.Get<PhysicsBody>() is { } own
            && IsFresh(own) && (connected is null || IsFresh(connected));
    }

    private static bool IsFresh(PhysicsBody body) => body.State is { InWorld: true, Fresh: true, Colliders.Count: 0 };

    // Every joint of `from` that `may` admits and shares a body with the set, transitively, in the order of `from`.
    private void Gather(PhysicsJoint first, List<PhysicsJoint> from, Func<PhysicsJoint, bool> may)
    {
        Take(first);
        bool grew = true;
        while (grew)
        {
            grew = false;
            for (int i = 0; i < from.Count; i++)
            {
                var joint = from[i];
                if (joint.State.Gathered || !may(joint))
                {
                    continue;
                }

                if (gatheredBodies.Contains(joint.SceneObject.Get<PhysicsBody>()!) || (joint.ConnectedBody is { } connected && gatheredBodies.Contains(connected)))
                {
                    Take(joint);
                    grew = true;
                }
            }
        }

        void Take(PhysicsJoint joint)
        {
            var connected = joint.ConnectedBody;
            joint.State.Gathered = true;
            gathered.Add(joint);
            gatheredSlots.Add(new KitSlot(joint.ConstraintLayout, PlaceOf(joint.SceneObject.Get<PhysicsBody>()!), connected is null ? -1 : PlaceOf(connected)));
        }

        int PlaceOf(PhysicsBody body)
        {
            int at = gatheredBodies.IndexOf(body);
            if (at < 0)
            {
                at = gatheredBodies.Count;
                gatheredBodies.Add(body);
            }

            return at;
        }
    }

    private void EndGathering(List<PhysicsJoint> from)
    {
        for (int i = 0; i < from.Count; i++)
        {
            from[i].State.Gathered = false;
        }

        ClearGathered();
    }

    private void ClearGathered()
    {
        gathered.Clear();
        gatheredBodies.Clear();
        gatheredSlots.Clear();
    }

    // A kit of the gathered joints' build over these library bodies, known by each of them.
    private JointKit NewKit(RigidBody[] kitBodies)
    {
        var kit = new JointKit([.. gatheredSlots], kitBodies);
        foreach (var jb in kitBodies)
        {
            kitOfBody[jb] = kit;
        }

        kitCount++;
        return kit;
    }

    private void FitKit()
    {
        var kit = ParkedKitFor();
        if (kit is not null)
        {
            for (int i = 0; i < gatheredBodies.Count; i++)
            {
                TakeOver(gatheredBodies[i], kit.Bodies[i]);
            }
        }
        else if (kitCount < MaxKits)
        {
            var bodiesOfKit = new RigidBody[gatheredBodies.Count];
            for (int i = 0; i < bodiesOfKit.Length; i++)
            {
                bodiesOfKit[i] = gatheredBodies[i].State.Body!;
            }

            kit = NewKit(bodiesOfKit);
        }
        else
        {
            return;
        }

        kit.LiveBodies = gatheredBodies.Count;
        for (int i = 0; i < gathered.Count; i++)
        {
            gathered[i].State.Kit = kit;
            gathered[i].State.KitSlot = i;
        }
    }

    private JointKit? ParkedKitFor()
    {
        for (int k = parkedKits.Count - 1; k >= 0; k--)
        {
            var kit = parkedKits[k];
            if (kit.Bodies.Length == gatheredBodies.Count && kit.Slots.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(gatheredSlots)))
            {
                parkedKits.RemoveAt(k);
                return kit;
            }
        }

        return null;
    }

    /// <summary>
    /// Makes parked kits while a level loads, so the ragdolls of its enemies take kits when they switch on in play
    /// instead of having their constraints made then. <paramref name="ragdolls"/> are the roots of ragdolls not
    /// switched on yet, one per enemy; afterwards at least as many kits of each build wait as are listed.
    /// </summary>
    public void KeepKitsReady(IReadOnlyList<SceneObject> ragdolls)
    {
        ArgumentNullException.ThrowIfNull(ragdolls);
        var wanted = new List<(KitSlot[] Slots, SceneObject Example, int Count)>();
        foreach (var root in ragdolls)
        {
            if (root is null || root.IsDestroyed || !GatherRagdoll(root))
            {
                continue;
            }

            var slots = gatheredSlots.ToArray();
            EndGathering(preparing);
            int at = wanted.FindIndex(w => w.Slots.AsSpan().SequenceEqual(slots));
            if (at < 0)
            {
                wanted.Add((slots, root, 1));
            }
            else
            {
                wanted[at] = (wanted[at].Slots, wanted[at].Example, wanted[at].Count + 1);
            }
        }

        foreach (var (slots, example, count) in wanted)
        {
            int have = 0;
            foreach (var kit in parkedKits)
            {
                if (kit.Slots.AsSpan().SequenceEqual(slots))
                {
                    have++;
                }
            }

            if (have >= count || kitCount >= MaxKits)
            {
                continue;
            }

            GatherRagdoll(example);
            for (; have < count && kitCount < MaxKits; have++)
            {
                MakeParkedKit();
            }

            EndGathering(preparing);
        }
    }

    // Gathers the joints under `root` the way they would be when it switches on: its joints in the order they
    // come to life, between bodies under it. False when it has none.
    private bool GatherRagdoll(SceneObject root)
    {
        preparing.Clear();
        root.FindAllInDescendants(preparing, includeInactive: true);
        var under = root.Transform;
        preparing.RemoveAll(j => j.IsDestroyed || j.SceneObject.Get<PhysicsBody>() is not { } own || !own.Transform.IsChildOf(under)
            || (j.ConnectedBody is { } other && !other.Transform.IsChildOf(under)));
        if (preparing.Count == 0)
        {
            return false;
        }

        Gather(preparing[0], preparing, static _ => true);
        return true;
    }

    // A kit for the gathered joints that never lived: library bodies parked where the ragdoll's bodies stand,
    // with the joints' constraints made between them and switched off.
    private void MakeParkedKit()
    {
        var kitBodies = new RigidBody[gatheredBodies.Count];
        for (int i = 0; i < kitBodies.Length; i++)
        {
            var jb = RentBody();
            jb.MotionType = MotionType.Static;
            jb.Position = gatheredBodies[i].Transform.Position.ToJ();
            jb.Orientation = gatheredBodies[i].Transform.Rotation.ToJ();
            kitBodies[i] = jb;
        }

        var kit = NewKit(kitBodies);
        for (int i = 0; i < gathered.Count; i++)
        {
            var joint = gathered[i];
            var slot = kit.Slots[i];
            var first = slot.Connected < 0 ? world.NullBody : kitBodies[slot.Connected];
            var made = kit.Constraints[i];
            joint.Build(world, first, kitBodies[slot.Own], joint.Transform.TransformPoint(joint.Anchor).ToJ(), made);
            foreach (var c in made)
            {
                c.IsEnabled = false;
            }
        }

        parkedKits.Add(kit);
    }

    /// <summary>The body moves to the kit's parked library body, as it stands; the one it had is parked.</summary>
    private void TakeOver(PhysicsBody body, RigidBody kitBody)
    {
        var st = body.State;
        var had = st.Body!;
        bool moving = had.MotionType != MotionType.Static;
        var velocity = had.Velocity;
        var spin = had.AngularVelocity;
        kitBody.Position = had.Position;
        kitBody.Orientation = had.Orientation;
        kitBody.Tag = body;
        st.Body = kitBody;
        ApplySettings(body);
        RefreshMass(body);
        if (moving && kitBody.MotionType != MotionType.Static)
        {
            kitBody.Velocity = velocity;
            kitBody.AngularVelocity = spin;
        }

        ParkBody(had);
    }

    /// <summary>The constraints a joint binds with: its kit's, or its own.</summary>
    private static List<Constraint> ConstraintsOf(JointState st) => st.Kit is { } kit ? kit.Constraints[st.KitSlot] : st.Constraints;

    /// <summary>A kit joint let go of its bodies: its constraints stay, switched off.</summary>
    private void SwitchOff(JointState st, JointKit kit)
    {
        foreach (var c in kit.Constraints[st.KitSlot])
        {
            c.IsEnabled = false;
        }

        kit.LiveJoints--;
        st.Kit = null;
        ParkIfIdle(kit);
    }

    /// <summary>A kit body left the world: it waits, emptied and static, with the kit.</summary>
    private void ParkWithKit(JointKit kit)
    {
        kit.LiveBodies--;
        ParkIfIdle(kit);
    }

    private void ParkIfIdle(JointKit kit)
    {
        if (kit.LiveBodies == 0 && kit.LiveJoints == 0)
        {
            parkedKits.Add(kit);
        }
    }
}
