/*
 * Runs the soak for a few levels and checks its verdict, its summary line and the recording it
 * writes, then feeds that recording to ReplayRunner to see whether it ends the same way. Two
 * further tests drive SoakChecks directly, one for enemies that stop moving and one for objects
 * left over between levels. Recordings go to a temporary folder that belongs to one test and is
 * deleted in Dispose.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Soak;
using Elemancer.Game.Tests.Combat;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Soak;

/// <summary>
/// The soak and its replays. Recordings are made and played inside each test, so the levels may change
/// under them; a replay kept from an older build of the levels would only say that its catalogue changed.
/// </summary>
public sealed class SoakTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test its own folder, so tests running side by side
    /// cannot read or delete each other's recordings.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "elemancer-soak-test-" + Guid.NewGuid().ToString("N"));

    public SoakTests() => Directory.CreateDirectory(folder);

    private static GameSetup Setup => new() { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void ShortSoak_IsClean_AndItsRecordingReplaysToTheSameEnd(int seed)
    {
        var replayPath = Path.Combine(folder, "clean.recording");
        var output = new StringWriter();

        // A clean soak deletes its recording unless keepReplay is set, and the replay below needs
        // the file.
        var result = SoakRunner.Run(5, seed, Setup, output, replayPath, keepReplay: true);

        Assert.True(result.Clean, output.ToString());
        Assert.Equal(5, result.Levels);
        Assert.Matches(@"^soak: levels=5 exceptions=0 stalls=0 heap_start_mb=\d+\.\d heap_end_mb=\d+\.\d$", result.Line);
        // The summary must be the last line written, so a reader of the output can take the
        // verdict from its end.
        Assert.EndsWith(result.Line + Environment.NewLine, output.ToString(), StringComparison.Ordinal);

        var replayOutput = new StringWriter();
        var replay = ReplayRunner.Run(replayPath, replayOutput, Setup.AssetsDirectory);

        Assert.True(replay.Matches, replayOutput.ToString());
        Assert.True(replay.Clean, replayOutput.ToString());
        Assert.DoesNotContain("went its own way", replayOutput.ToString(), StringComparison.Ordinal);
        Assert.Contains("(the same as the recording)", replay.Line, StringComparison.Ordinal);
    }

    [Fact]
    public void FailingSoak_KeepsItsReplay_AndSaysHowToPlayIt()
    {
        var replayPath = Path.Combine(folder, "failing.recording");
        var output = new StringWriter();

        // The hook adds one fault at frame 300. It logs the exception and does not throw it, so
        // the soak still finishes both levels and reports exactly one exception. keepReplay is not
        // passed: the fault alone must make the recording stay.
        var result = SoakRunner.Run(2, 5, Setup, output, replayPath, prepare: engine => engine.FrameStarting += _ =>
        {
            if (engine.Time.FrameCount == 300)
            {
                engine.Log.Exception(new InvalidOperationException("planted"), "a test's planted fault");
            }
        });

        Assert.False(result.Clean);
        Assert.Equal(1, result.Exceptions);
        Assert.Equal(replayPath, result.ReplayPath);
        Assert.True(File.Exists(replayPath));
        var text = output.ToString();
        Assert.Contains("exception: a test's planted fault: InvalidOperationException: planted", text, StringComparison.Ordinal);
        Assert.Contains($"--replay {replayPath}", text, StringComparison.Ordinal);
        Assert.Contains("soak: levels=2 exceptions=1 stalls=0", text, StringComparison.Ordinal);

        // The planted line is not the game's, so the replay ends the same way without it.
        var replay = ReplayRunner.Run(replayPath, new StringWriter(), Setup.AssetsDirectory);
        Assert.True(replay.Matches);
    }

    [Fact]
    public void CleanSoak_LeavesNoReplayBehind()
    {
        var replayPath = Path.Combine(folder, "never.recording");

        var result = SoakRunner.Run(1, 2, Setup, new StringWriter(), replayPath);

        Assert.True(result.Clean);
        Assert.Null(result.ReplayPath);
        Assert.False(File.Exists(replayPath));
    }

    [Fact]
    public void StallWatch_FindsALivingEnemyThatStandsStillInAnActiveRun()
    {
        using var world = new CombatWorld();
        var enemy = world.FirstSegmentEnemies[0];
        // The others are switched off so that only one enemy can be reported as stalled.
        foreach (var other in world.FirstSegmentEnemies[1..])
        {
            other.SceneObject.SetActive(false);
        }

        using var checks = new SoakChecks(world.Engine);
        world.Flow.Game.StartTheGame();
        // The wait lets the enemy become enabled and able to move before it is frozen, so it is a
        // living enemy in an active run that stands still.
        Assert.True(world.Flow.Host.StepUntil(() => enemy.isEnabled && enemy.CanMove, 3f));

        // Frozen where it stands, as the copies sharing their frame-loop slots once left enemies.
        enemy.rb!.Lock = MotionLock.PositionAndRotation;
        // At 60 frames a second this ends one second short of the stall limit, so no stall may be
        // counted yet. AfterFrame has to follow each step, because the checks see only the frames
        // they are told about.
        for (int i = 0; i < (SoakChecks.StallSeconds - 1f) * 60; i++)
        {
            world.Step();
            checks.AfterFrame();
        }

        Assert.Equal(0, checks.Stalls);
        // Three more seconds end two seconds past the limit. The count must be 1, so a stall that
        // goes on is reported once and not again on each frame.
        for (int i = 0; i < 3 * 60; i++)
        {
            world.Step();
            checks.AfterFrame();
        }

        Assert.Equal(1, checks.Stalls);
        Assert.Contains(checks.Faults, f => f.StartsWith("stall: LEVEL 1: " + enemy.SceneObject.Name + " stood still", StringComparison.Ordinal));
        // Reporting a stall does not end the run.
        Assert.True(world.Flow.Game.gameIsAvtive);
    }

    [Fact]
    public void Census_FindsWhatEachLevelLeavesBehind()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, Setup);
        using var checks = new SoakChecks(host.Engine);
        // Each load leaves one more object that survives later loads, which is the kind of leak
        // the census has to notice.
        host.Engine.SceneLoaded += _ => host.Engine.KeepAcrossSceneLoads(new SceneObject("left behind"));

        for (int level = 0; level < 3; level++)
        {
            host.Step(10);
            GameManager.Instance!.RestartTheGame();
        }

        Assert.Equal(3, checks.Levels);
        // Three levels give two faults, and the first names level 2: level 1 is not reported,
        // while each later one has grown.
        Assert.Equal(2, checks.CensusFaults);
        Assert.Contains(checks.Faults, f => f.StartsWith("census: after level 2 the engine holds", StringComparison.Ordinal));
    }
}
