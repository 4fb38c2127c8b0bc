/*
 * Checks the loop that pings a host, shows a loading panel meanwhile, and shows a no-network panel
 * when no answer comes within three seconds. Scene registers a ping service wrapped in Watching,
 * stores the host setting and loads a scene that builds both panels and the checker. Watching
 * records when each ping began, and the tests compare those times with the host's simulated clock.
 * An answer hides the loading panel, or reloads the scene if the no-network panel is up; the next
 * ping follows after a ten-second pause.
 */
using Elemancer.Game.Services;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Network;

namespace Elemancer.Game.Tests.Services;

[Collection(ServiceSingletons.Name)]
public sealed class ConnectionCheckerTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s make frame counts easy to read as time: 29 frames are 2.9 s.
    /// </summary>
    private readonly HeadlessHost host = new(frameSeconds: 0.1f);
    private readonly List<(PingRequest Request, double RealTime, double GameTime)> started = [];
    private SceneObject loading = null!;
    private SceneObject noNetwork = null!;
    private int loads;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The service and the setting must be in place before the scene loads, because the checker
    /// comes to life during the load. The parameter hides the field of the same name, hence the
    /// this. prefix.
    /// </summary>
    private void Scene(IPingService pinger, string host = "127.0.0.1")
    {
        this.host.Engine.SetService<IPingService>(new Watching(pinger, this));
        this.host.Engine.Settings.SetString(ConnectionChecker.HostSettingsKey, host);
        // The callback runs again on every reload, so loads counts the loads and the panel fields
        // point to the newest panels, not to those of the scene that went away.
        this.host.AddScene(0, "game", _ =>
        {
            loads++;
            loading = new SceneObject("LoadingPanel");
            loading.SetActive(false);
            noNetwork = new SceneObject("NoNetworkPanel");
            noNetwork.SetActive(false);
            new SceneObject("checker").Add(new ConnectionChecker { LoadingPanel = loading, NoNetworkPanel = noNetwork });
        });
        this.host.LoadScene(0);
    }

    [Fact]
    public async Task AnsweredPing_HidesLoadingInTheFrameOfTheAnswer_AndChecksAgainTenSecondsLater()
    {
        host.FrameSeconds = 1f / 60f;
        Scene(new IcmpPingService());
        // Added while the panel is still inactive, so the count starts with the first time the
        // checker shows it.
        var shown = loading.Add<ShowCounter>();

        double answeredAt = -1;
        for (int i = 0; i < 2000 && answeredAt < 0; i++)
        {
            // Read before the step: an answer that was already there must hide the panel within
            // this step, whereas one arriving during the step may be noticed in the next.
            bool answeredBefore = started.Count > 0 && started[0].Request.IsDone;
            host.Step();
            if (!loading.ActiveSelf)
            {
                Assert.True(started[0].Request.IsDone);
                answeredAt = host.Engine.Time.RealTime;
                break;
            }

            Assert.False(answeredBefore, "the loading panel stayed up a frame after the answer");
            // The ping is real but the host's clock is simulated, so real time has to pass for the
            // reply to arrive. 2000 rounds of 2 ms allow at least 4 s.
            await Task.Delay(2);
        }

        Assert.True(answeredAt >= 0, started[0].Request.Failure ?? "no answer from 127.0.0.1");
        Assert.Equal(1, shown.Shown);
        Assert.False(noNetwork.ActiveSelf);
        host.StepUntil(() => started.Count > 1, 12f);
        Assert.Equal(2, started.Count);
        // The pause may overrun by two frames of 1/60 s, about 0.033 s, because it can end only on
        // a frame boundary.
        Assert.InRange(started[1].RealTime - answeredAt, 10.0 - 0.001, 10.0 + (2.0 / 60.0));
        Assert.Equal(1, loads);
    }

    [Fact]
    public void SilentHost_ShowsNoNetworkAfterThreeSeconds_AndChecksAboutEveryThirteen()
    {
        Scene(new Unanswered());

        host.Step(29);
        Assert.True(loading.ActiveSelf);
        Assert.False(noNetwork.ActiveSelf);
        host.Step(2);
        Assert.False(loading.ActiveSelf);
        Assert.True(noNetwork.ActiveSelf);

        host.StepSeconds(40f);
        // A round is 3 s of waiting plus 10 s of pause, so pings start near 0, 13, 26 and 39 s.
        // The run ends at 43.1 s, before a fifth.
        Assert.InRange(started.Count, 4, 4);
        for (int i = 1; i < started.Count; i++)
        {
            Assert.InRange(started[i].RealTime - started[i - 1].RealTime, 12.9, 13.25);
        }

        Assert.True(noNetwork.ActiveSelf);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void AnswerWhileNoNetworkShows_ReloadsTheScene()
    {
        var pinger = new Unanswered();
        Scene(pinger);
        host.StepSeconds(3.5f);
        Assert.True(noNetwork.ActiveSelf);

        pinger.AnswerFromNow = true;
        // The first ping stays unanswered. The second starts at about 13 s, inside the 14 s
        // stepped so far, and its answer causes the reload.
        host.StepSeconds(10.5f);

        Assert.Equal(2, loads);
        Assert.False(noNetwork.ActiveSelf);
    }

    [Fact]
    public void TimeScale_StretchesTheTimeout_ButNotThePause()
    {
        Scene(new Unanswered());
        host.Engine.Time.TimeScale = 0.5f;

        // At half speed the three game seconds last 6 real ones: 5.5 s is too early, 6.5 s is
        // enough.
        host.StepSeconds(5.5f);
        Assert.False(noNetwork.ActiveSelf);
        host.StepSeconds(1f);
        Assert.True(noNetwork.ActiveSelf);

        double gaveUp = host.Engine.Time.RealTime;
        host.StepUntil(() => started.Count > 1, 20f);
        // The panel came up near 6 s but gaveUp is read at 6.5 s, so a real ten-second pause
        // measures about 9.5 s. A scaled pause would take twenty.
        Assert.InRange(started[1].RealTime - gaveUp, 9.0, 10.5);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("not a host!", true)]
    public void NoUsableHost_LeavesTheCheckerIdle(string hostSetting, bool logs)
    {
        Scene(new Unanswered(), hostSetting);

        host.StepSeconds(20f);

        Assert.Empty(started);
        Assert.False(loading.ActiveSelf);
        Assert.False(noNetwork.ActiveSelf);
        Assert.Equal(logs, host.Log.Entries.Any(e => e.Message.Contains("not an address or host name", StringComparison.Ordinal)));
    }

    [Fact]
    public void RetryAndQuit_ReloadTheSceneAndAskToExit()
    {
        Scene(new Unanswered());
        var checker = host.Engine.FindFirst<ConnectionChecker>()!;

        checker.Retry();
        host.Step();
        Assert.Equal(2, loads);

        // The reload replaced the scene's objects, so the checker has to be looked up again.
        // Quitting only raises a request, which can be read without a step.
        host.Engine.FindFirst<ConnectionChecker>()!.Quit();
        Assert.True(host.Engine.QuitRequested);
    }

    private sealed class ShowCounter : Component
    {
        public int Shown { get; private set; }

        protected override void OnEnabled() => Shown++;
    }

    private sealed class Watching(IPingService inner, ConnectionCheckerTests test) : IPingService
    {
        public PingRequest Start(string host)
        {
            // Keeps the tests off the network: a ping to any other host fails the test before the
            // inner service is called.
            Assert.True(host == "127.0.0.1" || host == "::1", "tests ping loopback only");
            var request = inner.Start(host);
            test.started.Add((request, test.host.Engine.Time.RealTime, test.host.Engine.Time.Time));
            return request;
        }
    }

    // A ping that is never answered, until told to answer every new one at once.
    private sealed class Unanswered : IPingService
    {
        /// <summary>
        /// Looked at when a ping starts, so requests already handed out stay unanswered after it is
        /// switched on.
        /// </summary>
        public bool AnswerFromNow { get; set; }

        public PingRequest Start(string host)
        {
            var request = new PingRequest(host);
            if (AnswerFromNow)
            {
                request.Answer(1);
            }

            return request;
        }
    }
}
