/*
 * Checks the strip that shows a player's place within the current world of levels. Each test
 * builds a FlowWorld with a stored level index, then has Strip assemble a controller by hand with
 * ten markers, and steps the host so that the controller fills itself in. Marks then turns one
 * child of each marker into a string of ones and zeros, so a whole row can be compared at once.
 * The FlowWorld has to exist before the strip is built, because the strip reads its level and
 * pictures from it.
 */
using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Tests.Flow;
using Elemancer.Game.UI;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.UI;

public sealed class WorldUiControllerTests
{
    private static readonly UiSprite[] Pictures = [Picture("Meadow"), Picture("Autumn"), Picture("Snow")];

    [Fact]
    public void Strip_LightsTheLevelsOfTheWorld_UpToTheCurrentOne_AndShowsThisAndTheNextWorld()
    {
        // 50 entries in worlds of 10: stored index 23 is the fourth level of its world.
        using var world = new FlowWorld(
            c =>
            {
                c.environmentChangeInteval = 10;
                c.levels = [.. Enumerable.Range(0, 50).Select(i => new LevelType { levelPattern = 2, combinations = [3], envID = i % 7 })];
            },
            levelIndex: 23);
        // Three pictures are set before the strip exists, and with surroundings 2 the current one
        // is the last in the list.
        world.Scenes.levelEnvImages = [.. Pictures];
        var strip = Strip(10);

        world.Host.Step();
        // One step is not enough to light a marker; the marks come on within the 0.05 s that
        // follow, so a test must step further before reading them.
        Assert.All(strip.levelImages, m => Assert.False(m.Transform.GetChild(0).SceneObject.ActiveSelf));
        world.StepSeconds(0.05f);

        Assert.Equal(3, strip.currentLevelId);
        // 23 mod 10 is 3, so markers 0 to 3 are reached, which makes four ones, and only marker 3
        // is the current one.
        Assert.Equal("1111000000", Marks(strip, 0));
        Assert.Equal("0001000000", Marks(strip, 1));

        // Entry 23 has surroundings 2 (23 mod 7): its picture, then the one after it.
        Assert.Same(Pictures[2], strip.currentWorldImage!.Sprite);
        // The picture after index 2 wraps round to index 0, since the list has three.
        Assert.Same(Pictures[0], strip.nexttWorldImage!.Sprite);
    }

    [Fact]
    public void Strip_OnlySwitchesMarksOn()
    {
        using var world = new FlowWorld(c => c.environmentChangeInteval = 10, levelIndex: 1);
        var strip = Strip(10);
        // Marker 5 lies beyond the current level 1, so the strip has no reason to light it; the
        // mark set here must still be on afterwards, next to the strip's own at position 1.
        strip.levelImages[5].Transform.GetChild(1).SceneObject.SetActive(true);

        world.StepSeconds(0.05f);

        Assert.Equal(1, strip.currentLevelId);
        Assert.Equal("1100000000", Marks(strip, 0));
        Assert.Equal("0100010000", Marks(strip, 1));
    }

    private static WorldUiController Strip(int markers)
    {
        var canvas = UiFactory.Canvas("StripCanvas");
        var strip = UiFactory.Rect(canvas.Transform, "Strip", new(0.5f, 0.5f), Vector2.Zero, new(900f, 150f)).SceneObject.Add<WorldUiController>();
        strip.currentWorldImage = UiFactory.Image(UiFactory.Rect(strip.Transform, "Current", new(0f, 0.5f), Vector2.Zero, new(100f, 100f)), null);
        strip.nexttWorldImage = UiFactory.Image(UiFactory.Rect(strip.Transform, "Next", new(1f, 0.5f), Vector2.Zero, new(100f, 100f)), null);
        for (int i = 0; i < markers; i++)
        {
            var marker = UiFactory.Rect(strip.Transform, $"Level{i}", new(0f, 0.5f), new(i * 60f, 0f), new(40f, 40f));
            // The order matters: Reached becomes child 0 and Current child 1, and the tests find
            // them by those positions. Both start switched off, so a lit mark is the strip's
            // doing.
            foreach (var name in (string[])["Reached", "Current"])
            {
                UiFactory.Fill(marker.Transform, name).SceneObject.SetActive(false);
            }

            strip.levelImages.Add(UiFactory.Image(marker, UiIcons.Disc));
        }

        return strip;
    }

    private static string Marks(WorldUiController strip, int child) =>
        string.Concat(strip.levelImages.Select(m => m.Transform.GetChild(child).SceneObject.ActiveSelf ? '1' : '0'));

    private static UiSprite Picture(string name) => UiSprite.Build(name).Circle(new(0.5f, 0.5f), 0.5f, Vector4.One).Done();
}
