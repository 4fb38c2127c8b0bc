using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Platform.UI;

/// <summary>Shortcuts for building interfaces in content code: each makes a scene object with its rectangle and element.</summary>
public static class UiFactory
{
    /// <summary>A canvas root (with its rectangle and a hit tester) at the scene root.</summary>
    public static UiCanvas Canvas(string name, int sortOrder = 0, Vector2? referenceResolution = null)
    {
        var obj = new SceneObject(name);
        obj.Add<UiRect>();
        var canvas = obj.Add<UiCanvas>();
        canvas.SortOrder = sortOrder;
        if (referenceResolution is Vector2 r)
        {
            canvas.ReferenceResolution = r;
        }

        obj.Add<UiHitTester>();
        return canvas;
    }

    /// <summary>A bare rectangle under <paramref name="parent"/>, anchored at one point of it.</summary>
    public static UiRect Rect(Transform parent, string name, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.Add<UiRect>();
        rect.SetAnchors(anchor);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.Size = size;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>A rectangle filling its parent, inset on every side.</summary>
    public static UiRect Fill(Transform parent, string name, float inset = 0f)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.Add<UiRect>();
        rect.StretchToParent(inset);
        return rect;
    }

    public static UiPanel Panel(UiRect rect, Vector4 color, float cornerRadius = 40f)
    {
        var panel = rect.SceneObject.Add<UiPanel>();
        panel.Color = color;
        panel.CornerRadius = cornerRadius;
        return panel;
    }

    public static UiImage Image(UiRect rect, UiSprite? sprite, Vector4? color = null)
    {
        var image = rect.SceneObject.Add<UiImage>();
        image.Sprite = sprite;
        image.Color = color ?? Vector4.One;
        return image;
    }

    public static UiLabel Label(UiRect rect, string text, float fontSize = 64f, Vector4? color = null)
    {
        var label = rect.SceneObject.Add<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Vector4.One;
        return label;
    }

    /// <summary>A rounded button with a centred caption (no caption for an empty text).</summary>
    public static UiButton Button(UiRect rect, Vector4 color, string caption = "", float fontSize = 64f)
    {
        Panel(rect, color, float.Min(rect.Size.X, rect.Size.Y) * 0.3f);
        var button = rect.SceneObject.Add<UiButton>();
        if (caption.Length > 0)
        {
            Label(Fill(rect.Transform, "Caption"), caption, fontSize);
        }

        return button;
    }

    /// <summary>A switch: a rounded track with a knob shown while on and a dimmed knob while off.</summary>
    public static UiToggle Toggle(UiRect rect, Vector4 onColor, bool isOn)
    {
        Panel(rect, new Vector4(0.15f, 0.17f, 0.25f, 0.85f), rect.Size.Y * 0.5f);
        float knob = rect.Size.Y * 0.8f;
        var on = Rect(rect.Transform, "On", new Vector2(1f, 0.5f), new Vector2(-rect.Size.Y * 0.5f, 0f), new Vector2(knob, knob));
        Image(on, UiIcons.Disc, onColor);
        var off = Rect(rect.Transform, "Off", new Vector2(0f, 0.5f), new Vector2(rect.Size.Y * 0.5f, 0f), new Vector2(knob, knob));
        Image(off, UiIcons.Disc, new Vector4(0.6f, 0.6f, 0.65f, 1f));
        var toggle = rect.SceneObject.Add<UiToggle>();
        toggle.Mark = on.SceneObject;
        toggle.OffMark = off.SceneObject;
        toggle.SetQuietly(isOn);
        return toggle;
    }
}
