using System.Numerics;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Core;

/// <summary>
/// Place of a scene object in its hierarchy: parent, children in order, and a local pose (position,
/// rotation, scale) relative to the parent. World values are computed on demand and cached until the
/// pose of this transform or of an ancestor changes.
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public override string DisplayName => SceneObject.Name;

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    /// <summary>Raised after this transform's pose changed (the physics facade uses it to move bodies).</summary>
    internal int PoseVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }

        set
        {
            LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        set
        {
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                s *= p.localScale;
            }

            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.Invert(localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Rotations.Forward, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);

    public Transform GetChild(int index) => children[index];

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Depth-first search of the whole subtree (children before grandchildren of later children).</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }

            var found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public int SiblingIndex
    {
        get => Parent is null ? SceneObject.RootIndex : Parent.children.IndexOf(this);
        set
        {
            if (Parent is null)
            {
                return;
            }

            Parent.children.Remove(this);
            Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis toward a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Rotations.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Rotates about a world axis through a world point (degrees).</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: the scene root).</summary>
    /// <param name="keepWorldPose">Keep the world position, rotation and (as far as it can be) scale.</param>
    public void SetParent(Transform? newParent, bool keepWorldPose = true) =>
        SceneObject.Reparent(newParent, keepWorldPose);

    internal void AttachTo(Transform? newParent, bool keepWorldPose, int index = -1)
    {
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        Parent?.children.Remove(this);
        Parent = newParent;
        if (newParent is not null)
        {
            if (index < 0 || index > newParent.children.Count)
            {
                newParent.children.Add(this);
            }
            else
            {
                newParent.children.Insert(index, this);
            }
        }

        if (keepWorldPose)
        {
            if (newParent is null)
            {
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(worldPos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
                var parentScale = newParent.LossyScale;
                localScale = new Vector3(
                    SafeDivide(worldScale.X, parentScale.X),
                    SafeDivide(worldScale.Y, parentScale.Y),
                    SafeDivide(worldScale.Z, parentScale.Z));
            }
        }

        MarkDirty();
    }

    internal void CopyLocalPose(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    internal List<Transform> ChildList => children;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>A torn-down copy taken up again: <paramref name="source"/>'s local pose, and only its first children (those copied from the source's).</summary>
    internal void ReviveFrom(Transform source, int copiedChildren)
    {
        IsDestroyed = false;
        if (children.Count > copiedChildren)
        {
            children.RemoveRange(copiedChildren, children.Count - copiedChildren);
        }

        // Marked afresh, so the children's cached world poses go too.
        worldDirty = false;
        CopyLocalPose(source);
    }

    private static float SafeDivide(float a, float b) => float.Abs(b) < 1e-8f ? a : a / b;

    private void MarkDirty()
    {
        PoseVersion++;
        if (worldDirty)
        {
            // Children are dirty already whenever this one is: they were marked when it was.
            return;
        }

        worldDirty = true;
        foreach (var child in children)
        {
            child.MarkDirtyFromParent();
        }
    }

    private void MarkDirtyFromParent()
    {
        PoseVersion++;
        if (worldDirty)
        {
            return;
        }

        worldDirty = true;
        foreach (var child in children)
        {
            child.MarkDirtyFromParent();
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * Parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }

        worldDirty = false;
    }
}
