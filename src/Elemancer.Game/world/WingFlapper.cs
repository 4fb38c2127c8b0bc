using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Game.World;

/// <summary>Beats a pair of wings (its first two children) up and down about the body's long axis.</summary>
public sealed class WingFlapper : Component
{
    /// <summary>Beats per second.</summary>
    public float rate = 3f;

    /// <summary>Largest angle of a wing from level, in degrees.</summary>
    public float angle = 35f;

    /// <summary>Where in the beat this bird starts, 0 to 1, so a flock does not beat in step.</summary>
    public float phase;

    protected override void OnFrame()
    {
        var t = Transform;
        if (t.ChildCount < 2)
        {
            return;
        }

        float a = angle * float.Sin((((float)Engine.Time.Time * rate) + phase) * float.Tau);
        t.GetChild(0).LocalRotation = Rotations.FromEuler(0f, 0f, a);
        t.GetChild(1).LocalRotation = Rotations.FromEuler(0f, 0f, -a);
    }
}
