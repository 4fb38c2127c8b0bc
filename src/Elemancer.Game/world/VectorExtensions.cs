using System.Numerics;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Randomness;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.World;

/// <summary>Vector turns about the world axes and random numbers drawn from ranges. Angles are in degrees.</summary>
public static class VectorExtensions
{
    /// <summary>
    /// A screen-style input (x right, y up; z ignored) laid on the ground as the main camera faces: y along
    /// the camera's forward and x along its right, both flattened (not normalised). With no camera the
    /// world's own forward and right stand in.
    /// </summary>
    public static Vector3 ChangeXYInputToXZ(this Vector3 inputDirection)
    {
        var camera = Camera.Main;
        var forward = camera is null ? Rotations.Forward : camera.Transform.Forward;
        var right = camera is null ? Rotations.Right : camera.Transform.Right;
        forward.Y = 0f;
        right.Y = 0f;
        return (forward * inputDirection.Y) + (right * inputDirection.X);
    }

    /// <summary><paramref name="fixedDirection"/> turned about y by a random angle in [-angle, angle].</summary>
    public static Vector3 RandomizeLookDirection(this Vector3 fixedDirection, float angle) =>
        fixedDirection.RotateAroundY(GameRandom.Range(-angle, angle));

    public static Vector3 RotateAroundX(this Vector3 vectorToRotate, float angle)
    {
        var (sin, cos) = float.SinCos(angle * MathUtil.Deg2Rad);
        var v = vectorToRotate;
        return new Vector3(v.X, (v.Y * cos) - (v.Z * sin), (v.Z * cos) + (v.Y * sin));
    }

    public static Vector3 RotateAroundY(this Vector3 vectorToRotate, float angle)
    {
        var (sin, cos) = float.SinCos(angle * MathUtil.Deg2Rad);
        var v = vectorToRotate;
        return new Vector3((v.X * cos) - (v.Z * sin), v.Y, (v.Z * cos) + (v.X * sin));
    }

    public static Vector3 RotateAroundZ(this Vector3 vectorToRotate, float angle)
    {
        var (sin, cos) = float.SinCos(angle * MathUtil.Deg2Rad);
        var v = vectorToRotate;
        return new Vector3((v.X * cos) - (v.Y * sin), (v.Y * cos) + (v.X * sin), v.Z);
    }

    /// <summary>Turns the point about <paramref name="pivot"/> by the rotation the Euler angles give (z, then x, then y), as objects are turned.</summary>
    public static Vector3 RotatePointAroundPivot(this Vector3 vectorToRotate, Vector3 pivot, Vector3 angles) =>
        pivot + Vector3.Transform(vectorToRotate - pivot, Rotations.FromEuler(angles));

    /// <summary>Turns about x, then y, then z, each by its own angle.</summary>
    public static Vector3 Rotate(this Vector3 vectorToRotate, Vector3 angles) =>
        vectorToRotate.Rotate(angles.X, angles.Y, angles.Z);

    public static Vector3 Rotate(this Vector3 vectorToRotate, float angleX, float angleY, float angleZ) =>
        vectorToRotate.RotateAroundX(angleX).RotateAroundY(angleY).RotateAroundZ(angleZ);

    /// <summary>Counter-clockwise for positive angles.</summary>
    public static Vector2 Rotate(this Vector2 vectorToRotate, float angle)
    {
        var (sin, cos) = float.SinCos(angle * MathUtil.Deg2Rad);
        var v = vectorToRotate;
        return new Vector2((v.X * cos) - (v.Y * sin), (v.Y * cos) + (v.X * sin));
    }

    /// <summary>Rodrigues' turn about <paramref name="normal"/>, whose length does not matter; a zero normal names no axis and leaves the vector as it is.</summary>
    public static Vector3 RotateAroundNormalRodrigues(this Vector3 vectorRot, Vector3 normal, float angle)
    {
        float length = normal.Length();
        if (length <= 0f || !float.IsFinite(length))
        {
            return vectorRot;
        }

        var n = normal / length;
        var (sin, cos) = float.SinCos(angle * MathUtil.Deg2Rad);
        var v = vectorRot;
        return (v * cos) + (Vector3.Cross(n, v) * sin) + (n * (Vector3.Dot(n, v) * (1f - cos)));
    }

    /// <summary>A float in [range.X, range.Y], both ends included.</summary>
    public static float GetRandomElement(this Vector2 range) => GameRandom.Range(range.X, range.Y);

    /// <summary>A float in [range.X, range.Y] cut toward zero, so range.Y comes out only when the draw lands on it exactly.</summary>
    public static int GetRandomElementInt(this Vector2 range) => (int)GameRandom.Range(range.X, range.Y);

    /// <summary>An integer in [range.X, range.Y), the upper end excluded.</summary>
    public static int GetRandomElementInt(this (int X, int Y) range) => GameRandom.Range(range.X, range.Y);
}
