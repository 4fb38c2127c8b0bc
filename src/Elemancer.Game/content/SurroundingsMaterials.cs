using Elemancer.Game.World;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Content;

/// <summary>
/// The shared materials of the world: every island, grass piece and tree draws with these, so the palette
/// manager recolours the whole level by writing into them.
/// </summary>
public sealed class SurroundingsMaterials
{
    private static readonly Lock Gate = new();
    private static SurroundingsMaterials? shared;

    public SurroundingsMaterials()
    {
        // Meadow colours until a surroundings set is applied.
        var grass = ColorRgba.FromBytes(112, 200, 72);
        var dirt = ColorRgba.FromBytes(134, 90, 58);
        PlatformGrass = new Material("platform grass", ColorRgba.White);
        PlatformGrass.SetColor(MeshBuilder.GrassColor, grass);
        PlatformGrass.SetColor(MeshBuilder.DirtColor, dirt);
        UnderPlatformGrass = new Material("under platform grass", ColorRgba.White);
        UnderPlatformGrass.SetColor(MeshBuilder.DirtColor, dirt);
        PlatformGrassOnly = new Material("platform grass only", ColorRgba.White);
        PlatformGrassOnly.SetColor(MeshBuilder.GrassColor, grass);
        TreeLeaves = new Material("tree leaves", ColorRgba.White);
        TreeLeaves.SetColor(MeshBuilder.BaseColor, ColorRgba.FromBytes(62, 160, 70));
        Trunk = new Material("trunk", ColorRgba.White);
        Stone = new Material("stone", ColorRgba.White);
        FinishPost = new Material("finish post", ColorRgba.FromBytes(250, 246, 236));
        FinishBanner = new Material("finish banner", ColorRgba.FromBytes(236, 64, 96));
    }

    /// <summary>The set the game's content is built with (templates hold these materials by reference).</summary>
    public static SurroundingsMaterials Shared
    {
        get
        {
            lock (Gate)
            {
                return shared ??= new SurroundingsMaterials();
            }
        }
    }

    /// <summary>Island tops: grass and a dirt band.</summary>
    public Material PlatformGrass { get; }

    /// <summary>Island undersides: dirt.</summary>
    public Material UnderPlatformGrass { get; }

    /// <summary>Grass-only pieces (bushes, tufts).</summary>
    public Material PlatformGrassOnly { get; }

    public Material TreeLeaves { get; }

    public Material Trunk { get; }

    public Material Stone { get; }

    public Material FinishPost { get; }

    public Material FinishBanner { get; }

    /// <summary>Hands the four recoloured materials to a palette manager.</summary>
    public void AssignTo(PalleteManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.platformGrassMaterial = PlatformGrass;
        manager.underPlatformGrassMaterial = UnderPlatformGrass;
        manager.platformGrassOnlyMaterial = PlatformGrassOnly;
        manager.treeLeavesMaterial = TreeLeaves;
    }
}
