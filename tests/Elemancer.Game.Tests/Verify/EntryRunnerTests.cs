/*
 * Plays single catalogue entries through EntryRunner and checks what the run result says: the
 * outcome, the spells cast, the errors and the time taken. The player is handed in as a factory
 * that takes the engine and returns an action for each frame; without one the bot plays. The seed
 * is fixed in each test, so the choices drawn from it do not vary from one test run to the next.
 */
using Elemancer.Game.Verify;

namespace Elemancer.Game.Tests.Verify;

public sealed class EntryRunnerTests
{
    [Fact]
    public void TheBot_WinsTheTutorialEntry_AndTheRunTellsWhatItCast()
    {
        var run = EntryRunner.Play(0, seed: 1);

        Assert.Equal(EntryOutcome.Won, run.Outcome);
        Assert.Equal("level_tutorial", run.LevelName);
        Assert.Empty(run.Errors);
        Assert.Empty(run.Hazards);

        // The tutorial's fire enemy shields against the fireball: the bot has to switch to another spell.
        Assert.NotEmpty(run.SpellsCast);
        Assert.Contains(run.SpellsCast, s => s != "FireballProjectile");
        Assert.InRange(run.GameSeconds, 1, 60);
        // Game time leaves out the frames around the run, so at 60 frames a second a run of 20 s
        // must have taken more than 1200 frames.
        Assert.True(run.Frames > run.GameSeconds * 60, "the frames before the start and after the end are not counted");
    }

    [Theory]
    [InlineData(nameof(VerifyPlayers.Idle), EntryOutcome.TimedOut)]
    [InlineData(nameof(VerifyPlayers.StartsThenWatches), EntryOutcome.Lost)]
    public void APlayerWhoDoesNotPlay_LosesOrRunsOutOfTime(string player, EntryOutcome expected)
    {
        // An attribute can hold a name but not a delegate, so the theory passes the name and the
        // method is looked up here.
        Func<Platform.Core.Engine, Action> make = player == nameof(VerifyPlayers.Idle) ? VerifyPlayers.Idle : VerifyPlayers.StartsThenWatches;
        var run = EntryRunner.Play(1, seed: 2, new EntryRunOptions { Player = make, TimeLimit = 40f });

        Assert.Equal(expected, run.Outcome);
        Assert.Empty(run.Errors);
        Assert.Empty(run.SpellsCast);
        if (expected == EntryOutcome.TimedOut)
        {
            // The limit of 40 s may be overshot by a little, as time moves on in whole frames; 0.1
            // s is six frames at 60 a second.
            Assert.InRange(run.GameSeconds, 40, 40.1);
        }
    }

    [Fact]
    public void AComponentThatThrows_IsCaughtByTheEngine_AndCountedAgainstTheRun()
    {
        var run = EntryRunner.Play(0, seed: 1, new EntryRunOptions { Player = VerifyPlayers.BotWithAFaultyComponent });

        Assert.NotEmpty(run.Errors);
        Assert.All(run.Errors, e => Assert.Contains("boom", e, StringComparison.Ordinal));
    }
}
