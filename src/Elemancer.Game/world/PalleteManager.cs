using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Randomness;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.World;

/// <summary>
/// Selects the level's palette and writes the surroundings' colours into the shared platform and tree
/// materials, so every island and tree of the level (also ones made later) takes them at once.
/// </summary>
public sealed class PalleteManager : Component
{
    public Material? platformGrassMaterial;
    public Material? underPlatformGrassMaterial;
    public Material? platformGrassOnlyMaterial;
    public Material? treeLeavesMaterial;

    private List<ColorPallete> palletes = [];
    private Material? playerMat;
    private ColorPallete? currentPallete;

    public List<ColorPallete> Palletes
    {
        get => palletes;
        set => palletes = value ?? [];
    }

    /// <summary>The mage's material; selecting a palette leaves it as it is.</summary>
    public Material? PlayerMat
    {
        get => playerMat;
        set => playerMat = value;
    }

    public int palletesCount => palletes.Count;

    /// <summary>The palette chosen last, or null before any valid choice.</summary>
    public ColorPallete? CurrentPallete => currentPallete;

    public void SetColor(int index)
    {
        // A catalogue entry naming a palette that is not there keeps the previous one instead of failing the level build.
        if ((uint)index >= (uint)palletes.Count)
        {
            Engine.Log.Error($"palette {index} asked for, but there are {palletes.Count} palettes; keeping the current one");
            return;
        }

        currentPallete = palletes[index];
    }

    public void SetRandomColors()
    {
        if (palletes.Count == 0)
        {
            return;
        }

        currentPallete = palletes[GameRandom.Range(0, palletes.Count)];
    }

    public void ApplyPlatformColors(SurroundingData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        platformGrassMaterial?.SetColor(Constants.GrassColorProp, data.PlatformGrassColor);
        platformGrassMaterial?.SetColor(Constants.DirtColorProp, data.PlatformDirtColor);
        underPlatformGrassMaterial?.SetColor(Constants.DirtColorProp, data.PlatformDirtColor);
        platformGrassOnlyMaterial?.SetColor(Constants.GrassColorProp, data.PlatformGrassColor);
        treeLeavesMaterial?.SetColor(Constants.BaseColorProp, data.TreeLeavesColor);
    }
}
