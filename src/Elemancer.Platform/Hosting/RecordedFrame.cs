namespace Elemancer.Platform.Hosting;

/// <summary>One frame of a recording: its length, the screen size it ran at, and the input given before it.</summary>
public sealed class RecordedFrame
{
    public float Seconds { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The safe area (x, y from the bottom left, width, height).</summary>
    public System.Numerics.Vector4 SafeArea { get; set; }

    public List<RecordedInput> Inputs { get; } = [];
}
