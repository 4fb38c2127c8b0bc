using System.Numerics;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Content;

/// <summary>
/// Button icons of the particle spells and held streams. Each spell has its own shape, not only its element's
/// colour: a bubble, a row of rocks, a spray cone for each element, a beam from a hand for the held streams.
/// </summary>
public static class SpellIcons
{
    private static readonly Vector4 Ink = Rgb(0x2B2238);
    private static readonly Vector4 Skin = Rgb(0xFAD6B4);
    private static readonly Vector4 Flame = Rgb(0xFF7A1F);
    private static readonly Vector4 FlameCore = Rgb(0xFFD23F);
    private static readonly Vector4 FlameDeep = Rgb(0xE8431E);
    private static readonly Vector4 Sea = Rgb(0x1E6FE0);
    private static readonly Vector4 Sky = Rgb(0x46B4FF);
    private static readonly Vector4 Gust = Rgb(0xE8F6FF);
    private static readonly Vector4 GustDeep = Rgb(0xBFE6FF);

    /// <summary>A clear bubble with a shine and two small bubbles rising beside it.</summary>
    public static UiSprite WaterBubble { get; } = UiSprite.Build("WaterBubble")
        .Circle(new(0.46f, 0.44f), 0.38f, new Vector4(0.27f, 0.7f, 1f, 0.45f))
        .Ring(new(0.46f, 0.44f), 0.32f, 0.39f, Sky)
        .Ring(new(0.46f, 0.44f), 0.22f, 0.26f, new Vector4(1f, 1f, 1f, 0.8f), 110f, 170f)
        .Circle(new(0.34f, 0.58f), 0.06f, new Vector4(1f, 1f, 1f, 0.9f))
        .Ring(new(0.84f, 0.8f), 0.06f, 0.1f, Sky)
        .Ring(new(0.9f, 0.55f), 0.03f, 0.06f, Sky)
        .Done();

    /// <summary>Three jagged rocks, growing from left to right, breaking out of a ground line.</summary>
    public static UiSprite EarthRocks { get; } = UiSprite.Build("EarthRocks")
        .RoundedRect(new(0.02f, 0.08f), new(0.98f, 0.16f), 0.04f, Rgb(0x6FA83A))
        .Polygon(Rgb(0x6B4A2B), new(0.04f, 0.14f), new(0.3f, 0.14f), new(0.26f, 0.36f), new(0.14f, 0.42f), new(0.06f, 0.3f))
        .Polygon(Rgb(0x7D5733), new(0.3f, 0.14f), new(0.62f, 0.14f), new(0.58f, 0.5f), new(0.44f, 0.62f), new(0.32f, 0.44f))
        .Polygon(Rgb(0x9A6B3E), new(0.6f, 0.14f), new(0.97f, 0.14f), new(0.94f, 0.62f), new(0.8f, 0.9f), new(0.64f, 0.66f))
        .Polygon(Rgb(0xB98856), new(0.7f, 0.3f), new(0.86f, 0.3f), new(0.84f, 0.6f), new(0.78f, 0.74f), new(0.7f, 0.6f))
        .Done();

    /// <summary>A cone of flame spraying from a point on the left, licking at its wide end.</summary>
    public static UiSprite FireStream { get; } = Spray("FireStream", FlameDeep, Flame, FlameCore)
        .Polygon(Flame, UiIcons.Teardrop(new(0.86f, 0.7f), 0.09f, new(0.98f, 0.92f)))
        .Polygon(Flame, UiIcons.Teardrop(new(0.9f, 0.36f), 0.08f, new(1f, 0.18f)))
        .Done();

    /// <summary>A cone of water spraying from a point on the left, with drops flying off.</summary>
    public static UiSprite WaterStream { get; } = Spray("WaterStream", Sea, Sky, new Vector4(0.85f, 0.95f, 1f, 1f))
        .Polygon(Sky, UiIcons.Teardrop(new(0.88f, 0.82f), 0.06f, new(0.8f, 0.96f)))
        .Polygon(Sky, UiIcons.Teardrop(new(0.9f, 0.16f), 0.06f, new(0.82f, 0.3f)))
        .Done();

    /// <summary>Gust lines fanning out from a point on the left, curling at their ends.</summary>
    public static UiSprite AirStream { get; } = UiSprite.Build("AirStream")
        .Line(0.07f, GustDeep, new(0.08f, 0.5f), new(0.5f, 0.74f), new(0.82f, 0.84f))
        .Line(0.08f, Gust, new(0.08f, 0.5f), new(0.55f, 0.5f), new(0.9f, 0.5f))
        .Line(0.07f, GustDeep, new(0.08f, 0.5f), new(0.5f, 0.26f), new(0.82f, 0.16f))
        .Ring(new(0.82f, 0.72f), 0.06f, 0.11f, Gust, 270f, 540f)
        .Ring(new(0.82f, 0.28f), 0.06f, 0.11f, Gust, 180f, 450f)
        .Done();

    /// <summary>A hand holding a thick beam of flame across the whole button.</summary>
    public static UiSprite HeldFire { get; } = Beam("HeldFire", FlameDeep, Flame, FlameCore).Done();

    /// <summary>A hand holding a thick beam of water across the whole button.</summary>
    public static UiSprite HeldWater { get; } = Beam("HeldWater", Sea, Sky, new Vector4(0.85f, 0.95f, 1f, 1f))
        .Circle(new(0.8f, 0.22f), 0.05f, Sky)
        .Circle(new(0.62f, 0.2f), 0.04f, Sky)
        .Done();

    private static UiSprite.Builder Spray(string name, Vector4 edge, Vector4 body, Vector4 core) => UiSprite.Build(name)
        .Polygon(edge, new(0.06f, 0.5f), new(0.92f, 0.9f), new(0.98f, 0.5f), new(0.92f, 0.1f))
        .Polygon(body, new(0.1f, 0.5f), new(0.86f, 0.8f), new(0.92f, 0.5f), new(0.86f, 0.2f))
        .Polygon(core, new(0.14f, 0.5f), new(0.72f, 0.64f), new(0.78f, 0.5f), new(0.72f, 0.36f));

    private static UiSprite.Builder Beam(string name, Vector4 edge, Vector4 body, Vector4 core) => UiSprite.Build(name)
        .RoundedRect(new(0.24f, 0.34f), new(0.98f, 0.66f), 0.12f, edge)
        .RoundedRect(new(0.26f, 0.4f), new(0.96f, 0.6f), 0.08f, body)
        .RoundedRect(new(0.28f, 0.46f), new(0.9f, 0.54f), 0.04f, core)
        .Circle(new(0.17f, 0.5f), 0.16f, Ink)
        .Circle(new(0.17f, 0.5f), 0.13f, Skin)
        .RoundedRect(new(0.08f, 0.44f), new(0.2f, 0.56f), 0.05f, Skin);

    private static Vector4 Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
