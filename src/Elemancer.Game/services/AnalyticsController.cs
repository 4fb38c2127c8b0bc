/*
 * Builds a named event for each level, tutorial, advert or skin happening and passes it to the
 * engine's analytics client. A reporting method clears the one shared parameter set, fills it and
 * hands it to Report, so an event has to be built and reported before the next is begun. OnCreated
 * has to run first: it claims Instance and finds or registers the client, and until then Report
 * drops what it gets.
 */
using Elemancer.Platform.Analytics;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Services;

/// <summary>
/// Turns game happenings into analytics events with fixed names and keys in a fixed order. Level and
/// tutorial events push the client's buffer out at once; ad and skin events wait for the next push.
/// </summary>
public sealed class AnalyticsController : Component
{
    // One set filled afresh for each event (the client copies what it keeps), shared by the controllers of
    // every scene so a new level's first report does not grow a new one.
    private static readonly EventParameters Parameters = new();
    /// <summary>
    /// Stays null in a duplicate controller, which leaves OnCreated before the lookup.
    /// </summary>
    private IAnalyticsClient? client;

    public static AnalyticsController? Instance { get; private set; }

    public void GameStart(int level_number, string? level_name, int level_count, string? level_type, int level_loop)
    {
        // Clear comes first because the shared set still holds the previous event's pairs. A
        // level_count of 0 or below is sent as 1, while 7 stays 7.
        var p = Parameters.Clear()
            .Add("level_number", level_number)
            .Add("level_name", level_name)
            .Add("level_count", Math.Max(level_count, 1))
            .Add("level_type", level_type)
            .Add("level_loop", level_loop);
        Report("level_start", p, send: true);
    }

    public void GameEnd(int level_number, string? level_name, int level_count, string? level_type, string? result, int time, int progress, int level_loop, int revivesCount)
    {
        // The number of revives travels under the key "continue", not under the parameter's own
        // name.
        var p = Parameters.Clear()
            .Add("level_number", level_number)
            .Add("level_name", level_name)
            .Add("level_count", Math.Max(level_count, 1))
            .Add("level_type", level_type)
            .Add("result", result)
            .Add("time", time)
            .Add("progress", progress)
            .Add("level_loop", level_loop)
            .Add("continue", revivesCount);
        Report("level_finish", p, send: true);
    }

    /// <summary>
    /// Maps true to "win" and false to "lose", then calls the string overload, so both forms send
    /// the same level_finish event.
    /// </summary>
    public void GameEnd(int level_number, string? level_name, int level_count, string? level_type, bool won, int time, int progress, int level_loop, int revivesCount) =>
        GameEnd(level_number, level_name, level_count, level_type, won ? "win" : "lose", time, progress, level_loop, revivesCount);

    /// <summary>Reports a finished tutorial step; the step's name is not sent.</summary>
    public void TutorialStepComplete(string? step_name)
    {
        _ = step_name;
        // The event carries no parameters; without Clear, the pairs of the previous event would go
        // out with it.
        Report("tutorial", Parameters.Clear(), send: true);
    }

    public void VideoAdsAvialable(string? adType, string? placement, string? result, bool connection) =>
        Report("video_ads_available", AdParameters(adType, placement, result, connection), send: false);

    public void VideoAdsStarted(string? adType, string? placement, string? result, bool connection) =>
        Report("video_ads_started", AdParameters(adType, placement, result, connection), send: false);

    public void VideoAdsWatched(string? adType, string? placement, string? result, bool connection, int level_number, string? level_name, int level_count, string? level_type, int level_loop)
    {
        // AdParameters has to start the chain because it clears the set; the level keys then
        // follow the four advert keys.
        var p = AdParameters(adType, placement, result, connection)
            .Add("level_number", level_number)
            .Add("level_name", level_name)
            .Add("level_count", Math.Max(level_count, 1))
            .Add("level_type", level_type)
            .Add("level_loop", level_loop);
        Report("video_ads_watch", p, send: false);
    }

    public void SkinUnlock(string? skin_type, string? skin_name, string? skin_rarity, string? unlock_type)
    {
        var p = Parameters.Clear()
            .Add("skin_type", skin_type)
            .Add("skin_name", skin_name)
            .Add("skin_rarity", skin_rarity)
            .Add("unlock_type", unlock_type);
        Report("skin_unlock", p, send: false);
    }

    protected override void OnCreated()
    {
        // An Instance left by another engine is replaced; within the same engine the first
        // controller keeps its place and a later one destroys its scene object.
        if (Instance == null || Instance.SceneObject.Engine != Engine)
        {
            Instance = this;
        }
        else if (Instance != this)
        {
            SceneObject.Destroy();
            return;
        }

        // The client is registered as an engine service, so a controller created later in the same
        // engine picks up this one instead of making another.
        client = Engine.GetService<IAnalyticsClient>();
        if (client is null)
        {
            client = AnalyticsClient.ForEngine(Engine);
            Engine.SetService(client);
        }
    }

    protected override void OnDestroyed()
    {
        // A duplicate being destroyed must not clear the reference to the controller that stays.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private static EventParameters AdParameters(string? adType, string? placement, string? result, bool connection) =>
        Parameters.Clear()
            .Add("ad_type", adType)
            .Add("placement", placement)
            .Add("result", result)
            .Add("connection", connection);

    private void Report(string name, EventParameters reported, bool send)
    {
        // With no client the event is dropped, not queued for later.
        if (client is null)
        {
            return;
        }

        client.ReportEvent(name, reported);
        // The push follows ReportEvent so that the event just reported is in the buffer when it is
        // sent.
        if (send)
        {
            client.SendBufferedNow();
        }
    }
}
