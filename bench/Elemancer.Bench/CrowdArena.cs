using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Player;
using Elemancer.Game.UI;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Bench;

/// <summary>
/// The scene the crowd benchmarks share: one wide island, 40 real enemies of random elements in five rows of
/// eight that walk at a bare mage 40 units off, and the managers a level run needs.
/// </summary>
internal static class CrowdArena
{
    public const int Rows = 5;
    public const int Columns = 8;

    /// <summary>A one-entry catalogue: the arena (as <paramref name="dress"/> leaves its island) with the crowd on it.</summary>
    public static LevelData Catalogue(Action<Transform>? dress = null) => new()
    {
        levelPlatforms = [Arena(dress)],
        combinations = [Crowd()],
        levels = [new LevelType { levelPattern = 0, combinations = [0] }],
    };

    /// <summary>The game scene around the level: scene manager with <paramref name="catalogue"/>, game manager, mage, interface.</summary>
    public static void BuildScene(LevelData catalogue, EnemyTemplates enemies)
    {
        var scenes = new SceneObject("SceneManager").Add<SceneManager>();
        scenes.levelData = catalogue;
        scenes.levelSorroundings = [SceneObject.CreateTemplate("Plain").Add<SurroundingData>()];
        var mage = new SceneObject("Mage").Add<PlayerController>();
        var game = new SceneObject("GameManager").Add<GameManager>();
        game.player = mage;
        game.gameData = new GameData { enemyTypeTemplates = [.. enemies.All] };
        new SceneObject("UI").Add<UI_Manager>();
        new SceneObject("Palettes").Add<PalleteManager>();
        new SceneObject("Tutorial").Add<TutorialController>();
    }

    private static SceneObject Arena(Action<Transform>? dress)
    {
        var root = SceneObject.CreateTemplate("Arena");
        root.Add<Level>();
        var piece = new SceneObject("Platform", root.Transform);
        piece.Add<PlatformHolder>();
        var slab = new SceneObject("Ground", piece.Transform) { Layer = Constants.GroundLayer };
        slab.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        slab.Add(new Collider(ColliderShape.Box(40f, 1f, 70f)));
        var segmentObject = new SceneObject("Segment", piece.Transform);
        var segment = segmentObject.Add<SegmentController>();
        segment.landingPos = Point(segmentObject, "Landing", new Vector3(0f, 0f, -30f));
        segment.beforeLandingPos = Point(segmentObject, "BeforeLanding", new Vector3(0f, 3f, -25f));
        segment.combinationPos = Point(segmentObject, "Combination", new Vector3(0f, 0f, 10f));
        dress?.Invoke(piece.Transform);
        return root;
    }

    private static SceneObject Crowd()
    {
        var root = SceneObject.CreateTemplate("Crowd");
        var combination = root.Add<CombinationController>();
        combination.randomiseEveryEnemy = true;
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                var spawn = new SceneObject($"Spawn{r}-{c}", root.Transform);
                spawn.Transform.LocalPosition = new Vector3((c - (Columns / 2f)) * 1.6f, 0f, r * 1.6f);
                spawn.Add<EnemySpawner>();
            }
        }

        return root;
    }

    private static Transform Point(SceneObject parent, string name, Vector3 local)
    {
        var point = new SceneObject(name, parent.Transform);
        point.Transform.LocalPosition = local;
        return point.Transform;
    }
}
