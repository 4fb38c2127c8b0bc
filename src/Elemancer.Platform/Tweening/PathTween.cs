using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.Tweening;

/// <summary>
/// Moves a transform along a Catmull-Rom spline that starts where the transform is when the tween starts and
/// passes through the given points. The spline is measured with <see cref="Resolution"/> straight pieces per
/// stretch between points, and the tween covers equal lengths of those pieces in equal times.
/// </summary>
internal sealed class PathTween : TweenCore
{
    public readonly List<Vector3> Points = [];
    public Transform? Subject;
    public bool Local;
    public int Resolution = 10;
    private readonly List<Vector3> nodes = [];
    private readonly List<float> lengths = [];

    protected override bool TargetAlive => SubjectAlive(Subject);

    public override void Reset()
    {
        base.Reset();
        Points.Clear();
        nodes.Clear();
        lengths.Clear();
        Subject = null;
        Local = false;
        Resolution = 10;
    }

    protected override void Begin()
    {
        nodes.Clear();
        nodes.Add(Local ? Subject!.LocalPosition : Subject!.Position);
        nodes.AddRange(Points);
        lengths.Clear();
        lengths.Add(0f);
        int pieces = (nodes.Count - 1) * Resolution;
        var previous = nodes[0];
        float total = 0f;
        for (int i = 1; i <= pieces; i++)
        {
            var p = At((float)i / Resolution);
            total += Vector3.Distance(previous, p);
            lengths.Add(total);
            previous = p;
        }
    }

    protected override void Apply(float eased, double local)
    {
        var p = PointAt(Math.Clamp(eased, 0f, 1f));
        if (Local)
        {
            Subject!.LocalPosition = p;
        }
        else
        {
            Subject!.Position = p;
        }
    }

    private Vector3 PointAt(float progress)
    {
        int pieces = lengths.Count - 1;
        if (pieces <= 0 || progress >= 1f)
        {
            return nodes[^1];
        }

        float total = lengths[pieces];
        if (total <= 1e-9f)
        {
            return nodes[^1];
        }

        float wanted = progress * total;
        int lo = 0;
        int hi = pieces;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= wanted)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = lengths[lo + 1] - lengths[lo];
        float within = span > 1e-9f ? (wanted - lengths[lo]) / span : 0f;
        return At((lo + within) / Resolution);
    }

    /// <summary>The spline at parameter <paramref name="u"/>: stretch floor(u), fraction u - floor(u).</summary>
    private Vector3 At(float u)
    {
        int last = nodes.Count - 1;
        int segment = Math.Clamp((int)float.Floor(u), 0, last - 1);
        float t = Math.Clamp(u - segment, 0f, 1f);

        // The ends repeat their own point as the outer control point.
        var p0 = nodes[Math.Max(segment - 1, 0)];
        var p1 = nodes[segment];
        var p2 = nodes[segment + 1];
        var p3 = nodes[Math.Min(segment + 2, last)];
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p1)
            + ((p2 - p0) * t)
            + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2)
            + ((-p0 + (3f * p1) - (3f * p2) + p3) * t3));
    }
}
