using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// The world progress strip of the start screen: the pictures of the current and the next world, and one
/// marker per level of the current world, lit up to the level being played. It only ever switches marks
/// on: each load starts from the strip as it was built.
/// </summary>
public sealed class WorldUiController : Component
{
    public UiImage? currentWorldImage;
    public UiImage? nexttWorldImage;

    /// <summary>One per level of a world; child 0 marks a reached level, child 1 the current one.</summary>
    public List<UiImage> levelImages = [];

    public int currentLevelId;

    private SceneManager? sceneManager;

    public void UpdateWorldUiProgress()
    {
        var scenes = sceneManager;
        var catalogue = scenes.Exists() ? scenes.levelData : null;
        if (scenes is null || catalogue is null || catalogue.levels.Count == 0 || catalogue.environmentChangeInteval <= 0)
        {
            return;
        }

        int l = scenes.levelIndex;
        currentLevelId = Math.Max(0, l % catalogue.levels.Count % catalogue.environmentChangeInteval);

        var pictures = scenes.levelEnvImages;
        if (pictures.Count > 0)
        {
            var level = scenes.currentLevel;
            int env = level.Exists() ? level.lvlType?.envID ?? 0 : 0;
            SetSprite(currentWorldImage, pictures[FloorMod(env, pictures.Count)]);
            SetSprite(nexttWorldImage, pictures[FloorMod(env + 1, pictures.Count)]);
        }

        for (int i = 0; i <= currentLevelId && i < levelImages.Count; i++)
        {
            ActivateChild(levelImages[i], 0);
        }

        if (currentLevelId < levelImages.Count)
        {
            ActivateChild(levelImages[currentLevelId], 1);
        }
    }

    protected override void OnFirstFrame()
    {
        CallLater(nameof(UpdateWorldUiProgress), 0.01f);
        sceneManager = GameManager.Instance?._sceneManager;
    }

    private static void SetSprite(UiImage? image, UiSprite sprite)
    {
        if (image is not null)
        {
            image.Sprite = sprite;
        }
    }

    private static void ActivateChild(UiImage? marker, int index)
    {
        if (marker.Exists() && marker.Transform.ChildCount > index)
        {
            marker.Transform.GetChild(index).SceneObject.SetActive(true);
        }
    }

    private static int FloorMod(int value, int count) => ((value % count) + count) % count;
}
