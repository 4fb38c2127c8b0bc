using System.Numerics;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Content;

/// <summary>The pictures of the game's switches and the pause button, drawn as shapes like the other icons.</summary>
public static class SettingIcons
{
    private static readonly Vector4 White = Vector4.One;
    private static readonly Vector4 Red = new(0.95f, 0.33f, 0.3f, 1f);

    public static UiSprite Speaker { get; } = SpeakerBody(UiSprite.Build("Speaker"))
        .Ring(new(0.54f, 0.5f), 0.14f, 0.2f, White, 45f, 135f)
        .Ring(new(0.54f, 0.5f), 0.28f, 0.34f, White, 40f, 140f)
        .Done();

    /// <summary>The speaker with its sound waves crossed out: the sound switch while off.</summary>
    public static UiSprite SpeakerMuted { get; } = SpeakerBody(UiSprite.Build("SpeakerMuted"))
        .Line(0.07f, Red, new(0.6f, 0.32f), new(0.9f, 0.68f))
        .Line(0.07f, Red, new(0.6f, 0.68f), new(0.9f, 0.32f))
        .Done();

    public static UiSprite Vibration { get; } = UiSprite.Build("Vibration")
        .RoundedRect(new(0.32f, 0.1f), new(0.68f, 0.9f), 0.08f, White)
        .RoundedRect(new(0.37f, 0.22f), new(0.63f, 0.8f), 0.03f, new Vector4(0.17f, 0.13f, 0.22f, 1f))
        .Line(0.05f, White, new(0.2f, 0.3f), new(0.12f, 0.4f), new(0.2f, 0.5f), new(0.12f, 0.6f), new(0.2f, 0.7f))
        .Line(0.05f, White, new(0.8f, 0.3f), new(0.88f, 0.4f), new(0.8f, 0.5f), new(0.88f, 0.6f), new(0.8f, 0.7f))
        .Done();

    /// <summary>Two bars: the on-screen pause button.</summary>
    public static UiSprite Pause { get; } = UiSprite.Build("Pause")
        .RoundedRect(new(0.28f, 0.22f), new(0.43f, 0.78f), 0.04f, White)
        .RoundedRect(new(0.57f, 0.22f), new(0.72f, 0.78f), 0.04f, White)
        .Done();

    /// <summary>A person seen from behind: the view from behind the mage.</summary>
    public static UiSprite ViewBehind { get; } = UiSprite.Build("ViewBehind")
        .Circle(new(0.5f, 0.7f), 0.14f, White)
        .Polygon(White, new(0.28f, 0.12f), new(0.72f, 0.12f), new(0.6f, 0.52f), new(0.4f, 0.52f))
        .Done();

    /// <summary>An eye: the view from the mage's eyes.</summary>
    public static UiSprite ViewEyes { get; } = UiSprite.Build("ViewEyes")
        .Polygon(White, new(0.08f, 0.5f), new(0.3f, 0.3f), new(0.5f, 0.24f), new(0.7f, 0.3f), new(0.92f, 0.5f), new(0.7f, 0.7f), new(0.5f, 0.76f), new(0.3f, 0.7f))
        .Circle(new(0.5f, 0.5f), 0.17f, new Vector4(0.17f, 0.13f, 0.22f, 1f))
        .Circle(new(0.46f, 0.55f), 0.05f, White)
        .Done();

    private static UiSprite.Builder SpeakerBody(UiSprite.Builder builder) => builder
        .RoundedRect(new(0.1f, 0.36f), new(0.3f, 0.64f), 0.03f, White)
        .Polygon(White, new(0.28f, 0.36f), new(0.52f, 0.14f), new(0.52f, 0.86f), new(0.28f, 0.64f));
}
