namespace Elemancer.Platform.Devices;

/// <summary>
/// A phone runtime for tests: the API level and amplitude control are set by the test, and every call
/// through the bridge is kept in order, as are the vibrations it led to.
/// </summary>
public sealed class RecordingVibratorDevice : SimulatedAndroidDevice
{
    private readonly List<string> calls = [];
    private readonly List<(long Milliseconds, int Amplitude)> vibrations = [];

    public RecordingVibratorDevice(int apiLevel = 26, bool amplitudeControl = true)
        : base(apiLevel, amplitudeControl)
    {
    }

    /// <summary>Every call, e.g. <c>Invoke android.os.Vibrator.vibrate(long 25)</c>, oldest first.</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>Each vibration with its amplitude (-1 for the device's default strength).</summary>
    public IReadOnlyList<(long Milliseconds, int Amplitude)> Vibrations => vibrations;

    public int Cancels { get; private set; }

    public void ClearLog()
    {
        calls.Clear();
        vibrations.Clear();
        Cancels = 0;
    }

    protected override bool KeepsCallLog => true;

    protected override void Record(string call) => calls.Add(call);

    protected override void OnVibrate(long milliseconds, int amplitude) => vibrations.Add((milliseconds, amplitude));

    protected override void OnCancel() => Cancels++;
}
