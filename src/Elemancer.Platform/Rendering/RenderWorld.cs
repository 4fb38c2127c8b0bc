using Elemancer.Platform.Core;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// What an engine has to draw: the enabled cameras, renderers and outline highlights (kept up to date as
/// components are enabled and disabled, so drawing never walks the scene) and the atmosphere.
/// Reach it with <c>engine.GetSystem&lt;RenderWorld&gt;()</c>.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<OutlineHighlight> outlines = [];

    public SystemPhase Phase => SystemPhase.AfterAfterFrame;

    public Atmosphere Atmosphere { get; } = new();

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<OutlineHighlight> Outlines => outlines;

    /// <summary>The first enabled camera marked main, else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.IsMain)
                {
                    return c;
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public void Run(Engine engine, float deltaSeconds)
    {
        // Nothing to advance: the lists change as components come and go.
    }

    internal void Add(Camera camera) => AddOnce(cameras, camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(Renderer renderer) => AddOnce(renderers, renderer);

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);

    internal void Add(OutlineHighlight outline) => AddOnce(outlines, outline);

    internal void Remove(OutlineHighlight outline) => outlines.Remove(outline);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
