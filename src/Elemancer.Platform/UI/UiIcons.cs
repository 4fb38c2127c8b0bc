using System.Numerics;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.UI;

/// <summary>
/// The game's procedural pictures: the four element icons of the spell buttons, the emoji faces of the
/// game-over screen and the small parts of the interface. Each is built once and shared.
/// </summary>
public static class UiIcons
{
    private static readonly Vector4 Ink = Rgb(0x2B2238);
    private static readonly Vector4 White = Vector4.One;
    private static readonly Vector4 Yellow = Rgb(0xFFD23F);

    /// <summary>A white disc (knobs, dots, round backgrounds tinted by the image's colour).</summary>
    public static UiSprite Disc { get; } = UiSprite.Build("Disc").Circle(new(0.5f, 0.5f), 0.5f, White).Done();

    /// <summary>A white pill for bars (8 wide for 1 high).</summary>
    public static UiSprite Bar { get; } = UiSprite.Build("Bar", 8f).RoundedRect(Vector2.Zero, Vector2.One, 0.5f, White).Done();

    /// <summary>A flame: orange tongues around a yellow core.</summary>
    public static UiSprite Fire { get; } = UiSprite.Build("Fire")
        .Polygon(Rgb(0xE8431E), Teardrop(new(0.36f, 0.36f), 0.17f, new(0.2f, 0.8f)))
        .Polygon(Rgb(0xE8431E), Teardrop(new(0.64f, 0.36f), 0.17f, new(0.82f, 0.74f)))
        .Polygon(Rgb(0xFF7A1F), Teardrop(new(0.5f, 0.36f), 0.28f, new(0.52f, 0.98f)))
        .Polygon(Rgb(0xFFD23F), Teardrop(new(0.5f, 0.3f), 0.15f, new(0.5f, 0.68f)))
        .Done();

    /// <summary>A drop of water with a highlight.</summary>
    public static UiSprite Water { get; } = UiSprite.Build("Water")
        .Polygon(Rgb(0x1E6FE0), Teardrop(new(0.5f, 0.37f), 0.3f, new(0.5f, 0.97f)))
        .Polygon(Rgb(0x46B4FF), Teardrop(new(0.5f, 0.37f), 0.22f, new(0.5f, 0.82f)))
        .Circle(new(0.4f, 0.34f), 0.07f, new(1f, 1f, 1f, 0.85f))
        .Done();

    /// <summary>A swirl of wind: two open rings and a gust line.</summary>
    public static UiSprite Air { get; } = UiSprite.Build("Air")
        .Ring(new(0.5f, 0.5f), 0.32f, 0.42f, Rgb(0xBFE6FF), 20f, 300f)
        .Ring(new(0.5f, 0.5f), 0.14f, 0.23f, Rgb(0xE8F6FF), 200f, 470f)
        .Line(0.08f, Rgb(0xBFE6FF), new(0.06f, 0.2f), new(0.5f, 0.2f))
        .Line(0.07f, Rgb(0xE8F6FF), new(0.5f, 0.82f), new(0.9f, 0.82f))
        .Done();

    /// <summary>A faceted rock.</summary>
    public static UiSprite Earth { get; } = UiSprite.Build("Earth")
        .Polygon(Rgb(0x6B4A2B), new(0.08f, 0.2f), new(0.92f, 0.16f), new(0.96f, 0.5f), new(0.72f, 0.84f), new(0.34f, 0.88f), new(0.06f, 0.56f))
        .Polygon(Rgb(0x9A6B3E), new(0.2f, 0.3f), new(0.6f, 0.26f), new(0.7f, 0.6f), new(0.4f, 0.76f), new(0.16f, 0.56f))
        .Polygon(Rgb(0x6FA83A), new(0.34f, 0.88f), new(0.72f, 0.84f), new(0.6f, 0.95f), new(0.42f, 0.97f))
        .Circle(new(0.36f, 0.58f), 0.06f, new(1f, 1f, 1f, 0.35f))
        .Done();

    /// <summary>A thick white check mark.</summary>
    public static UiSprite CheckMark { get; } = UiSprite.Build("CheckMark")
        .Line(0.16f, White, new(0.16f, 0.52f), new(0.4f, 0.26f), new(0.86f, 0.78f))
        .Done();

    /// <summary>An arrow pointing down (the tutorial's pointer).</summary>
    public static UiSprite ArrowDown { get; } = UiSprite.Build("ArrowDown")
        .Polygon(Rgb(0xFFD23F), new(0.5f, 0.04f), new(0.94f, 0.46f), new(0.06f, 0.46f))
        .RoundedRect(new(0.34f, 0.4f), new(0.66f, 0.96f), 0.08f, Rgb(0xFFD23F))
        .Done();

    /// <summary>A pointing hand (the tap-to-play prompt).</summary>
    public static UiSprite Hand { get; } = UiSprite.Build("Hand")
        .RoundedRect(new(0.24f, 0.4f), new(0.42f, 0.97f), 0.09f, Ink)
        .RoundedRect(new(0.06f, 0.22f), new(0.34f, 0.44f), 0.11f, Ink)
        .RoundedRect(new(0.2f, 0.04f), new(0.86f, 0.62f), 0.16f, Ink)
        .RoundedRect(new(0.27f, 0.43f), new(0.39f, 0.94f), 0.06f, White)
        .RoundedRect(new(0.09f, 0.25f), new(0.31f, 0.41f), 0.08f, White)
        .RoundedRect(new(0.23f, 0.07f), new(0.83f, 0.59f), 0.13f, White)
        .Line(0.03f, Ink, new(0.47f, 0.56f), new(0.47f, 0.4f))
        .Line(0.03f, Ink, new(0.61f, 0.56f), new(0.61f, 0.4f))
        .Line(0.03f, Ink, new(0.74f, 0.56f), new(0.74f, 0.4f))
        .Done();

