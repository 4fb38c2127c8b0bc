/*
 * Checks which analytics events the controller reports, with which parameters in which order, and
 * when they are sent. Most tests register a recording client and read back its events; one
 * registers none and reads the log files in the data folder instead. Level and tutorial events are
 * sent at once, while ad and skin events wait in the buffer until a later send or until the engine
 * quits.
 */
using System.Text.Json;
using Elemancer.Game.Services;
using Elemancer.Platform.Analytics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Services;

/// <summary>
/// The controller keeps a static Instance, and xUnit runs the tests of one collection one after
/// another, so two tests cannot fight over it.
/// </summary>
[Collection(ServiceSingletons.Name)]
public sealed class AnalyticsControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingAnalyticsClient client = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The client is registered before the component is added, so the controller finds it and does
    /// not fall back to the log on disk.
    /// </summary>
    private AnalyticsController Controller()
    {
        host.Engine.SetService<IAnalyticsClient>(client);
        return new SceneObject("analytics").Add<AnalyticsController>();
    }

    /// <summary>
    /// Keeps the order in which the parameters were added, so the comparisons fail on a reordered
    /// key as well as on a missing one.
    /// </summary>
    private static string[] Keys(RecordedEvent e) => e.Parameters.Select(p => p.Key).ToArray();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(1, 1)]
    [InlineData(12, 12)]
    public void GameStart_SendsLevelStart_WithLevelCountAtLeastOne(int count, int sent)
    {
        // Counts below one are raised to one: 0 and −4 are both sent as 1, while 12 passes
        // unchanged.
        Controller().GameStart(2, "level_2", count, "normal", 1);

        var e = Assert.Single(client.Events);
        Assert.Equal("level_start", e.Name);
        Assert.Equal(["level_number", "level_name", "level_count", "level_type", "level_loop"], Keys(e));
        Assert.Equal(sent, e.Parameters["level_count"].AsInt());
        Assert.Equal("level_2", e.Parameters["level_name"].AsString());
        Assert.True(e.Sent);
    }

    [Theory]
    [InlineData(true, "win")]
    [InlineData(false, "lose")]
    public void GameEnd_SendsOneLevelFinish_WithTheResultWord(bool won, string result)
    {
        // The level count of 0 is sent as 1, but the last argument, also 0, reaches "continue"
        // unchanged: the lower limit belongs to the level count alone.
        Controller().GameEnd(3, "level_3", 0, "normal", won, 41, 100, 2, 0);

        var e = Assert.Single(client.Events);
        Assert.Equal("level_finish", e.Name);
        Assert.Equal(["level_number", "level_name", "level_count", "level_type", "result", "time", "progress", "level_loop", "continue"], Keys(e));
        Assert.Equal(result, e.Parameters["result"].AsString());
        Assert.Equal(AnalyticsValue.Int(100), e.Parameters["progress"]);
        Assert.Equal(AnalyticsValue.Int(1), e.Parameters["level_count"]);
        Assert.Equal(AnalyticsValue.Int(0), e.Parameters["continue"]);
        Assert.True(e.Sent);
        // One send for the one event; a second flush would show here even though the event list
        // looked right.
        Assert.Equal(1, client.Sends);
    }

    [Fact]
    public void Tutorial_IsSentWithNoParameters_WhateverTheStep()
    {
        // The step name is accepted but not passed on, so the event carries no trace of which step
        // was completed.
        Controller().TutorialStepComplete("first spell");

        var e = Assert.Single(client.Events);
        Assert.Equal("tutorial", e.Name);
        Assert.Empty(e.Parameters);
        Assert.True(e.Sent);
    }

    [Fact]
    public void AdAndSkinEvents_AreReportedButNotSent_UntilTheNextSend()
    {
        var analytics = Controller();

        analytics.VideoAdsAvialable("rewarded", "shop", "ok", true);
        analytics.VideoAdsStarted("rewarded", "shop", null, false);
        analytics.VideoAdsWatched("rewarded", "shop", "done", true, 1, "level_1", 0, "normal", 1);
        analytics.SkinUnlock("hat", "wizard", "rare", "coins");

        Assert.Equal(["video_ads_available", "video_ads_started", "video_ads_watch", "skin_unlock"], client.Events.Select(e => e.Name));
        Assert.Equal(0, client.Sends);
        Assert.Equal(["ad_type", "placement", "result", "connection"], Keys(client.Events[0]));
        // A null result is still recorded as a string parameter holding null. Dropping it would
        // change the set of keys from one event to the next.
        Assert.Equal(AnalyticsValue.String(null), client.Events[1].Parameters["result"]);
        Assert.Equal(AnalyticsValue.Bool(false), client.Events[1].Parameters["connection"]);
        Assert.Equal(["ad_type", "placement", "result", "connection", "level_number", "level_name", "level_count", "level_type", "level_loop"], Keys(client.Events[2]));
        Assert.Equal(1, client.Events[2].Parameters["level_count"].AsInt());
        Assert.Equal(["skin_type", "skin_name", "skin_rarity", "unlock_type"], Keys(client.Events[3]));

        // A level start sends whatever is buffered along with itself, which is how the four
        // waiting events get out.
        analytics.GameStart(1, "level_1", 1, "normal", 1);
        Assert.All(client.Events, e => Assert.True(e.Sent));
    }

    [Fact]
    public void SecondController_RemovesItsObject()
    {
        var first = Controller();
        var other = new SceneObject("analytics 2");
        other.Add<AnalyticsController>();

        // The duplicate's removal is checked after a frame has run, and the first controller must
        // remain the Instance.
        host.Step();

        Assert.True(other.IsDestroyed);
        Assert.Same(first, AnalyticsController.Instance);
    }

    [Fact]
    public void WithoutAClient_EventsGoToTheDurableLog_InTheDataFolder()
    {
        var analytics = new SceneObject("analytics").Add<AnalyticsController>();

        analytics.GameStart(1, "level_tutorial", 1, "normal", 1);
        analytics.SkinUnlock("hat", "wizard", "rare", "coins");

        var file = Assert.Single(Directory.GetFiles(Path.Combine(host.Engine.DataDirectory, AnalyticsClient.FolderName), "events-*.jsonl"));
        // Just one line is on disk although two events were reported, because the skin event is
        // still in the buffer.
        var line = Assert.Single(File.ReadAllLines(file));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("level_start", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal("level_tutorial", doc.RootElement.GetProperty("params").GetProperty("level_name").GetString());

        // What waits in the buffer is kept when the player quits.
        host.Engine.Quit();
        // Quitting writes the buffer out, so the skin event is now the last line of the same file.
        Assert.Contains("\"skin_unlock\"", File.ReadAllLines(file)[^1], StringComparison.Ordinal);
    }
}
