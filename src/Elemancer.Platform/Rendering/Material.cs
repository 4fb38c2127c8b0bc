using System.Numerics;

namespace Elemancer.Platform.Rendering;

/// <summary>
/// A surface description shared by every renderer that uses it: a main colour, further colour properties
/// by id (see <see cref="MaterialPropertyIds"/>), a main texture with tiling and offset, and a blend mode.
/// A change shows on every renderer that draws with this material; a renderer that needs its own look
/// takes a copy (<see cref="Material(Material)"/> or <see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    /// <summary>Name of the main colour property.</summary>
    public const string MainColorName = "_Color";

    /// <summary>Name of the main texture property.</summary>
    public const string MainTextureName = "_MainTex";

    private readonly Dictionary<int, ColorRgba> colors = [];
    private readonly Dictionary<int, TextureSlot> textures = [];

    public Material(string name, ColorRgba mainColor)
    {
        Name = name;
        colors[MainColorId] = mainColor;
    }

    /// <summary>An independent copy of <paramref name="source"/>: same values now, changes no longer shared.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = CopyName(source);
        Take(source);
    }

    public static int MainColorId { get; } = MaterialPropertyIds.IdOf(MainColorName);

    public static int MainTextureId { get; } = MaterialPropertyIds.IdOf(MainTextureName);

    public string Name { get; set; }

    /// <summary>The material this one was copied from, if any.</summary>
    public Material? CopiedFrom { get; private set; }

    public MaterialBlend Blend { get; set; }

    /// <summary>Ignores light and fog (glowing things, the sky backdrop).</summary>
    public bool Unlit { get; set; }

    /// <summary>Changes on every write, so drawing caches know when to refresh.</summary>
    public int Version { get; private set; }

    public ColorRgba Color
    {
        get => colors[MainColorId];
        set => SetColor(MainColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureId);
        set => SetTexture(MainTextureId, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureId);
        set => SetTextureScale(MainTextureId, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureId);
        set => SetTextureOffset(MainTextureId, value);
    }

    public bool HasColor(int propertyId) => colors.ContainsKey(propertyId);

    public bool HasColor(string propertyName) => HasColor(MaterialPropertyIds.IdOf(propertyName));

    /// <summary>The colour property <paramref name="propertyId"/>; black when the material lacks it.</summary>
    public ColorRgba GetColor(int propertyId) => colors.TryGetValue(propertyId, out var c) ? c : ColorRgba.Black;

    public ColorRgba GetColor(string propertyName) => GetColor(MaterialPropertyIds.IdOf(propertyName));

    /// <summary>The colour property when present, the main colour otherwise (what a surface asking for it shows).</summary>
    public ColorRgba GetColorOrMain(int propertyId) => colors.TryGetValue(propertyId, out var c) ? c : colors[MainColorId];

    public void SetColor(int propertyId, ColorRgba color)
    {
        colors[propertyId] = color;
        Version++;
    }

    public void SetColor(string propertyName, ColorRgba color) => SetColor(MaterialPropertyIds.IdOf(propertyName), color);

    public Texture? GetTexture(int propertyId) => textures.TryGetValue(propertyId, out var s) ? s.Texture : null;

    public void SetTexture(int propertyId, Texture? texture) => textures[propertyId] = Slot(propertyId) with { Texture = texture };

    public void SetTexture(string propertyName, Texture? texture) => SetTexture(MaterialPropertyIds.IdOf(propertyName), texture);

    /// <summary>How many times the texture repeats across the surface, per axis (1, 1 by default).</summary>
    public Vector2 GetTextureScale(int propertyId) => textures.TryGetValue(propertyId, out var s) ? s.Scale : Vector2.One;

    public Vector2 GetTextureScale(string propertyName) => GetTextureScale(MaterialPropertyIds.IdOf(propertyName));

    public void SetTextureScale(int propertyId, Vector2 scale) => textures[propertyId] = Slot(propertyId) with { Scale = scale };

    public void SetTextureScale(string propertyName, Vector2 scale) => SetTextureScale(MaterialPropertyIds.IdOf(propertyName), scale);

    public Vector2 GetTextureOffset(int propertyId) => textures.TryGetValue(propertyId, out var s) ? s.Offset : Vector2.Zero;

    public Vector2 GetTextureOffset(string propertyName) => GetTextureOffset(MaterialPropertyIds.IdOf(propertyName));

    public void SetTextureOffset(int propertyId, Vector2 offset) => textures[propertyId] = Slot(propertyId) with { Offset = offset };

    public void SetTextureOffset(string propertyName, Vector2 offset) => SetTextureOffset(MaterialPropertyIds.IdOf(propertyName), offset);

    public override string ToString() => Name;

    /// <summary>
    /// Becomes what <c>new Material(source)</c> would be, keeping its own storage (a renewed renderer takes its
    /// last life's copy back). Its version moves on rather than starting again, so drawing caches look again.
    /// </summary>
    internal void BecomeCopyOf(Material source)
    {
        if (!ReferenceEquals(CopiedFrom, source) || Name.Length != source.Name.Length + CopySuffix.Length
            || !Name.StartsWith(source.Name, StringComparison.Ordinal) || !Name.EndsWith(CopySuffix, StringComparison.Ordinal))
        {
            Name = CopyName(source);
        }

        colors.Clear();
        textures.Clear();
        Take(source);
        Version++;
    }

    private const string CopySuffix = " (copy)";

    private static string CopyName(Material source) => source.Name + CopySuffix;

    private void Take(Material source)
    {
        Blend = source.Blend;
        Unlit = source.Unlit;
        foreach (var (id, color) in source.colors)
        {
            colors[id] = color;
        }

        foreach (var (id, slot) in source.textures)
        {
            textures[id] = slot;
        }

        CopiedFrom = source;
    }

    // Reading the slot for a write counts as the write, so the version moves with every setter.
    private TextureSlot Slot(int propertyId)
    {
        Version++;
        return textures.TryGetValue(propertyId, out var s) ? s : new TextureSlot(null, Vector2.One, Vector2.Zero);
    }

    private readonly record struct TextureSlot(Texture? Texture, Vector2 Scale, Vector2 Offset);
}
