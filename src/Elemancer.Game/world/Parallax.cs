using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.World;

/// <summary>
/// Side-to-side parallax of a backdrop sprite: it takes over <see cref="ParralaxStrength"/> of the camera's
/// x movement and jumps by its own width once the camera has moved a width past it, so a strip with a copy
/// on each side never runs out.
/// </summary>
public sealed class Parallax : Component
{
    private float _length;
    private float _startPos;

    /// <summary>The camera to follow; unset, the main camera (a backdrop in a template cannot name the scene's camera).</summary>
    public SceneObject? cam;

    /// <summary>1 moves with the camera, 0 stays put.</summary>
    public float ParralaxStrength;

    /// <summary>The current wrap origin on x.</summary>
    public float StartPosition => _startPos;

    protected override void OnCreated()
    {
        _startPos = Transform.Position.X;
        var sprite = Get<SpriteRenderer>();
        _length = sprite is null ? 0f : sprite.Bounds.Size.X;
    }

    protected override void OnPhysicsStep()
    {
        var follow = cam.Exists() ? cam.Transform : Camera.Main?.Transform;
        if (follow is null)
        {
            return;
        }

        float c = follow.Position.X;
        var p = Transform.Position;
        Transform.Position = new Vector3(_startPos + (c * ParralaxStrength), p.Y, p.Z);

        float t = c * (1f - ParralaxStrength);
        if (t > _startPos + _length)
        {
            _startPos += _length;
        }
        else if (t < _startPos - _length)
        {
            _startPos -= _length;
        }
    }
}
