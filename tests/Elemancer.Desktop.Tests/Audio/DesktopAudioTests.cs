/*
 * Plays sound through the desktop audio layer on a headless host and checks whichever outcome the
 * machine gives: a real device with active voices, or a silent output that is announced once in
 * the log.
 */
using Elemancer.Desktop.Audio;
using Elemancer.Game.Content;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Desktop.Tests.Audio;

public sealed class DesktopAudioTests
{
    [Fact]
    public void Start_PlaysThroughTheDevice_OrRunsSilentSayingSoOnce()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        DesktopAudio.Start(host.Engine);
        try
        {
            // Starting twice must not start twice: the silent branch below expects its message
            // just once in the log.
            DesktopAudio.Start(host.Engine);
            var source = new SceneObject("speaker").Add<AudioSource>();
            source.Pitch = 1.2f;
            source.PlayOnce(Sounds.WaterCast, 0.5f);
            source.PlayOnce(Sounds.WaterCast, 0.5f);

            var output = host.Engine.GetService<IAudioOutput>();
            if (DesktopAudio.IsAudible)
            {
                var device = Assert.IsType<RaylibAudioOutput>(output);
                Assert.Equal(2, device.ActiveVoices);
                source.Stop();
                DesktopAudio.Frame(host.Engine);
                Assert.Equal(0, device.ActiveVoices);
            }
            else
            {
                Assert.IsType<RecordingAudioOutput>(output);
                Assert.Equal(1, host.Log.Count(DesktopAudio.SilentMessage));
                Assert.True(source.IsPlaying);
                // With no device, game time ends the clip, so its whole length is stepped in 0.05
                // s frames.
                host.StepSeconds(Sounds.WaterCast.Length);
                Assert.False(source.IsPlaying);
            }
        }
        finally
        {
            DesktopAudio.Stop();
        }
    }
}
