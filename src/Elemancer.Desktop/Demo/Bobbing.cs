using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Desktop.Demo;

/// <summary>Floats its object gently up and down around where it started.</summary>
internal sealed class Bobbing : Component
{
    private Vector3 rest;

    public float Phase { get; set; }

    public float Height { get; set; } = 0.18f;

    protected internal override void OnFirstFrame() => rest = Transform.LocalPosition;

    protected internal override void OnFrame()
    {
        float t = (float)Engine.Time.Time;
        Transform.LocalPosition = rest + new Vector3(0f, float.Sin((t * 1.7f) + Phase) * Height, 0f);
    }
}