    /// <summary>A gold coin.</summary>
    public static UiSprite Coin { get; } = UiSprite.Build("Coin")
        .Circle(new(0.5f, 0.5f), 0.48f, Rgb(0xC98A12))
        .Circle(new(0.5f, 0.52f), 0.42f, Rgb(0xFFC83D))
        .Ring(new(0.5f, 0.52f), 0.28f, 0.33f, Rgb(0xE0A020))
        .Circle(new(0.38f, 0.66f), 0.07f, new(1f, 1f, 1f, 0.7f))
        .Done();

    /// <summary>A sad face.</summary>
    public static UiSprite EmojiSad { get; } = Face("EmojiSad")
        .Circle(new(0.36f, 0.6f), 0.06f, Ink)
        .Circle(new(0.64f, 0.6f), 0.06f, Ink)
        .Ring(new(0.5f, 0.2f), 0.2f, 0.26f, Ink, -50f, 50f)
        .Done();

    /// <summary>A crying face with a tear.</summary>
    public static UiSprite EmojiCrying { get; } = Face("EmojiCrying")
        .Line(0.05f, Ink, new(0.28f, 0.62f), new(0.44f, 0.58f))
        .Line(0.05f, Ink, new(0.56f, 0.58f), new(0.72f, 0.62f))
        .Ring(new(0.5f, 0.2f), 0.18f, 0.24f, Ink, -55f, 55f)
        .Polygon(Rgb(0x46B4FF), Teardrop(new(0.3f, 0.38f), 0.07f, new(0.31f, 0.58f)))
        .Done();

    /// <summary>A dizzy face with crossed eyes.</summary>
    public static UiSprite EmojiDizzy { get; } = Face("EmojiDizzy")
        .Line(0.05f, Ink, new(0.28f, 0.52f), new(0.44f, 0.68f))
        .Line(0.05f, Ink, new(0.28f, 0.68f), new(0.44f, 0.52f))
        .Line(0.05f, Ink, new(0.56f, 0.52f), new(0.72f, 0.68f))
        .Line(0.05f, Ink, new(0.56f, 0.68f), new(0.72f, 0.52f))
        .Ring(new(0.5f, 0.3f), 0.06f, 0.11f, Ink)
        .Done();

    /// <summary>A shocked face with an open mouth.</summary>
    public static UiSprite EmojiShocked { get; } = Face("EmojiShocked")
        .Circle(new(0.36f, 0.6f), 0.09f, White)
        .Circle(new(0.64f, 0.6f), 0.09f, White)
        .Circle(new(0.36f, 0.6f), 0.045f, Ink)
        .Circle(new(0.64f, 0.6f), 0.045f, Ink)
        .Circle(new(0.5f, 0.28f), 0.1f, Ink)
        .Done();

    /// <summary>An angry face with frowning brows.</summary>
    public static UiSprite EmojiAngry { get; } = UiSprite.Build("EmojiAngry")
        .Circle(new(0.5f, 0.5f), 0.48f, Ink)
        .Circle(new(0.5f, 0.5f), 0.44f, Rgb(0xFF7A4A))
        .Line(0.05f, Ink, new(0.26f, 0.7f), new(0.44f, 0.62f))
        .Line(0.05f, Ink, new(0.56f, 0.62f), new(0.74f, 0.7f))
        .Circle(new(0.36f, 0.54f), 0.05f, Ink)
        .Circle(new(0.64f, 0.54f), 0.05f, Ink)
        .Ring(new(0.5f, 0.16f), 0.2f, 0.25f, Ink, -45f, 45f)
        .Done();

    /// <summary>The faces the game-over screen picks from.</summary>
    public static IReadOnlyList<UiSprite> Emojis { get; } = [EmojiSad, EmojiCrying, EmojiDizzy, EmojiShocked, EmojiAngry];

    /// <summary>The icon of an element by its name ("fire", "water", "air", "earth"), or null.</summary>
    public static UiSprite? ForElement(string element) => element.ToUpperInvariant() switch
    {
        "FIRE" => Fire,
        "WATER" => Water,
        "AIR" => Air,
        "EARTH" => Earth,
        _ => null,
    };

    /// <summary>The convex outline of a disc drawn out to a tip (flames and drops).</summary>
    public static Vector2[] Teardrop(Vector2 center, float radius, Vector2 tip)
    {
        var points = new Vector2[33];
        for (int i = 0; i < 32; i++)
        {
            float a = i * float.Tau / 32f;
            points[i] = center + (new Vector2(float.Cos(a), float.Sin(a)) * radius);
        }

        points[32] = tip;
        return VectorMath.ConvexHull(points);
    }

    private static UiSprite.Builder Face(string name) => UiSprite.Build(name)
        .Circle(new(0.5f, 0.5f), 0.48f, Ink)
        .Circle(new(0.5f, 0.5f), 0.44f, Yellow);

    private static Vector4 Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
