using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Autoplay;

/// <summary>
/// What the bot knows of the fight. Every frame it looks at the enemies of the island the mage stands on and
/// notes those alive and on the screen: where each stands and whether it drips. It acts on the look it took a
/// reaction time ago, as a player's hand follows the eye, and judges an enemy's walk from how far it moved
/// between two looks. It never reads what a player cannot see: no health, no drawn speed, no enemy's own flags.
/// </summary>
internal sealed class BotView
{
    /// <summary>Game seconds between seeing something and acting on it.</summary>
    public const float ReactionSeconds = 0.25f;

    /// <summary>The span over which a walk is judged.</summary>
    private const float MotionSeconds = 0.2f;

    // Looks are kept for a little over the reaction and the motion span together: at most one per
    // 1/120 s (a faster frame replaces the last look), so the oldest is always old enough.
    private const int Kept = 64;
    private const double LookEvery = 1.0 / 120.0;

    private readonly Look[] looks = new Look[Kept];
    private readonly List<SeenEnemy> seen = [];
    private int newest = -1;

    public BotView()
    {
        for (int i = 0; i < looks.Length; i++)
        {
            looks[i] = new Look();
        }
    }

    /// <summary>The living enemies on the screen a reaction time ago, with the walk each was seen at.</summary>
    public IReadOnlyList<SeenEnemy> Enemies => seen;

    /// <summary>Takes this frame's look and brings <see cref="Enemies"/> up to the look a reaction time old.</summary>
    /// <param name="segment">The island the mage stands on (null between levels).</param>
    public void Note(double now, SegmentController? segment, Camera? camera, int screenWidth, int screenHeight)
    {
        if (newest < 0 || now - looks[newest].Time >= LookEvery)
        {
            newest = (newest + 1) % looks.Length;
        }

        var look = looks[newest];
        look.Time = now;
        look.Taken = true;
        look.Samples.Clear();
        var combination = segment.Exists() ? segment.currentCombination : null;
        if (combination.Exists() && camera.Exists())
        {
            foreach (var enemy in combination.enemies)
            {
                if (!enemy.Exists() || !enemy.isAlive || !enemy.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                var at = enemy.Transform.Position;
                if (OnScreen(camera.WorldToScreen(at + new Vector3(0f, 0.8f, 0f)), screenWidth, screenHeight))
                {
                    look.Samples.Add(new Sample(enemy, at, enemy.isWet));
                }
            }
        }

        seen.Clear();
        var acted = LookAt(now - ReactionSeconds);
        if (acted is null)
        {
            return;
        }

        var before = LookAt(acted.Time - MotionSeconds);
        foreach (var sample in acted.Samples)
        {
            var velocity = Vector3.Zero;
            if (before is not null && before.Time < acted.Time && before.Find(sample.Enemy) is { } earlier)
            {
                var moved = (sample.At - earlier.At) / (float)(acted.Time - before.Time);
                velocity = new Vector3(moved.X, 0f, moved.Z);
            }

            seen.Add(new SeenEnemy(sample.Enemy, sample.At, velocity, sample.Wet));
        }
    }

    /// <summary>The seen enemy nearest to <paramref name="from"/>, if any.</summary>
    public SeenEnemy? Nearest(Vector3 from)
    {
        SeenEnemy? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var enemy in seen)
        {
            float d = Vector3.DistanceSquared(enemy.At, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = enemy;
            }
        }

        return best;
    }

    /// <summary>True when <paramref name="enemy"/> was seen alive on the screen a reaction time ago.</summary>
    public bool Sees(ElementalEnemy? enemy, out SeenEnemy found)
    {
        foreach (var e in seen)
        {
            if (ReferenceEquals(e.Enemy, enemy))
            {
                found = e;
                return true;
            }
        }

        found = default;
        return false;
    }

    private static bool OnScreen(Vector3 screen, int width, int height) =>
        screen.Z > 0f && screen.X >= 0f && screen.Y >= 0f && screen.X <= width && screen.Y <= height;

    /// <summary>The newest look taken at or before <paramref name="time"/>; null when none is that old.</summary>
    private Look? LookAt(double time)
    {
        if (newest < 0)
        {
            return null;
        }

        for (int k = 0; k < looks.Length; k++)
        {
            var look = looks[(newest - k + looks.Length) % looks.Length];
            if (!look.Taken)
            {
                return null;
            }

            if (look.Time <= time + 1e-9)
            {
                return look;
            }
        }

        return null;
    }

    private readonly record struct Sample(ElementalEnemy Enemy, Vector3 At, bool Wet);

    private sealed class Look
    {
        public double Time { get; set; }

        public bool Taken { get; set; }

        public List<Sample> Samples { get; } = new(8);

        public Sample? Find(ElementalEnemy enemy)
        {
            foreach (var s in Samples)
            {
                if (ReferenceEquals(s.Enemy, enemy))
                {
                    return s;
                }
            }

            return null;
        }
    }
}
