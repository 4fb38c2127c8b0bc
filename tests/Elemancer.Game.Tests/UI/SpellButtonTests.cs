/*
 * Checks how the spell buttons follow a selection: the chosen one grows to 250, the other shrinks
 * to 200, and the mark moves. Most tests begin with StartedWithFirstSelected, which starts a run
 * and waits until button 0 is at 250 and button 1 at 200, since the widths checked in mid-resize
 * count from there. Taps go through the pointer by way of the UiTaps helpers, and time moves only
 * when the world is stepped. The last test calls InitElementsUI directly and looks at the icons.
 */
using Elemancer.Game.Tests.Flow;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.UI;

public sealed class SpellButtonTests
{
    [Fact]
    public void TappingASpellButton_GrowsItTo250Over0_2s_ShrinksTheOther_AndMovesTheMark()
    {
        using var world = StartedWithFirstSelected();
        var buttons = world.Ui.ElementsSelectBtns;

        world.TapOn(buttons[1]);
        // Half of the 0.2 s resize, so both widths are caught on their way.
        world.StepSeconds(0.1f);

        // Half way with the default quadratic ease-out: three quarters of the way.
        Assert.Equal(237.5f, buttons[1].Width(), 2);
        // Three quarters of the 50 units between the two sizes is 37.5, which gives 200 + 37.5 and
        // 250 - 37.5.
        Assert.Equal(212.5f, buttons[0].Width(), 2);
        Assert.True(buttons[1].MarkShown());
        Assert.False(buttons[0].MarkShown());

        // The row is rebuilt on every step of the resize, so the neighbours keep their spacing that same frame.
        var left = buttons[0].Get<UiRect>()!.ScreenRect;
        var right = buttons[1].Get<UiRect>()!.ScreenRect;
        // Spacing is in layout units, while the rectangles are in screen pixels; the row's scale
        // converts one to the other.
        float spacing = buttons[0].Transform.Parent!.SceneObject.Get<UiRowLayout>()!.Spacing * buttons[0].Transform.Parent!.LossyScale.X;
        Assert.Equal(left.X + left.Width + spacing, right.X, 2);
        float rowCenter = buttons[0].Transform.Parent!.SceneObject.Get<UiRect>()!.ScreenCenter.X;
        // The midpoint between the outer edges must stay on the row's centre, so the pair remains
        // centred while the widths change.
        Assert.Equal(rowCenter, (left.X + right.X + right.Width) / 2f, 2);

        world.StepSeconds(0.1f);
        Assert.Equal(250f, buttons[1].Width());
        Assert.Equal(200f, buttons[0].Width());
        Assert.Equal(250f, buttons[1].Get<UiRect>()!.Size.Y);
        Assert.False(Tween.IsAnimating(buttons[1].Get<UiRect>()!));
    }

    [Fact]
    public void SelectingTheSelectedSpellAgain_StartsNoTween_ButStillShowsTheMarks()
    {
        using var world = StartedWithFirstSelected();
        var buttons = world.Ui.ElementsSelectBtns;
        // Both marks are set wrong by hand (child 1 is the mark). They can only be right at the
        // end if the tap sets them again without a change of selection.
        buttons[0].Transform.GetChild(1).SceneObject.SetActive(false);
        buttons[1].Transform.GetChild(1).SceneObject.SetActive(true);

        world.TapOn(buttons[0]);

        // The enemies' activation turns run meanwhile; only the buttons must be left alone.
        Assert.All(buttons, b => Assert.False(Tween.IsAnimating(b.Get<UiRect>()!)));
        Assert.Equal(250f, buttons[0].Width());
        Assert.True(buttons[0].MarkShown());
        Assert.False(buttons[1].MarkShown());
    }

