using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Desktop.Demo;

/// <summary>Opens and folds the demo glider's wings through their blend shape, to show bent meshes moving.</summary>
internal sealed class WingFlap : Component
{
    private BlendShapeMeshRenderer? wings;

    protected internal override void OnFirstFrame() => wings = Get<BlendShapeMeshRenderer>();

    protected internal override void OnFrame()
    {
        if (wings is null)
        {
            return;
        }

        float t = (float)Engine.Time.Time;
        wings.SetBlendShapeWeight(0, 50f + (50f * float.Sin(t * 2.2f)));
    }
}
