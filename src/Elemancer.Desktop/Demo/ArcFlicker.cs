using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Desktop.Demo;

/// <summary>Keeps a jagged line between two objects, reshaped twenty times a second so it crackles.</summary>
internal sealed class ArcFlicker : Component
{
    private LineRenderer? line;
    private float timer;

    public Transform? From { get; set; }

    public Transform? To { get; set; }

    protected internal override void OnFirstFrame() => line = Get<LineRenderer>();

    protected internal override void OnFrame()
    {
        if (line is null || From is null || To is null || From.IsDestroyed || To.IsDestroyed)
        {
            return;
        }

        timer += Engine.Time.FrameDeltaTime;
        if (timer < 0.05f && line.GetPosition(0) != Vector3.Zero)
        {
            return;
        }

        timer = 0f;
        var a = From.Position;
        var b = To.Position;
        float jag = Vector3.Distance(a, b) * 0.04f;
        int n = line.PositionCount;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / (n - 1);
            var p = Vector3.Lerp(a, b, t);
            if (i > 0 && i < n - 1)
            {
                p += new Vector3(Engine.Random.Range(-jag, jag), Engine.Random.Range(-jag, jag), Engine.Random.Range(-jag, jag));
            }

            line.SetPosition(i, p);
        }
    }
}