    [Fact]
    public void SelectingTwiceQuickly_StopsTheFirstResizeWhereItIs_AndTweensOnFromThere()
    {
        using var world = StartedWithFirstSelected();
        var buttons = world.Ui.ElementsSelectBtns;
        world.TapOn(buttons[1]);
        world.StepSeconds(0.1f);

        world.TapOn(buttons[0]);
        float reached = buttons[1].Width();
        // The first resize had reached 237.5 after 0.1 s and may move on a little during the
        // second tap, but it must not have finished.
        Assert.InRange(reached, 237.5f, 249f);

        // Starts at the width where the resize was stopped, so the equality checked after the loop
        // means that no later frame was wider.
        float largest = reached;
        for (int frame = 0; frame < 12; frame++)
        {
            world.Host.Step();
            largest = float.Max(largest, buttons[1].Width());
            if (frame == 0)
            {
                // The first frame must already be narrower than the stopped width, yet not at 200:
                // the way back is a tween and not a jump.
                Assert.InRange(buttons[1].Width(), 200.01f, reached - 0.01f);
            }
        }

        // The stopped resize never completed: button 1 never jumped to 250 on its way back.
        Assert.Equal(reached, largest);
        Assert.Equal(200f, buttons[1].Width());
        Assert.Equal(250f, buttons[0].Width());
        Assert.True(buttons[0].MarkShown());
        Assert.False(buttons[1].MarkShown());
    }

    [Fact]
    public void SpellButtons_RefuseSelection_WhileTheMageGlides()
    {
        using var world = StartedWithFirstSelected();
        var ui = world.Ui;
        var player = world.Game.player!;
        // Slow enough for the glide to be still under way after the 0.3 s stepped below.
        player.playerMoveSpeed = 1f;
        var level = world.Level;
        player.TravelToNextSegment(level.levelSegments[0].beforeLandingPos!, level.levelSegments[1].landingPos!, null);

        world.TapOn(ui.ElementsSelectBtns[1]);
        world.Host.StepSeconds(0.3f);

        // The player refuses while it cannot shoot, and the buttons follow only an accepted change.
        Assert.False(player.canShoot);
        Assert.Equal(200f, ui.ElementsSelectBtns[1].Width());
        Assert.False(ui.ElementsSelectBtns[1].MarkShown());
    }

    [Fact]
    public void InitElementsUI_PutsEachIconOnItsButtonsLastChild_AndKeepsTheRestWhenIconsRunShort()
    {
        using var world = new FlowWorld();
        var ui = world.Ui;
        ui.InitElementsUI([UiIcons.Fire, UiIcons.Air]);
        Assert.Same(UiIcons.Fire, IconOf(ui.ElementsSelectBtns[0]).Sprite);
        Assert.Same(UiIcons.Air, IconOf(ui.ElementsSelectBtns[1]).Sprite);
        Assert.Same(ui.ElementsSelectBtns[1], ui.getElementUIButton(1));
        // This world has two spell buttons, so index 2 is past the end and gives null, not an
        // exception.
        Assert.Null(ui.getElementUIButton(2));

        // One icon for two buttons: button 0 changes, button 1 keeps Air from the call before, and
        // the mismatch is logged.
        ui.InitElementsUI([UiIcons.Water]);
        Assert.Same(UiIcons.Water, IconOf(ui.ElementsSelectBtns[0]).Sprite);
        Assert.Same(UiIcons.Air, IconOf(ui.ElementsSelectBtns[1]).Sprite);
        Assert.Contains(world.Host.Log.Entries, e => e.Message.Contains("2 spell buttons but 1 spell icons", StringComparison.Ordinal));
    }

    /// <summary>
    /// The icon is found by counting from the end, so a child added after it would break this
    /// lookup.
    /// </summary>
    private static UiImage IconOf(UiButton button) => button.Transform.GetChild(button.Transform.ChildCount - 1).SceneObject.Get<UiImage>()!;

    /// <summary>
    /// The caller must dispose the returned world.
    /// </summary>
    private static FlowWorld StartedWithFirstSelected()
    {
        var world = new FlowWorld();
        world.TapOn(world.Ui.StartGamebtn!);
        // Forced, so that the starting point does not depend on whether the player would accept an
        // ordinary request now.
        world.Game.player!.SetAttackType(0, isForced: true);
        // Longer than the 0.2 s resize. The two checks that follow fail here, and not in the
        // middle of a test, if the buttons have not settled.
        world.StepSeconds(0.3f);
        Assert.Equal(250f, world.Ui.ElementsSelectBtns[0].Width());
        Assert.Equal(200f, world.Ui.ElementsSelectBtns[1].Width());
        return world;
    }
}
