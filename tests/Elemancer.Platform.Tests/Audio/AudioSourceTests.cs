/*
 * Plays clips through AudioSource components in a headless engine and checks the voices that reach
 * the audio output. Source() makes a speaker and returns it with the host's recorder; a test then
 * plays, steps the host's clock and reads the recorded voices or IsPlaying. xUnit makes a new
 * instance of the class for each test case, so no host, clock or recorder is shared between cases,
 * and Dispose ends the host afterwards.
 */
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// A frame is 0.1 s, so Step(5) moves the clock by half a second; the frame counts below rest
    /// on this.
    /// </summary>
    private readonly HeadlessHost host = new(frameSeconds: 0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Holds 1000 zero samples for each second, so Clip(0.5f) has 500. The tests look at length and
    /// identity, not at the sound.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("test", 1000, new float[(int)(seconds * 1000)]);

    private (AudioSource Source, RecordingAudioOutput Recorder) Source()
    {
        var source = new SceneObject("speaker").Add<AudioSource>();
        return (source, AudioOutputs.Recorder(host.Engine)!);
    }

    [Fact]
    public void PlayOnce_OverlapsAndScalesVolume_WhenCalledTwice()
    {
        var (source, recorder) = Source();
        source.Volume = 0.5f;
        var clip = Clip(1f);

        source.PlayOnce(clip, 0.5f);
        source.PlayOnce(clip, 2f);

        Assert.Equal(2, recorder.Voices.Count);
        // The source's volume multiplies the scale of the call: 0.5 * 0.5 = 0.25 here, and 0.5 * 2
        // = 1 for the second voice.
        Assert.Equal(0.25f, recorder.Voices[0].Volume, 5);
        Assert.Equal(1f, recorder.Voices[1].Volume, 5);
        Assert.Same(source, recorder.Voices[0].Source);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// A 1 s clip lasts 1 / pitch seconds: 10 frames at pitch 1, 5 at pitch 2. The rows stand one
    /// frame to either side of the end, so rounding in the summed frame times can't decide the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(1f, 9, true)]
    [InlineData(1f, 11, false)]
    [InlineData(2f, 4, true)]
    [InlineData(2f, 6, false)]
    public void IsPlaying_FollowsClipLengthAndPitch_InRealTime(float pitch, int frames, bool expected)
    {
        var (source, _) = Source();
        source.Pitch = pitch;
        source.PlayOnce(Clip(1f));

        host.Step(frames);

        Assert.Equal(expected, source.IsPlaying);
    }

    [Fact]
    public void IsPlaying_IgnoresTimeScale_BecauseSoundRunsInRealTime()
    {
        var (source, _) = Source();
        host.Engine.Time.TimeScale = 0f;
        source.PlayOnce(Clip(0.5f));

        // Six frames are 0.6 s of real time, past the clip's 0.5 s. Scaled time stands still at 0,
        // so a source that counted it would still be playing.
        host.Step(6);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_ReachesVoicesStillPlaying_AndStretchesTheirRemainingTime()
    {
        var (source, recorder) = Source();
        source.PlayOnce(Clip(1f));
        host.Step(5);

        // Half a second of the clip is left here and takes 1 s at half pitch, so the end moves
        // from frame 10 to frame 15. The checks come after frames 13 and 16.
        source.Pitch = 0.5f;
        host.Step(8);

        Assert.Equal(0.5f, recorder.Voices[0].Pitch);
        Assert.Equal(1f, recorder.Voices[0].StartPitch);
        Assert.True(source.IsPlaying);
        host.Step(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_EndsEveryOneShotAndTheOwnClip()
    {
        var (source, recorder) = Source();
        // A looping clip and a 5 s one-shot, with no frame stepped, can't run out by themselves,
        // so only Stop can have ended them.
        source.Clip = Clip(5f);
        source.Loop = true;
        source.Play();
        source.PlayOnce(Clip(5f));

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.All(recorder.Voices, v => Assert.NotNull(v.StoppedAt));
    }

    [Fact]
    public void Play_LoopsUntilStopped_WhenLoopIsOn()
    {
        var (source, _) = Source();
        source.Clip = Clip(0.5f);
        source.Loop = true;
        source.Play();

        // Thirty frames are 3 s, six times the clip's length.
        host.Step(30);

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void DisabledSource_PlaysNothing_AndDisablingSilencesIt()
    {
        var (source, recorder) = Source();
        source.PlayOnce(Clip(5f));
        source.Enabled = false;

        Assert.False(source.IsPlaying);
        source.PlayOnce(Clip(5f));
        // The one voice is from before the source was disabled; the second PlayOnce left no
        // record.
        Assert.Single(recorder.Voices);
    }

    [Fact]
    public void PlayWhenEnabled_StartsTheOwnClip_WhenTheSourceComesToLife()
    {
        var obj = new SceneObject("theme");
        // Switched off before the component is added, so that clip, loop and flag are all set by
        // the time SetActive(true) brings the source to life.
        obj.SetActive(false);
        var source = obj.Add<AudioSource>();
        source.Clip = Clip(2f);
        source.Loop = true;
        source.PlayWhenEnabled = true;

        obj.SetActive(true);

        var voice = Assert.Single(AudioOutputs.Recorder(host.Engine)!.Voices);
        Assert.True(voice.Loop);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Output_IsTheRegisteredOne_WhenTheHostProvidesIt()
    {
        // The clock may stand at 0, since the test asks only where the voice goes, not when it
        // ends.
        var own = new RecordingAudioOutput(() => 0);
        host.Engine.SetService<IAudioOutput>(own);
        var source = new SceneObject("speaker").Add<AudioSource>();

        source.PlayOnce(Clip(1f));

        Assert.Single(own.Voices);
    }

    [Fact]
    public void LoopingClip_MovesToTheHostsOutput_WhenItIsRegisteredLater()
    {
        var (source, headless) = Source();
        source.Clip = Clip(2f);
        source.Loop = true;
        source.Play();
        source.PlayOnce(Clip(2f));

        var device = new RecordingAudioOutput(() => host.Engine.Time.RealTime);
        host.Engine.SetService<IAudioOutput>(device);
        // The source gets a frame in which to move its loop to the new output; the checks hold
        // only after it.
        host.Step();

        Assert.True(source.IsPlaying);
        Assert.All(headless.Voices, v => Assert.NotNull(v.StoppedAt));
        // The single voice is the loop. The one-shot was stopped on the old output and isn't
        // started again on the new one.
        var moved = Assert.Single(device.Voices);
        Assert.True(moved.Loop);
        source.PlayOnce(Clip(1f));
        Assert.Equal(2, device.Voices.Count);
    }

    [Fact]
    public void VoicesPastAFullHistory_ReuseTheirRecords_StartingAfresh_AndMakeNoGarbage()
    {
        var (source, recorder) = Source();
        recorder.Capacity = 4;
        var click = Clip(1f);
        void Cast()
        {
            source.PlayOnce(click, 0.5f);
            source.Stop();
        }

        // Ten casts overfill the four records, so the measured casts below run when records are
        // already being reused.
        for (int i = 0; i < 10; i++)
        {
            Cast();
        }

        long allocated = Allocations.Least(3, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                Cast();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(4, recorder.Voices.Count);

        // A reused record tells only of its new voice.
        var theme = Clip(2f);
        // Pitch, loop, clip and volume all differ from those of the clicks, so a value left in the
        // reused record would show.
        source.Pitch = 1.5f;
        source.Loop = true;
        source.Clip = theme;
        source.Play();
        var voice = recorder.Voices[^1];
        Assert.Same(theme, voice.Clip);
        Assert.Same(source, voice.Source);
        Assert.Null(voice.StoppedAt);
        Assert.True(voice.Loop);
        Assert.Equal(1.5f, voice.StartPitch);
        Assert.Equal(1f, voice.Volume, 5);
        // The newest voice stands last and has a higher id than the one before it, even though its
        // record is a used one.
        Assert.True(voice.Id > recorder.Voices[^2].Id);
        Assert.True(source.IsPlaying);
    }
}
