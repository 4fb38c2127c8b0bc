/*
 * Runs the real game scene on a headless host and checks what surrounds the fighting: score and
 * coins, flying coins, the start screen, layout on notched screens, the sun and the connectivity
 * panels. The constructor installs recording services for pings and links, and each test then
 * calls Start, which picks the level and boots the game. Tests advance simulated time by stepping
 * the host and find widgets by component type or object name. Because a restart replaces the
 * scene, components found before it belong to the old one and must be looked up again.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Services;
using Elemancer.Game.UI;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Network;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.Content;

/// <summary>The widgets, rewards, dressing and connectivity screens as they work in the real game scene.</summary>
public sealed class GameWidgetsInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingPings pings = new();
    private readonly RecordingUrlOpener browser = new();

    /// <summary>
    /// The services go in before Start boots the game, because a connectivity check can send its
    /// ping within the first step. A test may still replace one before it calls Start.
    /// </summary>
    public GameWidgetsInPlayTests()
    {
        host.Engine.Screen.SetSize(540, 960);
        host.Engine.SetService<IPingService>(pings);
        host.Engine.SetService<IUrlOpener>(browser);
    }

    /// <summary>
    /// Looks up the current instance on each access, so after a restart it gives the new manager.
    /// Tests that need the old one keep it in a local.
    /// </summary>
    private GameManager Game => GameManager.Instance!;

    private UI_Manager Ui => Game.uiManager!;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Kills_PopTheCombo_ScoreByIt_AndEarnCoinsThatAreKeptAcrossLoads()
    {
        Start(levelIndex: 1);
        var segment1 = SceneManager.Instance!.currentLevel!.levelSegments[1].currentCombination!.enemies;
        Assert.Equal(2, segment1.Length);
        var early = SceneManager.Instance.currentLevel.levelSegments[0].currentCombination!.enemies[0];
        // This enemy dies before the run has begun, so its death must earn neither score nor
        // coins.
        early.Die();
        host.Step();
        Assert.Equal((0, 0), (Game.Score, Game.Coins));

        Ui.StartGamebtn!.Click();
        host.Step();
        segment1[0].Die();
        // The second kill comes 0.3 seconds after the first and still counts towards the same
        // combo. The first scores 10 and the second 20, which makes 30, while coins stay at one
        // per kill.
        host.StepSeconds(0.3f);
        segment1[1].Die();
        host.Step();

        var label = Find<PlusPointsManager>().pointsTxt!;
        Assert.Equal("+2", label.Text);
        Assert.Equal(10 + 20, Game.Score);
        Assert.Equal("30", Ui.scoreText!.Text);
        Assert.Equal(2, Game.Coins);
        // The coins are in the settings as soon as they are earned, before the run is won or lost.
        Assert.Equal(2, host.Engine.Settings.GetInt(Constants.CoinPrefsTag, 0));
        host.StepSeconds(0.2f);
        Assert.Equal(1f, label.Opacity, 3);

        Game.GameWin();
        host.StepSeconds(1.2f);
        // The win adds 50 to the score of 30 and 5 to the 2 coins.
        Assert.Equal((80, 7), (Game.Score, Game.Coins));
        Assert.Equal("SCORE 80", Find<RunRewards>().winScoreText!.Text);
        Assert.Equal("7", Ui.cointText!.Text);

        // A spark per enemy of the level round the win screen's foe, on a circle; the rest of the ring's
        // sparks, made with the scene, stay hidden.
        var ring = Find<RunRewards>().killRing!;
        Assert.Equal(Find<RunRewards>().maxSparks, ring.ChildCount);
        var shown = Enumerable.Range(0, ring.ChildCount).Select(i => ring.GetChild(i).SceneObject).Where(o => o.ActiveSelf).ToList();
        Assert.Equal(SceneManager.Instance.currentLevel.totalenemyCount, shown.Count);
        Assert.All(shown, o => Assert.Equal(122f, o.Get<UiRect>()!.AnchoredPosition.Length(), 2));
        // The lit sparks must be the first children of the ring, in order. With three enemies, for
        // example, children 0, 1 and 2 are shown.
        Assert.Equal(shown, Enumerable.Range(0, shown.Count).Select(i => ring.GetChild(i).SceneObject));

        // The win's confetti was made with the scene, once, and is thrown now.
        var confetti = Find<UiConfetti>();
        Assert.Equal(confetti.count, confetti.Transform.ChildCount);
        Assert.All(confetti.Pieces, p => Assert.True(p.SceneObject.ActiveSelf));

        Game.RestartTheGame();
        host.Step();
        // Score belongs to one run and returns to 0, while the 7 coins come back from the
        // settings.
        Assert.Equal((0, 7), (Game.Score, Game.Coins));
        Assert.Equal("7", Ui.cointText!.Text);
    }

    [Fact]
    public void EarnedCoins_FlyFromTheKillToTheCounter_AndGoBackToTheirPool()
    {
        Start(levelIndex: 1);
        var pool = Find<ObjectPooler>();
        // The pool is not expected to be full straight after the load; these steps give it time to
        // fill, and the next line confirms it.
        host.Step(GameUiWidgets.CoinPoolSize + 2);
        Assert.Equal(GameUiWidgets.CoinPoolSize, pool.PooledCount);
        Ui.StartGamebtn!.Click();
        host.StepSeconds(1.5f);

        var enemy = SceneManager.Instance!.currentLevel!.levelSegments[0].currentCombination!.enemies[0];
        // The starting point is taken before the kill, while the enemy still stands there, and in
        // screen coordinates so that it can be compared with the counter's icon.
        var from = Camera.Main!.WorldToScreen(enemy.Transform.Position);
        enemy.Die();
        host.Step();
        var coin = Flying().Single();
        host.StepSeconds(0.2f);
        var target = host.Engine.FindObject("CoinIcon")!.Get<UiRect>()!.ScreenCenter;
        float startDistance = Vector2.Distance(new Vector2(from.X, from.Y), target);
        Assert.True(Vector2.Distance(new Vector2(coin.Transform.Position.X, coin.Transform.Position.Y), target) < startDistance);

        host.StepSeconds(0.7f);
        Assert.Empty(Flying());
        Assert.Equal(GameUiWidgets.CoinPoolSize, pool.PooledCount);
        // The counter's scale must be back at exactly one after the coin has landed.
        Assert.Equal(Vector3.One, host.Engine.FindObject("Coins")!.Transform.LocalScale);
    }

    [Fact]
    public void ARetry_HandsCoinsStillInFlightBackToThePool_AndTurnsTheCrystalsBack()
    {
        Start(levelIndex: 0);
        host.Step(GameUiWidgets.CoinPoolSize + 2);
        Ui.StartGamebtn!.Click();
        host.StepSeconds(2f);
        var crystal = host.Engine.FindObject("Crystal 0")!;
        // The rotation stored for the reset is the reference here, since the crystal has already
        // turned by the time it is read.
        var laidOut = crystal.Get<Ressetable>()!.backupRotation;
        Assert.True(Rotations.Angle(laidOut, crystal.Transform.LocalRotation) > 5f, "the crystal should have turned in the run");

        Game.GameWin();
        host.Step(2);
        var pool = Find<ObjectPooler>();
        Assert.NotEmpty(Flying());
        // Counts flying and pooled coins alike, so it is the number the pool must hold once they
        // have all come home.
        int copies = CoinCopies();

        (bool AllHome, int Pooled, float CrystalOff) seen = default;
        // The listener runs inside the restart, while the old pool and crystal still exist;
        // looking afterwards would find the new scene's. If it were never called, AllHome would
        // keep its default of false and the test would fail.
        Game.onGameRestart.AddListener(() => seen = (Flying().Count == 0, pool.PooledCount, Rotations.Angle(laidOut, crystal.Transform.LocalRotation)));
        Game.RestartTheGame();

        Assert.True(seen.AllHome, "coins in flight should be back in the pool before the scene goes");
        Assert.Equal(copies, seen.Pooled);
        Assert.True(seen.CrystalOff < 0.01f, $"the crystal is {seen.CrystalOff} degrees off its laid-out turn");
    }

    [Fact]
    public void Crystals_SpinOnlyWhileARunIsOn()
    {
        Start(levelIndex: 0);
        var spinners = new List<AutoRotator>();
        host.Engine.FindAll(spinners);
        Assert.NotEmpty(spinners);
        var crystal = spinners[0].Transform;

        var before = crystal.LocalRotation;
        host.StepSeconds(1f);
        // Exact equality is intended: an idle crystal must not turn at all, neither before the run
        // nor after it has ended.
        Assert.Equal(before, crystal.LocalRotation);

        Ui.StartGamebtn!.Click();
        host.StepSeconds(0.5f);
        Assert.True(Rotations.Angle(before, crystal.LocalRotation) > 10f);

        Game.GameOver();
        host.Step();
        var stopped = crystal.LocalRotation;
        host.StepSeconds(1f);
        Assert.Equal(stopped, crystal.LocalRotation);
    }

    [Fact]
    public void StartScreen_HasTheWorldStrip_TheHandOnItsPath_TheHints_AndTheLink()
    {
        Start(levelIndex: 0);
        host.StepSeconds(0.1f);

        var strip = Find<WorldUiController>();
        var pictures = WorldPictures.Of(host.Engine.FindFirst<SceneManager>()!.levelSorroundings);
        Assert.Equal(SceneManager.Instance!.levelData!.environmentChangeInteval, strip.levelImages.Count);
        // Each string has one digit per level image, 1 where the given child is active. Child 0
        // lights the levels reached and child 1 marks the current one, so on the first level both
        // show only the first digit.
        Assert.Equal("1000000000", Marks(strip, 0));
        Assert.Equal("1000000000", Marks(strip, 1));
        Assert.Same(pictures[0], strip.currentWorldImage!.Sprite);
        Assert.Same(pictures[1], strip.nexttWorldImage!.Sprite);

        var hand = host.Engine.FindObject("TapHand")!;
        Assert.NotNull(hand.Get<TapToPlayAnim>());
        Assert.True(Tween.IsAnimating(hand));

        var hints = Find<TextChangingAnimation>(named: "StartPanel");
        Assert.Contains(hints.textToAnimate!.Text, hints.TextsToDisplay);
        Assert.Equal(StartHints.For(SceneManager.Instance.levelData.levels[0].EnemyTypesFrom(Game.gameData!.enemyTypeTemplates)), hints.TextsToDisplay);

        // A second without input shows that the link does not open by itself, and lets the screen
        // settle before the tap.
        host.Step(60);
        Assert.Empty(browser.Opened);
        host.Tap(host.Engine.FindObject("LicenceLink")!.Get<UiRect>()!.ScreenCenter);
        Assert.Equal([GameUiWidgets.FontLicenceUrl], browser.Opened);

        // A win and the next button: the strip of the fresh scene lights two levels and marks the second.
        Ui.StartGamebtn!.Click();
        host.Step();
        Game.GameWin();
        Ui.NextLevelbtn!.Click();
        host.StepSeconds(0.1f);
        // The next button has loaded a new scene, so the strip is looked up again. On the second
        // level two images are lit but only the second is marked.
        strip = Find<WorldUiController>();
        Assert.Equal("1100000000", Marks(strip, 0));
        Assert.Equal("0100000000", Marks(strip, 1));

        // The start screen tells of the foes each level brings: the first brings fewer than the second.
        var first = hints.TextsToDisplay;
        hints = Find<TextChangingAnimation>(named: "StartPanel");
        Assert.Equal(StartHints.For(SceneManager.Instance.levelData.levels[1].EnemyTypesFrom(Game.gameData!.enemyTypeTemplates)), hints.TextsToDisplay);
        Assert.True(hints.TextsToDisplay.Length > first.Length, "the second level brings a foe the first does not");
    }

    [Fact]
    public void Hand_StopsWhenTheStartScreenGoes()
    {
        Start(levelIndex: 0);
        var hand = host.Engine.FindObject("TapHand")!;
        host.Step(10);
        Assert.True(Tween.IsAnimating(hand));

        Ui.StartGamebtn!.Click();
        host.Step();
        Assert.False(Tween.IsAnimating(hand));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(34f, GameUiWidgets.NotchOffset)]
    public void TopRows_MoveDownOnANotchedScreen(float bottomInset, float expectedShift)
    {
        // The rectangle is x, y, width and height. An inset of 34 gives a height of 882 and an
        // inset of 0 gives 916, so the upper edge is at 916 both times and 44 units stay free
        // above. Only the bottom inset differs between the two cases, and only the case with one
        // expects a shift.
        host.Engine.Screen.SetSize(540, 960, new Vector4(0f, bottomInset, 540f, 960f - bottomInset - 44f));
        Start(levelIndex: 0);
        host.Step(2);

        Assert.Equal(expectedShift, host.Engine.FindObject("TopBar")!.Get<UiRect>()!.AnchoredPosition.Y);
        Assert.Equal(-340f + expectedShift, host.Engine.FindObject("Settings")!.Get<UiRect>()!.AnchoredPosition.Y);

        // The pause button comes up with the run, and moves then.
        Ui.StartGamebtn!.Click();
        host.Step(2);
        Assert.Equal(-130f + expectedShift, Find<PauseMenu>().pauseButton!.Get<UiRect>()!.AnchoredPosition.Y);
        Assert.Equal(-260f + expectedShift, host.Engine.FindObject("Score")!.Get<UiRect>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void Sun_StaysAtItsPlaceInTheView_WhileTheCameraFlies()
    {
        Start(levelIndex: 0);
        var sun = host.Engine.FindObject("Sun")!;
        var camera = Camera.Main!;
        var startPose = camera.Transform.Position;
        Ui.StartGamebtn!.Click();
        host.StepSeconds(1.5f);

        // Without a real camera move the sun check below would prove nothing.
        Assert.True(Vector3.Distance(startPose, camera.Transform.Position) > 2f, "the camera should have flown to the play pose");
        var seen = camera.WorldToViewport(sun.Transform.Position);
        // The tolerance is one percent of the sun's depth, as the distance compared includes depth
        // as well as the place in the view.
        Assert.True(Vector3.Distance(ViewDressing.SunSpot, seen) < 0.01f * ViewDressing.SunSpot.Z, $"the sun is at {seen}");
    }

    [Fact]
    public void ConnectivityCheck_StaysIdleAndSilent_WithNoHostSet()
    {
        Start(levelIndex: 0);
        host.StepSeconds(15f);

        Assert.Empty(pings.Hosts);
        Assert.False(Panel("LoadingPanel").ActiveSelf);
        Assert.False(Panel("NoNetworkPanel").ActiveSelf);
    }

    [Fact]
    public void ConnectivityCheck_WithASilentHost_ShowsLoadingThenNoConnection_WhichBlocksPlayAndOffersRetryAndQuit()
    {
        // The recording service returns a request that nobody completes, so this host stays silent
        // without network traffic. The setting has to be in place before Start.
        host.Engine.Settings.SetString(ConnectionChecker.HostSettingsKey, "127.255.255.255");
        Start(levelIndex: 0);
        var loading = Panel("LoadingPanel");
        var offline = Panel("NoNetworkPanel");
        Assert.True(loading.ActiveInHierarchy);
        Assert.Equal(["127.255.255.255"], pings.Hosts);

        // Long enough for the unanswered ping to be given up and the panels to change over.
        host.StepSeconds(3.2f);
        Assert.False(loading.ActiveSelf);
        Assert.True(offline.ActiveInHierarchy);

        // The tap lands where the start button is, but the panel covers it, so the run must not
        // begin.
        host.Tap(Ui.StartGamebtn!.Get<UiRect>()!.ScreenCenter);
        Assert.False(Game.gameIsAvtive);

        var before = Game;
        host.Tap(host.Engine.FindObject("RetryConnectionButton")!.Get<UiRect>()!.ScreenCenter);
        // Tap itself advances the host, so the scene has already been replaced here without a
        // separate step.
        Assert.NotSame(before, Game);
        host.Step();
        Assert.True(Panel("LoadingPanel").ActiveInHierarchy);

        // The retry starts a new check, which must fail as well before the quit button can be
        // tapped.
        host.Step(200);
        host.Tap(host.Engine.FindObject("QuitButton")!.Get<UiRect>()!.ScreenCenter);
        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public async Task ConnectivityCheck_FollowsRealPingsToLoopback()
    {
        // Wraps the real service in a recorder and replaces the silent one from the constructor,
        // so hosts are still logged while the replies are genuine.
        var real = new RecordingPings(new IcmpPingService());
        host.Engine.SetService<IPingService>(real);
        host.Engine.Settings.SetString(ConnectionChecker.HostSettingsKey, "127.0.0.1");
        Start(levelIndex: 0);
        var loading = Panel("LoadingPanel");

        // 127.0.0.1 may answer within the very first frame; either way the panel has to go.
        for (int i = 0; i < 1000 && loading.ActiveSelf; i++)
        {
            host.Step();
            // The reply arrives in real time while the host's clock moves only by steps. The short
            // wait gives it a chance to come before simulated time runs out, and the loop bound
            // stops the test from hanging.
            await Task.Delay(2);
        }

        Assert.False(loading.ActiveSelf);
        Assert.False(Panel("NoNetworkPanel").ActiveSelf);
        // The loading panel also goes away on a timeout, so this check and the hidden offline
        // panel show that it went because of an answer.
        Assert.True(host.Engine.Time.Time < 3.0, "127.0.0.1 should answer well within the timeout");
        Assert.Equal(["127.0.0.1"], real.Hosts);
    }

    [Fact]
    public void TwentyReloads_WithRewardsAndCoinsInFlight_LeaveTheCountsOfAFreshLoad()
    {
        // With a silent host, the reloads also happen around a check that gets no reply.
        host.Engine.Settings.SetString(ConnectionChecker.HostSettingsKey, "127.255.255.255");
        Start(levelIndex: 0);

        // The baseline is a reloaded scene: the very first load holds a few objects less (see GameSceneTests).
        host.Engine.Random.Seed(5);
        host.Engine.LoadScene(0);
        host.Step(30);
        var fresh = Census();

        for (int i = 0; i < 20; i++)
        {
            var game = Game;
            game.StartTheGame();
            host.Step(20);
            var enemies = SceneManager.Instance!.currentLevel!.levelSegments[0].currentCombination!.enemies;
            enemies[0].Die();
            // Waiting 0 to 3 steps here and 0 to 2 steps after the end makes the restart strike at
            // different moments of a coin's flight. Round 0 wins and restarts with no step at all,
            // while round 7 waits 3 steps, loses and waits 1. The twelve pairs of waits all occur
            // within the first twelve rounds.
            host.Step(i % 4);
            if (i % 2 == 0)
            {
                game.GameWin();
            }
            else
            {
                game.GameOver();
            }

            host.Step(i % 3);
            game.RestartTheGame();
            host.Step(30);
            // A win moves the saved level on, so it is set back to the first level to keep the
            // rounds and the final count alike.
            host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, 0);
        }

        host.Engine.Random.Seed(5);
        host.Engine.LoadScene(0);
        host.Step(30);
        Assert.Empty(host.Engine.FindBookkeepingFaults());
        Assert.Empty(host.Engine.FindUnreachableObjects().Select(o => o.Name));
        Assert.Equal(fresh, Census());
    }

    /// <summary>
    /// Adds to the engine's own counts the game's pooled coins, all coin copies and the listeners
    /// added at run time. It is a tuple, so two of them compare value by value.
    /// </summary>
    private (EngineCensus Engine, int PooledCoins, int CoinCopies, int Listeners) Census() =>
        (host.Engine.TakeCensus(), Find<ObjectPooler>().PooledCount, CoinCopies(), Game.onGameRestart.RuntimeCount);

    /// <summary>
    /// The level index is saved before the boot so that the first scene is built for that level. An
    /// error logged during the first step fails the test here, before its own checks.
    /// </summary>
    private void Start(int levelIndex)
    {
        host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, levelIndex);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Looks below the connectivity canvas rather than through the whole scene, as tests also need
    /// panels that are hidden.
    /// </summary>
    private SceneObject Panel(string name) => host.Engine.FindObject(ConnectivityPanels.CanvasName)!.Transform.Find(name)!.SceneObject;

    /// <summary>
    /// Includes inactive objects and returns the first match, filtered by name if one is given. It
    /// throws when there is none, so a missing widget fails the test at once.
    /// </summary>
    private T Find<T>(string? named = null)
        where T : Component
    {
        var all = new List<T>();
        host.Engine.FindAll(all, includeInactive: true);
        return all.First(c => named is null || c.Name == named);
    }

    /// <summary>
    /// Finds active coins only. Coins resting in the pool are inactive, so the list holds just
    /// those in flight.
    /// </summary>
    private List<FlyingCoin> Flying()
    {
        var coins = new List<FlyingCoin>();
        host.Engine.FindAll(coins);
        return coins;
    }

    private int CoinCopies()
    {
        var coins = new List<FlyingCoin>();
        host.Engine.FindAll(coins, includeInactive: true);
        return coins.Count;
    }

    private static string Marks(WorldUiController strip, int child) =>
        string.Concat(strip.levelImages.Select(m => m.Transform.GetChild(child).SceneObject.ActiveSelf ? '1' : '0'));

    // Without an inner service it never answers; the test that wants answers uses the real one on 127.0.0.1.
    private sealed class RecordingPings(IPingService? inner = null) : IPingService
    {
        public List<string> Hosts { get; } = [];

        public PingRequest Start(string host)
        {
            // Runs before the host is recorded or passed on, so a ping to another address fails
            // the test without being sent.
            Assert.True(host.StartsWith("127.", StringComparison.Ordinal), "tests ping loopback only");
            Hosts.Add(host);
            return inner?.Start(host) ?? new PingRequest(host);
        }
    }

    private sealed class RecordingUrlOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            // Records the address and reports success without opening a browser.
            Opened.Add(url);
            return true;
        }
    }
}
