using System.Globalization;
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Soak;

/// <summary>
/// The soak's watch over a running game. At every scene load, once the old level is gone, the census of
/// what is left must equal the one taken at the first load, the engine's bookkeeping must be sound and no
/// object may be lost outside the scenes. After every frame of an active run, every living enemy of the
/// active segment must move within <see cref="StallSeconds"/> of game time. Exceptions the engine caught are
/// counted from its log. Each fault is kept as one line.
/// </summary>
public sealed class SoakChecks : IDisposable
{
    public const float StallSeconds = 10f;

    // Less than this in ten seconds is standing still (a walking enemy covers metres).
    private const float StillDistance = 0.01f;

    private readonly Engine engine;
    private readonly Dictionary<ElementalEnemy, (Vector3 Position, Quaternion Rotation, double Since)> watched = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ElementalEnemy> stalled = new(ReferenceEqualityComparer.Instance);
    private readonly List<ElementalEnemy> gone = [];
    private readonly int exceptionsAtStart;
    private SoakCensus? baseline;

    public SoakChecks(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        exceptionsAtStart = engine.Log.ExceptionCount;
        engine.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>Scene loads seen since the checks began: each one ends a level.</summary>
    public int Levels { get; private set; }

    public int Exceptions => engine.Log.ExceptionCount - exceptionsAtStart;

    public int Stalls { get; private set; }

    public int CensusFaults { get; private set; }

    public List<string> Faults { get; } = [];

    /// <summary>Called once at each scene load's quiet moment (tests may call it to count on a given frame).</summary>
    public Action<int>? LevelEnded { get; set; }

    public bool Clean => Exceptions == 0 && Stalls == 0 && CensusFaults == 0;

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        var game = GameManager.Instance;
        var scenes = SceneManager.Instance;
        if (!game.Exists() || !game.gameIsAvtive || engine.Paused || !scenes.Exists() || !scenes.currentLevel.Exists() || scenes.currentLevel.levelSegments.Count == 0)
        {
            return;
        }

        var segment = scenes.GetCurrentSegment();
        if (!segment.Exists() || !segment.segmentIsActivated || !segment.currentCombination.Exists())
        {
            return;
        }

        double now = engine.Time.Time;
        foreach (var enemy in segment.currentCombination.enemies)
        {
            if (!enemy.Exists() || !enemy.isAlive || !enemy.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var position = enemy.Transform.Position;
            var rotation = enemy.Transform.Rotation;
            if (!watched.TryGetValue(enemy, out var last) || Vector3.Distance(last.Position, position) > StillDistance || Math.Abs(Quaternion.Dot(last.Rotation, rotation)) < 0.99999f)
            {
                watched[enemy] = (position, rotation, now);
                continue;
            }

            if (now - last.Since > StallSeconds && stalled.Add(enemy))
            {
                Stalls++;
                Faults.Add(string.Create(CultureInfo.InvariantCulture, $"stall: LEVEL {scenes.loadedLevelIndex + 1L}: {enemy.SceneObject.Name} stood still at ({position.X:0.00}, {position.Y:0.00}, {position.Z:0.00}) for {StallSeconds:0} s of an active run (frame {engine.Time.FrameCount})"));
            }
        }

        // Forget the dead and the destroyed, so a long level does not hold on to them.
        foreach (var enemy in watched.Keys)
        {
            if (!enemy.Exists() || !enemy.isAlive)
            {
                gone.Add(enemy);
            }
        }

        foreach (var enemy in gone)
        {
            watched.Remove(enemy);
        }

        gone.Clear();
    }

    /// <summary>Counts a stall found outside the enemy watch (a level that never ends).</summary>
    public void CountStall() => Stalls++;

    public void Dispose() => engine.SceneUnloaded -= OnSceneUnloaded;

    private void OnSceneUnloaded()
    {
        watched.Clear();
        stalled.Clear();
        var census = SoakCensus.Of(engine);
        if (baseline is null)
        {
            baseline = census;
        }
        else if (census != baseline)
        {
            CensusFaults++;
            Faults.Add($"census: after level {Levels + 1} the engine holds {census}, not {baseline}");
        }

        var faults = engine.FindBookkeepingFaults();
        var lost = engine.FindUnreachableObjects();
        if (faults.Count > 0 || lost.Count > 0)
        {
            CensusFaults++;
            foreach (var fault in faults.Take(5))
            {
                Faults.Add($"bookkeeping: after level {Levels + 1}: {fault}");
            }

            foreach (var obj in lost.Take(5))
            {
                Faults.Add($"lost: after level {Levels + 1}: {obj.Name} is alive but in no scene");
            }
        }

        Levels++;
        LevelEnded?.Invoke(Levels);
    }
}
