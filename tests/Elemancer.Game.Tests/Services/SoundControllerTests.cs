/*
 * Exercises SoundController on a headless host whose recording output keeps a list of voices, so a
 * test can count what was played and on which source. Most tests call Controller(), which builds
 * three audio sources, stores them in the fields and returns a configured controller; those fields
 * stay null until it runs. Requests then go to the controller, host.Step moves time on, and the
 * recorder is read back. The last two tests build the services through SoundsSetup inside a scene
 * instead, to cover loading and registration.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Services;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Services;

[Collection(ServiceSingletons.Name)]
public sealed class SoundControllerTests : IDisposable
{
    /// <summary>
    /// Each step is 0.1 s, so slot times can be counted in whole steps. xUnit makes a new test
    /// object per case, so host and recorder start empty.
    /// </summary>
    private readonly HeadlessHost host = new(frameSeconds: 0.1f);
    /// <summary>
    /// 500 samples at a rate of 1000 last 0.5 s, which is five host steps.
    /// </summary>
    private readonly AudioClip halfSecond = new("half", 1000, new float[500]);
    private AudioSource oneShot = null!;
    private AudioSource pitched = null!;
    private AudioSource theme = null!;

    public void Dispose() => host.Dispose();

    private RecordingAudioOutput Recorder => AudioOutputs.Recorder(host.Engine)!;

    /// <summary>
    /// The defaults leave the limit off with no slots, so a test that is about slots must pass both
    /// limit and slots. The initializer runs before root.Add, so the controller already has its
    /// sources and limits when it joins the scene object.
    /// </summary>
    private SoundController Controller(bool limit = false, int slots = 0, float extra = 0f, float minPitch = 0.8f, float maxPitch = 1.2f)
    {
        var root = new SceneObject("sounds");
        oneShot = new SceneObject("oneShot", root.Transform).Add<AudioSource>();
        pitched = new SceneObject("pitched", root.Transform).Add<AudioSource>();
        theme = new SceneObject("theme", root.Transform).Add<AudioSource>();
        return root.Add(new SoundController
        {
            canSound = true,
            limitAudioCount = limit,
            maxAudioCount = slots,
            extraAudioDelay = extra,
            minPitch = minPitch,
            maxPitch = maxPitch,
            OneShotAudioSourse = oneShot,
            OneShotAudioSourcePitch = pitched,
            MainThemeAudioSourse = theme,
        });
    }

    [Fact]
    public void LimitedRequests_DropTheThird_WhileTwoSlotsAreBusy_AndPlayAgainLater()
    {
        // A slot stays busy for the clip's length plus the extra delay: 0.5 + 0.1 = 0.6 s, or six
        // steps.
        var sc = Controller(limit: true, slots: 2, extra: 0.1f);

        sc.PlaySound(halfSecond, 1f);
        sc.PlaySound(halfSecond, 1f);
        sc.PlaySound(halfSecond, 1f);
        Assert.Equal(2, Recorder.VoicesOf(oneShot).Count);

        // An unrestricted request plays although both slots are busy, which raises the count from
        // 2 to 3.
        sc.PlaySoundUnrestricted(halfSecond, 1f);
        Assert.Equal(3, Recorder.VoicesOf(oneShot).Count);

        // After 0.5 s the clips are over but the extra 0.1 s is not, so this request is still
        // dropped.
        host.Step(5);
        sc.PlaySound(halfSecond, 1f);
        Assert.Equal(3, Recorder.VoicesOf(oneShot).Count);

        // The sixth step completes the 0.6 s and frees a slot. The recorder also counts finished
        // voices, so the total goes to 4.
        host.Step(1);
        sc.PlaySound(halfSecond, 1f);
        Assert.Equal(4, Recorder.VoicesOf(oneShot).Count);
    }

    [Fact]
    public void Slots_NeitherCountDownNorGate_WhileTheLimitIsOff()
    {
        var sc = Controller(limit: true, slots: 1);
        sc.PlaySound(halfSecond, 1f);
        // With the limit off, the 20 steps (2 s) would outlast the 0.5 s slot if it still counted
        // down. The second request plays because nothing gates it; the third is refused because
        // the slot is as busy as it was before.
        sc.limitAudioCount = false;

        host.Step(20);
        sc.PlaySound(halfSecond, 1f);
        sc.limitAudioCount = true;
        sc.PlaySound(halfSecond, 1f);

        Assert.Equal(2, Recorder.VoicesOf(oneShot).Count);
        Assert.True(sc.Timers[0] > 0f);
    }

    /// <summary>
    /// The stored "Sound" setting silences the controller at 0 and also at -1, while a stored 1
    /// does not help once canSound is false. Either switch alone is enough.
    /// </summary>
    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void EveryRequest_IsIgnoredWithoutDrawingRandomNumbers_WhenSoundIsOff(float storedSound, bool controllerOff)
    {
        var sc = Controller(limit: true, slots: 2);
        host.Engine.Settings.SetFloat("Sound", storedSound);
        if (controllerOff)
        {
            sc.canSound = false;
        }

        // Array forms pick a clip at random and pitched forms pick a pitch, so an unchanged draw
        // count shows that the sound check comes before both. A check placed later would shift the
        // random sequence for every other user of the engine's generator.
        long draws = host.Engine.Random.Draws;
        AudioClip[] many = [halfSecond, halfSecond];
        sc.PlaySound(halfSecond, 1f);
        sc.PlaySound(many, 1f);
        sc.PlaySoundPitched(halfSecond, 1f);
        sc.PlaySoundPitched(many, 1f);
        sc.PlaySoundUnrestricted(halfSecond, 1f);
        sc.PlaySoundUnrestricted(many, 1f);
        sc.PlaySoundUnrestrictedPitched(halfSecond, 1f);
        sc.PlaySoundUnrestrictedPitched(many, 1f);

        Assert.Empty(Recorder.Voices);
        Assert.Equal(draws, host.Engine.Random.Draws);
        Assert.All(sc.Timers.ToArray(), t => Assert.True(t <= 0f));
        Assert.Equal(1f, pitched.Pitch);
    }

    [Fact]
    public void PitchedRequests_PlayOnThePitchedSource_AtARandomPitchInRange()
    {
        var sc = Controller(minPitch: 0.5f, maxPitch: 0.6f);

        for (int i = 0; i < 20; i++)
        {
            sc.PlaySoundUnrestrictedPitched(halfSecond, 0.5f);
        }

        var voices = Recorder.VoicesOf(pitched);
        Assert.Equal(20, voices.Count);
        Assert.All(voices, v => Assert.InRange(v.StartPitch, 0.5f, 0.6f));
        // The range check alone would pass with one fixed pitch; more than one distinct value
        // shows that a pitch is drawn per request.
        Assert.True(voices.Select(v => v.StartPitch).Distinct().Count() > 1);
        Assert.Empty(Recorder.VoicesOf(oneShot));
    }

    [Fact]
    public void RefusedPitchedRequest_StillRepitchesTheSource_AndItsPlayingSounds()
    {
        var sc = Controller(limit: true, slots: 1, minPitch: 1.5f, maxPitch: 2f);
        sc.PlaySoundPitched(halfSecond, 1f);
        var playing = Assert.Single(Recorder.VoicesOf(pitched));
        float first = playing.Pitch;

        // The only slot is taken, so no second voice starts, yet the new pitch has already been
        // set on the source. The sound still playing follows its source, so its pitch changes too.
        sc.PlaySoundPitched(halfSecond, 1f);

        Assert.Single(Recorder.VoicesOf(pitched));
        Assert.NotEqual(first, pitched.Pitch);
        Assert.Equal(pitched.Pitch, playing.Pitch);
    }

    [Fact]
    public void ArrayForms_PickEachClip_Uniformly()
    {
        var sc = Controller();
        var a = new AudioClip("a", 1000, new float[10]);
        var b = new AudioClip("b", 1000, new float[10]);

        for (int i = 0; i < 200; i++)
        {
            sc.PlaySoundUnrestricted([a, b], 1f);
        }

        int picksOfA = Recorder.Voices.Count(v => v.Clip == a);
        // An even choice gives about 100 of 200 with a standard deviation near 7, so the bounds
        // lie about four deviations out: wide enough for chance, narrow enough to catch a skewed
        // pick.
        Assert.InRange(picksOfA, 70, 130);
    }

    /// <summary>
    /// The rows bracket the jumps in the table. From 0 to 14 the values fit 1.5 + 0.5 per step (14
    /// gives 8.5), 15 jumps by 2 to 10.5, and 20 gives 10.5 + 5 × 0.5 = 13. Another jump lies
    /// between 20 and 28, since half steps alone would give 17, not 18.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(1, 2.0f)]
    [InlineData(14, 8.5f)]
    [InlineData(15, 10.5f)]
    [InlineData(20, 13.0f)]
    [InlineData(28, 18.5f)]
    [InlineData(29, 19.0f)]
    public void PitchPower_FollowsTheTable_AndRemembersTheResult(int value, float expected)
    {
        var sc = Controller();

        Assert.Equal(expected, sc.PitchPower(value), 4);
        Assert.Equal(expected, sc.PitchPowerPerfectSound, 4);
        sc.ResetCounterElements();
        Assert.Equal(0f, sc.PitchPowerPerfectSound);
    }

    [Fact]
    public void StopSounds_StopsOneShotsAndTheme_ButNotPitchedSounds()
    {
        var sc = Controller();
        // The theme is given five seconds and a loop, so it cannot have ended by itself when
        // IsPlaying is read.
        theme.Clip = new AudioClip("theme", 1000, new float[5000]);
        theme.Loop = true;
        theme.Play();
        sc.PlaySoundUnrestricted(halfSecond, 1f);
        sc.PlaySoundUnrestrictedPitched(halfSecond, 1f);

        sc.StopSounds();

        Assert.False(theme.IsPlaying);
        Assert.False(oneShot.IsPlaying);
        Assert.True(pitched.IsPlaying);
    }

    [Fact]
    public void ActivateSounds_FreesEverySlot()
    {
        var sc = Controller(limit: true, slots: 1);
        sc.PlaySound(halfSecond, 1f);

        // No step runs between the two requests, so only ActivateSounds can have freed the slot.
        sc.ActivateSounds();
        sc.PlaySound(halfSecond, 1f);

        Assert.Equal(2, Recorder.VoicesOf(oneShot).Count);
        Assert.True(theme.Enabled, "a source that is not playing is left as it was");
        Assert.True(oneShot.Enabled);
    }

    [Fact]
    public void Controller_SurvivesSceneReloads_AndTheReloadedCopyRemovesOnlyItsComponent()
    {
        SoundController? copy = null;
        // The builder runs on each load and overwrites copy, so after the second load copy is the
        // duplicate while first still holds the survivor.
        host.AddScene(0, "game", _ => copy = SoundsSetup.BuildSoundController());
        host.LoadScene(0);
        var first = SoundController.Instance!;
        Assert.Same(copy, first);
        var themeSource = first.MainThemeAudioSourse!;
        host.Step(3);
        var themeVoice = Assert.Single(Recorder.VoicesOf(themeSource));

        host.LoadScene(0);
        host.Step(2);

        Assert.Same(first, SoundController.Instance);
        Assert.True(host.Log.Contains("More than one SoundController"));
        Assert.True(copy!.IsDestroyed);
        // Only the duplicate's component goes; its scene object and the MainTheme child stay.
        Assert.False(copy.SceneObject.IsDestroyed);
        Assert.NotNull(copy.SceneObject.Transform.Find("MainTheme"));
        Assert.Null(themeVoice.StoppedAt);
        Assert.True(themeSource.IsPlaying);
        // One looping voice still running means the duplicate did not start a second theme over
        // the first.
        Assert.Single(Recorder.Voices, v => v.Loop && v.StoppedAt is null);
        // The survivor sits in a scene with build index -1, not in scene 0, which is how it
        // outlives the reload.
        Assert.Equal(-1, first.SceneObject.Scene!.BuildIndex);
    }

    [Fact]
    public void DeviceServices_AreAllRegistered_AfterASceneBuildsThem()
    {
        host.AddScene(0, "game", _ => SoundsSetup.BuildDeviceServices());

        host.LoadScene(0);
        host.Step();

        Assert.NotNull(SoundController.Instance);
        Assert.NotNull(HapticFeedbackController.Instance);
        Assert.NotNull(AnalyticsController.Instance);
        Assert.Same(Sounds.Win, SoundController.Instance.winSound);
        Assert.Same(Sounds.Explosion, SoundController.Instance.explosion);
        SoundController.Instance.PlaySoundUnrestricted(SoundController.Instance.winSound, 1f);
        Assert.Contains(Recorder.Voices, v => v.Clip == Sounds.Win);
    }
}
