/*
 * Builds a complete but small game scene in code, so the flow tests can run levels without asset
 * files. The constructor sets up everything the scene reads while loading (analytics client,
 * stored level counter, catalogue), then registers BuildScene and loads it. Tests then drive the
 * game through Game, Scenes and Level, let time pass with StepSeconds and check the recorded
 * events. Layouts and combinations are templates referred to by list index, so tests that edit the
 * catalogue depend on the order of these lists.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Player;
using Elemancer.Game.Services;
using Elemancer.Game.UI;
using Elemancer.Game.World;
using Elemancer.Platform.Analytics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Flow;

/// <summary>
/// A small game scene built in code: a catalogue of layouts with 1 to 3 segments, combinations of 0 to 3
/// spawn points, two enemy types, and the managers of the game scene. Steps at 1/60 s.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    /// <summary>
    /// The catalogue edit and the counter are applied before the scene loads, because the level is
    /// built from them during loading. A null levelIndex leaves the key unset, as for a new player.
    /// </summary>
    public FlowWorld(Action<LevelData>? editCatalogue = null, int? levelIndex = null)
    {
        Host = new HeadlessHost();
        Analytics = new RecordingAnalyticsClient();
        Host.Engine.SetService<IAnalyticsClient>(Analytics);
        if (levelIndex is int index)
        {
            Host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, index);
        }

        FireType = MakeEnemy("FireEnemy");
        WaterType = MakeEnemy("WaterEnemy");
        // Layout indexes are 0 two segments, 1 three, 2 one, 3 tutorial; combination indexes are 0
        // pair, 1 trio, 2 empty, 3 single, 4 tutorial trio. Each level lists one combination per
        // segment, so levels[0] has 2 + 1 = 3 enemies and levels[1] has 1 + 2 + 3 = 6.
        Catalogue = new LevelData
        {
            levelPlatforms = [MakeLayout("TwoSegments", 2), MakeLayout("ThreeSegments", 3), MakeLayout("OneSegment", 1), MakeLayout("Tutorial", 2, tutorialEnemy: WaterType)],
            combinations = [MakeCombination("Pair", 2, false), MakeCombination("Trio", 3, true), MakeCombination("Empty", 0, false), MakeCombination("Single", 1, false), MakeCombination("TutorialTrio", 3, true, tutorial: true)],
            levels =
            [
                new LevelType { levelPattern = 0, combinations = [0, 3] },
                new LevelType { levelPattern = 1, combinations = [3, 0, 1] },
                new LevelType { levelPattern = 2, combinations = [1] },
            ],
        };
        editCatalogue?.Invoke(Catalogue);
        Surroundings = SceneObject.CreateTemplate("Meadow").Add<SurroundingData>();

        Host.AddScene(0, "game", BuildScene);
        Host.LoadScene(0);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public RecordingAnalyticsClient Analytics { get; }

    public LevelData Catalogue { get; }

    public ElementalEnemy FireType { get; }

    public ElementalEnemy WaterType { get; }

    public SurroundingData Surroundings { get; }

    /// <summary>
    /// Looked up on each use and not kept in a field, since a reload builds a new GameManager.
    /// </summary>
    public GameManager Game => GameManager.Instance!;

    public SceneManager Scenes => SceneManager.Instance!;

    public Level Level => Scenes.currentLevel!;

    public UI_Manager Ui => Game.uiManager!;

    /// <summary>
    /// Needs a segment whose combination has already been placed; the null-forgiving operator does
    /// not check this.
    /// </summary>
    public ElementalEnemy[] EnemiesOf(int segment) => Level.levelSegments[segment].currentCombination!.enemies;

    /// <summary>
    /// Only kills; the segment is passed about a second later, so callers must step time before
    /// they look at the result.
    /// </summary>
    public void KillAll(int segment)
    {
        foreach (var enemy in EnemiesOf(segment))
        {
            enemy.Die();
        }
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// The restart is completed by the following step, so the new level can be inspected when this
    /// returns.
    /// </summary>
    public void Reload()
    {
        Game.RestartTheGame();
        Host.Step();
    }

    public IEnumerable<RecordedEvent> EventsNamed(string name) => Analytics.Events.Where(e => e.Name == name);

    public void Dispose() => Host.Dispose();

    private static ElementalEnemy MakeEnemy(string name) => SceneObject.CreateTemplate(name).Add<ElementalEnemy>();

    /// <summary>
    /// Makes a root with Level and a row of platform pieces 12 units apart along z, each holding
    /// one segment. The PlatformHolder sits on the piece above the segment, which lets a whole
    /// piece be removed once the mage has left it. With a tutorial enemy, the segments become
    /// tutorial segments fixed to that enemy.
    /// </summary>
    private static SceneObject MakeLayout(string name, int segments, ElementalEnemy? tutorialEnemy = null)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Add<Level>();
        for (int i = 0; i < segments; i++)
        {
            var piece = new SceneObject($"Platform{i}", root.Transform);
            piece.Add<PlatformHolder>();
            piece.Transform.LocalPosition = new Vector3(0, 0, i * 12f);
            var segmentObject = new SceneObject($"Segment{i}", piece.Transform);
            SegmentController segment;
            if (tutorialEnemy is null)
            {
                segment = segmentObject.Add<SegmentController>();
            }
            else
            {
                var tutorial = segmentObject.Add<TutorialSegmentController>();
                tutorial.enemyTemplate = tutorialEnemy;
                segment = tutorial;
            }

            segment.landingPos = Point(segmentObject, "Landing", new Vector3(0, 0, -4));
            segment.beforeLandingPos = Point(segmentObject, "BeforeLanding", new Vector3(0, 3, 4));
            segment.combinationPos = Point(segmentObject, "Combination", new Vector3(0, 0, 3));
        }

        return root;
    }

    private static Transform Point(SceneObject parent, string name, Vector3 local)
    {
        var point = new SceneObject(name, parent.Transform);
        point.Transform.LocalPosition = local;
        return point.Transform;
    }

    /// <summary>
    /// Places the spawners side by side at x = -1, 0, 1 and so on; zero spawns gives a combination
    /// without enemies. The randomise flag decides whether each spawn draws its own type or all
    /// share one.
    /// </summary>
    private static SceneObject MakeCombination(string name, int spawns, bool randomise, bool tutorial = false)
    {
        var root = SceneObject.CreateTemplate(name);
        var combination = tutorial ? root.Add<TutorialCombinationController>() : root.Add<CombinationController>();
        combination.randomiseEveryEnemy = randomise;
        for (int i = 0; i < spawns; i++)
        {
            var spawn = new SceneObject($"Spawn{i}", root.Transform);
            spawn.Transform.LocalPosition = new Vector3(i - 1, 0, 0);
            spawn.Add<EnemySpawner>();
        }

        return root;
    }

    /// <summary>
    /// Runs on each load of scene 0, also after a reload. The SceneManager made here then gives way
    /// to the surviving first one, while the other managers are new. Passing the same Catalogue
    /// object lets tests compare level entries by reference.
    /// </summary>
    private void BuildScene(Scene scene)
    {
        var scenes = new SceneObject("SceneManager").Add<SceneManager>();
        scenes.levelData = Catalogue;
        scenes.levelSorroundings = [Surroundings];

        var mage = new SceneObject("Mage").Add<PlayerController>();
        var game = new SceneObject("GameManager").Add<GameManager>();
        game.player = mage;
        game.gameData = new GameData { enemyTypeTemplates = [FireType, WaterType] };

        GameUi.Build(Engine, spellButtons: 2);
        new SceneObject("Palettes").Add<PalleteManager>();
        new SceneObject("Tutorial").Add<TutorialController>();
        new SceneObject("Analytics").Add<AnalyticsController>();
    }
}
