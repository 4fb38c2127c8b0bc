using System.Numerics;

namespace Elemancer.Platform.Mathematics;

/// <summary>
/// Rotation helpers for the world's axes: x right, y up, z forward. Euler angles are degrees applied
/// about z first, then x, then y (the order the game's content is authored in).
/// </summary>
public static class Rotations
{
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>Rotation from Euler angles in degrees (z, then x, then y).</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Right, x * MathUtil.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Up, y * MathUtil.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Forward, z * MathUtil.Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees, each in [0, 360), such that <see cref="FromEuler(Vector3)"/> gives the rotation back.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);

        // Row-vector matrices: row 3 is the rotated forward axis, row 2 the rotated up axis.
        float sinX = -m.M32;
        float x, y, z;
        if (float.Abs(sinX) > 0.9999f)
        {
            x = float.Pi / 2f * float.Sign(sinX);
            y = float.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        else
        {
            x = float.Asin(MathUtil.Clamp(sinX, -1f, 1f));
            y = float.Atan2(m.M31, m.M33);
            z = float.Atan2(m.M12, m.M22);
        }

        return new Vector3(Wrap(x * MathUtil.Rad2Deg), Wrap(y * MathUtil.Rad2Deg), Wrap(z * MathUtil.Rad2Deg));
    }

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/> with its up axis as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: pick any right that is perpendicular.
            r = Vector3.Cross(float.Abs(f.X) < 0.9f ? Right : Forward, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = float.Min(float.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : float.Acos(dot) * 2f * MathUtil.Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion TurnTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= 0f)
        {
            return to;
        }

        return Quaternion.Slerp(from, to, float.Min(1f, maxDegrees / angle));
    }

    /// <summary>Rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion RotationBetween(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Right, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Up, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), float.Pi);
        }

        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    private static float Wrap(float degrees)
    {
        float w = degrees % 360f;
        if (w < 0f)
        {
            w += 360f;
        }

        return w >= 360f - 1e-4f ? 0f : w;
    }
}
