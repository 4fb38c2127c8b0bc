using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Content;

/// <summary>
/// The enemy combinations: spawn-point patterns of one to four enemies, sharing one drawn element or
/// each drawing its own, and the tutorial's single enemy.
/// </summary>
public static class Combinations
{
    public const string Solo = "Solo";
    public const string PairSame = "PairSame";
    public const string PairMixed = "PairMixed";
    public const string TrioSame = "TrioSame";
    public const string TrioMixed = "TrioMixed";
    public const string QuartetSame = "QuartetSame";
    public const string QuartetMixed = "QuartetMixed";
    public const string TutorialSolo = "TutorialSolo";

    // Spawn points in the combination's frame; its forward axis faces the mage, so +z is the front row.
    internal static readonly Vector3[] One = [new(0f, 0f, 0f)];
    internal static readonly Vector3[] Two = [new(-1.3f, 0f, 0f), new(1.3f, 0f, 0f)];
    internal static readonly Vector3[] Three = [new(-1.8f, 0f, -0.5f), new(0f, 0f, 0.4f), new(1.8f, 0f, -0.5f)];
    internal static readonly Vector3[] Four = [new(-1.9f, 0f, -0.6f), new(-0.7f, 0f, 0.4f), new(0.7f, 0f, 0.4f), new(1.9f, 0f, -0.6f)];

    /// <summary>Every combination template, by its name.</summary>
    public static SceneObject[] Build() =>
    [
        Make(Solo, One, randomise: false),
        Make(PairSame, Two, randomise: false),
        Make(PairMixed, Two, randomise: true),
        Make(TrioSame, Three, randomise: false),
        Make(TrioMixed, Three, randomise: true),
        Make(QuartetSame, Four, randomise: false),
        Make(QuartetMixed, Four, randomise: true),
        Make(TutorialSolo, One, randomise: false, tutorial: true),
    ];

    internal static SceneObject Make(string name, Vector3[] spawns, bool randomise, bool tutorial = false)
    {
        var root = SceneObject.CreateTemplate(name);
        var combination = tutorial ? root.Add<TutorialCombinationController>() : root.Add<CombinationController>();
        combination.randomiseEveryEnemy = randomise;
        for (int i = 0; i < spawns.Length; i++)
        {
            var spawn = new SceneObject($"Spawn {i}", root.Transform);
            spawn.Transform.LocalPosition = spawns[i];
            spawn.Add<EnemySpawner>();
        }

        return root;
    }
}
