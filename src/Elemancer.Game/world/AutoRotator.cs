using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.World;

/// <summary>Spins its object at a steady rate; by default only while a level run is in progress.</summary>
public sealed class AutoRotator : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 rotateSpeed;

    public RotationAxes rotationSpace;

    public bool rotateOnlyWhenGameIsActive = true;

    protected override void OnFrame()
    {
        if (rotateOnlyWhenGameIsActive && GameManager.Instance is not { gameIsAvtive: true })
        {
            return;
        }

        var turn = Rotations.FromEuler(rotateSpeed * Engine.Time.DeltaTime);
        var t = Transform;
        if (rotationSpace == RotationAxes.World)
        {
            t.Rotation = turn * t.Rotation;
        }
        else
        {
            t.LocalRotation = t.LocalRotation * turn;
        }
    }
}
