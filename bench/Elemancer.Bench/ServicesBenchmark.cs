/*
 * Times four kinds of service request on a headless engine and prints one line of per-call
 * figures. Run installs a silent audio output and a device bridge on the host's engine, builds the
 * sound and haptic components, then passes each request as a delegate to Measure. The sound cases
 * share one controller and one output, so voices started by the first case still count when the
 * second runs.
 */
using System.Diagnostics;
using System.Globalization;
using Elemancer.Game.Services;
using Elemancer.Platform.Analytics;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Devices;
using Elemancer.Platform.Hosting;

namespace Elemancer.Bench;

/// <summary>
/// Cost of one request to each device service: a pitched sound (time and bytes allocated), a limited request turned away by busy slots,
/// a haptic pulse through the bridge, and one analytics event made durable (write and disk sync).
/// </summary>
public sealed class ServicesBenchmark : IBenchmark
{
    public string Name => "services";

    public int Run(string[] args)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        host.Engine.SetService<IAudioOutput>(new CountingOutput());
        host.Engine.SetService<IDeviceBridge>(new DesktopVibratorDevice(host.Engine));
        var root = new SceneObject("sounds");
        var oneShot = root.Add<AudioSource>();
        var pitched = new SceneObject("pitched", root.Transform).Add<AudioSource>();
        var sound = root.Add(new SoundController
        {
            canSound = true,
            limitAudioCount = true,
            maxAudioCount = 4,
            minPitch = 0.9f,
            maxPitch = 1.1f,
            OneShotAudioSourse = oneShot,
            OneShotAudioSourcePitch = pitched,
        });
        var haptics = new SceneObject("haptics").Add<HapticFeedbackController>();
        var clip = new AudioClip("tick", 44100, new float[4410]);

        var (playNs, playBytes) = Measure(200_000, () => sound.PlaySoundUnrestrictedPitched(clip, 1f));
        var (limitedNs, limitedBytes) = Measure(200_000, () => sound.PlaySound(clip, 1f));
        var (hapticNs, hapticBytes) = Measure(50_000, () => haptics.MakeHapticFeedback(1));

        // Declared after the host, so it is disposed first, while the host that supplied its data
        // directory is still alive.
        using var analytics = new AnalyticsClient(new AnalyticsOptions { DataDirectory = Path.Combine(host.Engine.DataDirectory, "bench") });
        var parameters = new EventParameters().Add("level_number", 1).Add("level_name", "level_1").Add("level_count", 1);
        // Each call reports one event and sends it at once, so no batch spreads the cost. Warm-up
        // also runs 200 times here, making 400 events in all.
        var (flushNs, _) = Measure(200, () =>
        {
            analytics.ReportEvent("level_start", parameters);
            analytics.SendBufferedNow();
        });

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"services: play_ns={playNs:0} play_bytes={playBytes:0.#} limited_dropped_ns={limitedNs:0} limited_dropped_bytes={limitedBytes:0.#} haptic_ns={hapticNs:0} haptic_bytes={hapticBytes:0} event_flush_ms={flushNs / 1e6:0.###}"));
        return 0;
    }

    private static (double Ns, double Bytes) Measure(int count, Action action)
    {
        // Untimed calls keep JIT compilation and first-use allocations out of the figures; a count
        // below 1,000 is warmed up by that same count.
        for (int i = 0; i < Math.Min(count, 1000); i++)
        {
            action();
        }

        // This counter covers the calling thread only, so allocations an action causes on other
        // threads are missed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            action();
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The cast keeps fractions: 100,000 bytes over 200,000 calls gives 0.5, where integer
        // division would give 0. The time includes the loop and delegate call.
        return (watch.Elapsed.TotalNanoseconds / count, bytes / (double)count);
    }

    // Plays nothing and keeps nothing: measures the request path alone.
    private sealed class CountingOutput : IAudioOutput
    {
        private int next;

        public int StartVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool loop) => ++next;

        public void SetVoice(int voice, float volume, float pitch)
        {
        }

        public void StopVoice(int voice)
        {
        }

        /// <summary>
        /// The newest eight voices count as playing: with next at 10, voices 3 to 10 do and 2 does
        /// not. Voices end only as newer ones start, never with time or StopVoice.
        /// </summary>
        public bool IsVoicePlaying(int voice) => voice > next - 8;
    }
}
