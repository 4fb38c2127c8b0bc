using Elemancer.Platform.Core;

namespace Elemancer.Game.Content;

/// <summary>Everything between "the engine exists" and "the start screen is up": content, catalogue, game scene.</summary>
public static class GameBootstrap
{
    /// <summary>Builds the content, reads and checks the catalogue, registers the game scene and loads it.</summary>
    /// <exception cref="CatalogueException">The catalogue file is missing or broken; the message says where.</exception>
    public static ContentLibrary Start(Engine engine, GameSetup setup)
    {
        var library = ContentBuilder.Build(setup.FirstPerson);
        var warnings = new List<string>();
        var catalogue = library.LoadCatalogue(setup.CataloguePath, warnings);
        foreach (var warning in warnings)
        {
            engine.Log.Warning($"level catalogue: {warning}");
        }

        GameScene.Register(engine, library, catalogue, setup);
        engine.LoadSceneNow(GameScene.BuildIndex);
        return library;
    }
}
