using System.Globalization;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Soak;

/// <summary>
/// Counts what the runs of a session came to, by watching the game's flags after every frame (the same
/// frames give the same counts, in a recording and in its replay): wins, losses, and the level reached.
/// </summary>
public sealed class RunTally
{
    private GameManager? watched;
    private bool sawWin;
    private bool sawLoss;

    public int Won { get; private set; }

    public int Lost { get; private set; }

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        var game = GameManager.Instance;
        if (!ReferenceEquals(game, watched))
        {
            watched = game;
            sawWin = sawLoss = false;
        }

        if (!game.Exists())
        {
            return;
        }

        if (game.gameWon && !sawWin)
        {
            sawWin = true;
            Won++;
        }

        if (game.gameLose && !sawLoss)
        {
            sawLoss = true;
            Lost++;
        }
    }

    /// <summary>"won=W lost=L level=N", N the level number the screen shows now.</summary>
    public string Outcome(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        long level = engine.Settings.GetInt(Constants.LevelIndexPrefsTag, 0) + 1L;
        return string.Create(CultureInfo.InvariantCulture, $"won={Won} lost={Lost} level={level}");
    }
}
