using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.UI;

namespace Elemancer.Desktop.Demo;

/// <summary>On each tap not over the interface, casts a ray from the camera and recolours the first sphere it meets (a check of the pointer path).</summary>
internal sealed class DemoClicker : Component
{
    public static readonly ColorRgba Picked = ColorRgba.FromBytes(255, 0, 200);

    private readonly List<MeshRenderer> renderers = [];

    public Camera? Camera { get; set; }

    /// <summary>Name of the last object a tap hit, or null.</summary>
    public string? LastHit { get; private set; }

    protected internal override void OnFrame()
    {
        if (Camera is null || !Engine.Pointer.WentDown || (Engine.TryGetSystem<UiEventSystem>()?.IsOverUi(Engine.Pointer.Position) ?? false))
        {
            return;
        }

        // Taps on the interface stay with it.
        if (Engine.TryGetSystem<UiEventSystem>()?.IsOverUi(Engine.Pointer.Position) == true)
        {
            return;
        }

        var ray = Camera.RayThroughScreenPoint(Engine.Pointer.Position);
        renderers.Clear();
        Engine.FindAll(renderers);
        MeshRenderer? best = null;
        float bestDistance = float.MaxValue;
        foreach (var r in renderers)
        {
            if (!r.SceneObject.Name.EndsWith(" orb", StringComparison.Ordinal))
            {
                continue;
            }

            var b = r.Bounds;
            float radius = b.Extents.X;
            var toCentre = b.Center - ray.Origin;
            float along = Vector3.Dot(toCentre, ray.Direction);
            float miss = (toCentre - (ray.Direction * along)).LengthSquared();
            if (along > 0f && miss <= radius * radius && along < bestDistance)
            {
                best = r;
                bestDistance = along;
            }
        }

        if (best is not null)
        {
            best.Material!.Color = Picked;
            LastHit = best.SceneObject.Name;
            Engine.Log.Info($"picked {LastHit}");
        }
    }
}
