using System.Numerics;
using System.Runtime.CompilerServices;
using Elemancer.Game.World;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Content;

/// <summary>
/// The world pictures of the start screen's progress strip: one small painting per surroundings set, in
/// that set's sky, grass, dirt and leaves colours, so a new set gets its picture without any drawing work.
/// </summary>
public static class WorldPictures
{
    private static readonly ConditionalWeakTable<SurroundingData, UiSprite> Made = [];
    private static readonly Vector4 Frame = new(0.17f, 0.13f, 0.22f, 1f);
    private static readonly Vector4 Trunk = new(0.42f, 0.28f, 0.18f, 1f);
    private static readonly Vector4 Puff = new(1f, 1f, 1f, 0.92f);

    /// <summary>The pictures of <paramref name="sets"/>, in the same order (each painted once and kept).</summary>
    public static List<UiSprite> Of(IEnumerable<SurroundingData> sets)
    {
        ArgumentNullException.ThrowIfNull(sets);
        var pictures = new List<UiSprite>();
        foreach (var set in sets)
        {
            pictures.Add(Made.GetValue(set, Paint));
        }

        return pictures;
    }

    /// <summary>A floating island with a tree under the set's sky, in a dark rounded frame.</summary>
    public static UiSprite Paint(SurroundingData set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var sky = set.SceneObject.Get<SurroundingAtmosphere>() ?? new SurroundingAtmosphere();
        var grass = set.PlatformGrassColor.ToVector4();
        var dirt = set.PlatformDirtColor.ToVector4();
        var leaves = set.TreeLeavesColor.ToVector4();
        var light = ColorRgba.Lerp(sky.LightColor, ColorRgba.White, 0.35f).ToVector4();
        return UiSprite.Build("World " + set.SceneObject.Name)
            .RoundedRect(Vector2.Zero, Vector2.One, 0.24f, Frame)
            .RoundedRect(new(0.05f, 0.05f), new(0.95f, 0.95f), 0.2f, sky.SkyTop.ToVector4())
            .RoundedRect(new(0.05f, 0.05f), new(0.95f, 0.62f), 0.2f, sky.SkyHorizon.ToVector4())
            .Circle(new(0.74f, 0.76f), 0.09f, light)
            .Circle(new(0.24f, 0.72f), 0.07f, Puff)
            .Circle(new(0.33f, 0.76f), 0.09f, Puff)
            .Circle(new(0.42f, 0.72f), 0.065f, Puff)
            .Polygon(dirt, new(0.14f, 0.4f), new(0.86f, 0.4f), new(0.56f, 0.12f), new(0.46f, 0.1f))
            .Polygon(grass, new(0.1f, 0.4f), new(0.9f, 0.4f), new(0.84f, 0.47f), new(0.16f, 0.47f))
            .RoundedRect(new(0.63f, 0.46f), new(0.67f, 0.55f), 0.01f, Trunk)
            .Polygon(leaves, new(0.55f, 0.53f), new(0.75f, 0.53f), new(0.65f, 0.8f))
            .RoundedRect(new(0.31f, 0.46f), new(0.34f, 0.51f), 0.01f, Trunk)
            .Polygon(leaves, new(0.26f, 0.5f), new(0.39f, 0.5f), new(0.325f, 0.66f))
            .Done();
    }
}
