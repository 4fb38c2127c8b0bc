using Elemancer.Platform.Core;

namespace Elemancer.Platform.Input;

/// <summary>
/// Keyboard functions of the desktop host that the game may listen to: number keys 1–9 (spell picks)
/// and the pause switch. The host reports them before stepping the frame; tests report them directly.
/// </summary>
public sealed class HostKeys
{
    /// <summary>A number key from 1 to 9 was pressed.</summary>
    public event Action<int>? NumberKeyPressed;

    /// <summary>The host paused (true) or resumed (false) the game.</summary>
    public event Action<bool>? PauseChanged;

    private Engine? engine;

    /// <summary>While true the engine's game time stands still (see <see cref="Engine.Paused"/>).</summary>
    public bool Paused { get; private set; }

    /// <summary>The keys of <paramref name="engine"/>, registered on first use.</summary>
    public static HostKeys Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var keys = engine.GetService<HostKeys>();
        if (keys is null)
        {
            keys = new HostKeys { engine = engine };
            engine.SetService(keys);
        }

        return keys;
    }

    public void ReportNumberKey(int number)
    {
        if (number is >= 1 and <= 9)
        {
            NumberKeyPressed?.Invoke(number);
        }
    }

    public void SetPaused(bool paused)
    {
        if (paused == Paused)
        {
            return;
        }

        Paused = paused;
        if (engine is not null)
        {
            engine.Paused = paused;
        }

        PauseChanged?.Invoke(paused);
    }
}
