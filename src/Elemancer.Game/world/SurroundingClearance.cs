using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.World;

/// <summary>
/// Hides the pieces of a surroundings set (background islands, drifting rocks, clouds) that would stand in
/// the level's way: near one of its islands or the glide between two. Surroundings are made once for every
/// layout, and layouts turn, climb and drop, so each set clears its own view when it is placed.
/// </summary>
public sealed class SurroundingClearance : Component
{
    /// <summary>The pieces that may be hidden, each with the radius it covers around its position.</summary>
    public List<Transform> pieces = [];

    public List<float> radii = [];

    /// <summary>Free sky kept between a piece and the path of the play islands' middles.</summary>
    public float clearance = 6.5f;

    /// <summary>Pieces this far above or below the path never get in the way.</summary>
    public float heightBand = 12f;

    protected override void OnCreated()
    {
        var level = SceneManager.Instance?.currentLevel;
        if (level.Exists())
        {
            Clear(level);
        }
    }

    /// <summary>Hides the pieces in the way of <paramref name="level"/>'s islands; returns how many.</summary>
    public int Clear(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var holders = new List<PlatformHolder>();
        level.SceneObject.FindAllInDescendants(holders);
        if (holders.Count == 0)
        {
            return 0;
        }

        var path = new Vector3[holders.Count];
        for (int i = 0; i < holders.Count; i++)
        {
            path[i] = holders[i].Transform.Position;
        }

        int hidden = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!piece.Exists() || !piece.SceneObject.ActiveSelf)
            {
                continue;
            }

            float radius = i < radii.Count ? radii[i] : 0f;
            if (InTheWay(piece.Position, radius, path))
            {
                piece.SceneObject.SetActive(false);
                hidden++;
            }
        }

        return hidden;
    }

    private bool InTheWay(Vector3 at, float radius, Vector3[] path)
    {
        var flat = new Vector2(at.X, at.Z);
        for (int i = 0; i < path.Length; i++)
        {
            var a = path[i];
            var b = path[Math.Min(i + 1, path.Length - 1)];
            var (distance, t) = DistanceToSegment(flat, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
            float pathHeight = a.Y + ((b.Y - a.Y) * t);
            if (distance < radius + clearance && float.Abs(at.Y - pathHeight) < heightBand)
            {
                return true;
            }
        }

        return false;
    }

    private static (float Distance, float T) DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float length = ab.LengthSquared();
        float t = length < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
        return (Vector2.Distance(p, a + (ab * t)), t);
    }
}
