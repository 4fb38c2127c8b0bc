using System.Numerics;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Content;

/// <summary>Things pinned to the view: a soft sun high in one corner of the picture, wherever the camera goes.</summary>
public static class ViewDressing
{
    /// <summary>Where the sun sits: viewport x and y, and its distance in front of the camera.</summary>
    public static readonly Vector3 SunSpot = new(0.84f, 0.73f, 240f);

    private static readonly Texture SunTexture = Texture.Paint("sun", 128, 128, (u, v) =>
    {
        float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        if (d >= 1f)
        {
            return ColorRgba.Clear;
        }

        // A bright disc in a glow that fades out to the edge.
        float core = d < 0.42f ? 1f : 0f;
        float glow = (1f - d) * (1f - d) * 0.8f;
        return new ColorRgba(1f, 0.97f, 0.84f, float.Min(1f, core + glow));
    });

    /// <summary>Adds the sun under <paramref name="camera"/> (the main camera's object) while the scene is built.</summary>
    public static SceneObject PinSun(Transform camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var sun = new SceneObject("Sun", camera);
        var sprite = sun.Add<SpriteRenderer>();
        sprite.Sprite = SunTexture;
        sprite.Size = new Vector2(34f, 34f);
        sun.Add<ViewPortSnapper>().ViewPortPos = SunSpot;
        return sun;
    }
}
