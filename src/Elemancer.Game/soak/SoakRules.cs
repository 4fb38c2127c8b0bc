using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Soak;

/// <summary>
/// What the soak itself does to keep playing, after every frame: a quit pressed by the monkey starts the game
/// again, and a level still running after <see cref="LevelTimeLimit"/> of game time is a stall and is started
/// afresh. A replay of a soak applies the same rules at the same frames, so it goes exactly the same way.
/// </summary>
internal sealed class SoakRules(Engine engine, SoakChecks checks)
{
    /// <summary>Nothing in the game takes this long; a level that does has stalled.</summary>
    public const float LevelTimeLimit = 600f;

    private double levelStarted = engine.Time.Time;
    private int levelsSeen;

    public void AfterFrame()
    {
        if (engine.QuitRequested)
        {
            engine.ForgetQuit();
            GameManager.Instance?.RestartTheGame();
        }

        if (checks.Levels != levelsSeen)
        {
            levelsSeen = checks.Levels;
            levelStarted = engine.Time.Time;
        }
        else if (engine.Time.Time - levelStarted > LevelTimeLimit)
        {
            checks.Faults.Add($"stall: LEVEL {SceneManager.Instance?.loadedLevelIndex + 1L} did not end within {LevelTimeLimit:0} s of game time");
            checks.CountStall();
            levelStarted = engine.Time.Time;
            GameManager.Instance?.RestartTheGame();
        }
    }
}
