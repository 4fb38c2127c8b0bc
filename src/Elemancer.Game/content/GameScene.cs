using Elemancer.Game.Cameras;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Player;
using Elemancer.Game.UI;
using Elemancer.Game.World;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Content;

/// <summary>
/// The game scene (build index 0), as the editor would have laid it out: the persistent scene manager with
/// the catalogue, the game manager, the interface, palettes, tutorial, device services, camera and the mage.
/// The level itself is built into it after the load by the scene manager.
/// </summary>
public static class GameScene
{
    public const int BuildIndex = 0;
    public const string Name = "Game";

    /// <summary>Registers the game scene with <paramref name="engine"/>; load it with <see cref="Engine.LoadSceneNow"/>.</summary>
    public static void Register(Engine engine, ContentLibrary library, LevelData catalogue, GameSetup setup) =>
        engine.RegisterScene(BuildIndex, new SceneDefinition(Name, scene => Build(scene, library, catalogue, setup)));

    private static void Build(Scene scene, ContentLibrary library, LevelData catalogue, GameSetup setup)
    {
        var engine = Engine.Current;
        _ = scene;

        var scenes = new SceneObject("SceneManager").Add<SceneManager>();
        scenes.levelData = catalogue;
        scenes.levelSorroundings = [.. library.Surroundings];
        scenes.levelEnvImages = WorldPictures.Of(library.Surroundings);
        var levelParent = new SceneObject("Level");
        scenes.levelParent = levelParent.Transform;

        var mage = BuildMage(library, setup);

        // The command line can ask for the eyes for one run; otherwise the player's stored choice holds.
        bool firstPerson = setup.FirstPerson || AppData.FirstPersonView;
        mage.SetFirstPerson(firstPerson);

        var game = new SceneObject("GameManager").Add<GameManager>();
        game.gameData = library.GameData;
        game.player = mage;

        var ui = GameUi.Build(engine, Math.Max(1, library.SpellCount), out var spellArrow, out var enemyArrow);
        GameUiWidgets.AddTo(ui, catalogue.environmentChangeInteval, StartHints.For(FoesOfThisLevel(engine, library, catalogue)));
        ui.SceneObject.Add<SpellKeys>();
        var rig = CameraRigBuilder.Build(mage.Transform, firstPerson);
        ViewDressing.PinSun(rig.CamObject ?? rig.Transform);
        CameraRigBuilder.FlyOnStart(rig, ui.StartGamebtn);
        CameraRigBuilder.HoldOnDeath(rig, mage);
        var pause = PauseMenuUi.Build(ui, rig.Get<CameraViewSwitch>());
        FirstPersonHandsContent.Build(rig.CamObject ?? rig.Transform, mage);
        var palettes = new SceneObject("PalleteManager").Add<PalleteManager>();
        SurroundingsSets.SetUp(palettes, SurroundingsMaterials.Shared);
        var tutorial = new SceneObject("TutorialController").Add<TutorialController>();
        tutorial.uiArrowTran = spellArrow;
        tutorial.enemyArrowTran = enemyArrow;
        TutorialHintUi.Build(ui, tutorial, library.Spells);
        GameUiWidgets.ShiftForNotch(pause.pauseButton?.Transform, ui.inGamePanel?.Transform.Find(TutorialHintUi.LabelName));
        SoundsSetup.BuildDeviceServices();
        ConnectivityPanels.Build();
    }

    /// <summary>The enemy types the level about to be built brings, so the start screen tells of those foes only.</summary>
    private static ElementalEnemy[] FoesOfThisLevel(Engine engine, ContentLibrary library, LevelData catalogue)
    {
        var all = library.GameData.enemyTypeTemplates;
        int count = catalogue.levels.Count;
        if (count == 0)
        {
            return all;
        }

        int counter = engine.Settings.GetInt(Constants.LevelIndexPrefsTag, 0);
        return catalogue.levels[((counter % count) + count) % count].EnemyTypesFrom(all);
    }

    private static PlayerController BuildMage(ContentLibrary library, GameSetup setup)
    {
        _ = setup;
        var template = library.Find("Mage");
        if (template is not null)
        {
            return SceneObject.Instantiate(template).Get<PlayerController>()
                ?? throw new InvalidOperationException("the Mage template has no PlayerController on its root");
        }

        return new SceneObject("Mage").Add<PlayerController>();
    }
}
