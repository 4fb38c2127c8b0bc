using System.Numerics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// Finds the ground under each blob-shadow caster: the highest top of a shadow receiver below the caster's
/// centre. The answer is kept per caster and worked out again only when the caster moved or the receivers
/// changed (one came or went, or one moved); a search looks only at the receivers whose tops cover the
/// caster's square of a coarse grid. So a frame costs about one look per caster and per receiver, not one
/// per pair.
/// </summary>
internal sealed class ShadowPlacer
{
    /// <summary>A receiver's top may stand this far above the caster's lowest point and still take its shadow.</summary>
    public const float StepUp = 0.25f;

    private readonly Dictionary<Renderer, Placement> placements = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> receivers = [];
    private readonly List<int> receiverPoses = [];
    private readonly List<Renderer> gone = [];
    private readonly Dictionary<(int X, int Z), List<Renderer>> cells = [];
    private readonly List<List<Renderer>> spareCells = [];
    private int receiversVersion;

    /// <summary>Side of a grid square in world units: about an island across.</summary>
    public const float CellSize = 8f;

    /// <summary>Ground searches run in the last frame (for tests and the benchmark).</summary>
    public int Searches { get; private set; }

    /// <summary>Call once per frame with the frame's receivers, in the render world's order.</summary>
    public void SetReceivers(List<Renderer> current)
    {
        Searches = 0;
        bool same = current.Count == receivers.Count;
        for (int i = 0; same && i < current.Count; i++)
        {
            same = ReferenceEquals(current[i], receivers[i]) && current[i].Transform.PoseVersion == receiverPoses[i];
        }

        if (same)
        {
            return;
        }

        receivers.Clear();
        receiverPoses.Clear();
        foreach (var list in cells.Values)
        {
            list.Clear();
            spareCells.Add(list);
        }

        cells.Clear();
        foreach (var r in current)
        {
            receivers.Add(r);
            receiverPoses.Add(r.Transform.PoseVersion);
            var b = r.Bounds;
            var (x0, z0) = Cell(b.Min);
            var (x1, z1) = Cell(b.Max);
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue((x, z), out var list))
                    {
                        if (spareCells.Count > 0)
                        {
                            list = spareCells[^1];
                            spareCells.RemoveAt(spareCells.Count - 1);
                        }
                        else
                        {
                            list = [];
                        }

                        cells[(x, z)] = list;
                    }

                    list.Add(r);
                }
            }
        }

        receiversVersion++;
    }

    /// <summary>The height of the ground under <paramref name="caster"/>, whose box is <paramref name="bounds"/>; false when there is none.</summary>
    public bool TryGround(Renderer caster, Bounds bounds, out float ground)
    {
        int pose = caster.Transform.PoseVersion;
        if (placements.TryGetValue(caster, out var p) && p.Pose == pose && p.ReceiversVersion == receiversVersion)
        {
            ground = p.Ground;
            return p.HasGround;
        }

        Searches++;
        bool found = Search(caster, bounds, out ground);
        placements[caster] = new Placement(pose, receiversVersion, found, ground);
        return found;
    }

    /// <summary>Forgets casters that were destroyed.</summary>
    public void Prune()
    {
        gone.Clear();
        foreach (var caster in placements.Keys)
        {
            if (caster.IsDestroyed)
            {
                gone.Add(caster);
            }
        }

        foreach (var caster in gone)
        {
            placements.Remove(caster);
        }
    }

    private bool Search(Renderer caster, Bounds b, out float ground)
    {
        bool found = false;
        ground = 0f;
        var c = b.Center;
        if (!cells.TryGetValue(Cell(c), out var near))
        {
            return false;
        }

        foreach (var receiver in near)
        {
            if (ReferenceEquals(receiver, caster) || receiver.IsDestroyed)
            {
                continue;
            }

            var rb = receiver.Bounds;
            if (c.X < rb.Min.X || c.X > rb.Max.X || c.Z < rb.Min.Z || c.Z > rb.Max.Z || rb.Max.Y > b.Min.Y + StepUp)
            {
                continue;
            }

            if (!found || rb.Max.Y > ground)
            {
                ground = rb.Max.Y;
                found = true;
            }
        }

        return found;
    }

    private static (int X, int Z) Cell(Vector3 p) => ((int)float.Floor(p.X / CellSize), (int)float.Floor(p.Z / CellSize));

    private readonly record struct Placement(int Pose, int ReceiversVersion, bool HasGround, float Ground);
}
