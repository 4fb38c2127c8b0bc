using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Game.UI;

/// <summary>
/// Breathes its object's scale in and out about its pivot (the tap-to-play hand), in real time so a paused
/// game still shows it. Only the scale moves: the layout keeps owning the position.
/// </summary>
public sealed class UiPulse : Component
{
    /// <summary>Pulses per second.</summary>
    public float frequency = 1.2f;

    /// <summary>Largest change of scale, as a fraction.</summary>
    public float amplitude = 0.15f;

    private Vector3 baseScale = Vector3.One;
    private double startTime;

    protected override void OnEnabled()
    {
        baseScale = Transform.LocalScale;
        startTime = Engine.Time.RealTime;
    }

    protected override void OnDisabled() => Transform.LocalScale = baseScale;

    protected override void OnFrame()
    {
        float phase = (float)((Engine.Time.RealTime - startTime) * frequency);
        float wave = 0.5f - (0.5f * float.Cos(phase * float.Tau));
        Transform.LocalScale = baseScale * (1f - (amplitude * wave));
    }
}
