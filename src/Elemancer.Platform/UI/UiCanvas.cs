using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.UI;

/// <summary>
/// The root of a screen-space interface. Its object needs a <see cref="UiRect"/> (the whole canvas) and,
/// to take pointer hits, a <see cref="UiHitTester"/>. The canvas maps its reference resolution onto the
/// window by <see cref="ScaleMode"/> and places its object so that world positions of everything below it
/// are screen pixels, y up. Canvases draw in ascending <see cref="SortOrder"/>, later ones on top.
/// </summary>
public sealed class UiCanvas : Component
{
    private int sortOrder;

    /// <summary>The layout is authored for this many canvas units (portrait 1080 × 1920 by default).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.Fit;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            if (IsActiveAndEnabled)
            {
                Engine.GetSystem<UiEventSystem>().MarkOrderDirty();
            }
        }
    }

    /// <summary>Screen pixels per canvas unit for the engine's current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = SceneObject.Engine?.Screen;
            if (screen is null || ScaleMode == UiScaleMode.Unscaled || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            {
                return 1f;
            }

            float wx = screen.Width / ReferenceResolution.X;
            float wy = screen.Height / ReferenceResolution.Y;
            return ScaleMode == UiScaleMode.Fit ? float.Min(wx, wy) : float.Max(wx, wy);
        }
    }

    /// <summary>The canvas's size in canvas units: the screen divided by <see cref="ScaleFactor"/>.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var screen = SceneObject.Engine?.Screen;
            if (screen is null)
            {
                return ReferenceResolution;
            }

            float s = ScaleFactor;
            return new Vector2(screen.Width / s, screen.Height / s);
        }
    }

    /// <summary>
    /// Places the canvas on the screen and brings every active rectangle below it (and every row layout)
    /// in line with its parent, top down. The event system runs this each frame before routing the
    /// pointer; hit tests and the painter run it again so changes made later in the frame count.
    /// </summary>
    public void RefreshLayout()
    {
        PlaceOnScreen();
        var rect = Get<UiRect>();
        UiLayoutPass.RefreshChildren(Transform, rect, CanvasSize);
    }

    /// <summary>Puts the canvas object where its units map onto the screen (only writing what changed).</summary>
    internal void PlaceOnScreen()
    {
        var screen = SceneObject.Engine?.Screen;
        if (screen is null)
        {
            return;
        }

        float s = ScaleFactor;
        var pivot = Get<UiRect>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        var scale = new Vector3(s, s, 1f);
        var position = new Vector3(screen.Width * pivot.X, screen.Height * pivot.Y, 0f);
        if (Transform.LocalRotation != Quaternion.Identity)
        {
            Transform.LocalRotation = Quaternion.Identity;
        }

        if (Transform.LocalScale != scale)
        {
            Transform.LocalScale = scale;
        }

        if (Transform.LocalPosition != position)
        {
            Transform.LocalPosition = position;
        }
    }

    protected internal override void OnEnabled() => Engine.GetSystem<UiEventSystem>().Register(this);

    protected internal override void OnDisabled() => SceneObject.Engine?.TryGetSystem<UiEventSystem>()?.Unregister(this);
}
