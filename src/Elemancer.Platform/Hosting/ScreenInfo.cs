using System.Numerics;

namespace Elemancer.Platform.Hosting;

/// <summary>Facts about the screen the host reports: size in pixels, the safe area, refresh and target frame rates.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>The part of the screen not covered by notches or rounded corners: x, y (from the bottom left), width, height.</summary>
    public Vector4 SafeArea { get; private set; } = new(0, 0, 540, 960);

    public int RefreshRate { get; set; } = 60;

    /// <summary>Frame rate the game asks for; the host paces itself by it (0 or less: as fast as it can).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool MultiTouchEnabled { get; set; } = true;

    public float Dpi { get; set; } = 96f;

    public event Action<ScreenInfo>? Resized;

    public void SetSize(int width, int height) => SetSize(width, height, new Vector4(0, 0, width, height));

    public void SetSize(int width, int height, Vector4 safeArea)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        bool changed = width != Width || height != Height || safeArea != SafeArea;
        Width = width;
        Height = height;
        SafeArea = safeArea;
        if (changed)
        {
            Resized?.Invoke(this);
        }
    }
}
