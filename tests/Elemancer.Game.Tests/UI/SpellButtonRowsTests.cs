/*
 * Boots the game with its assets on a headless host and checks how the spell buttons are laid out,
 * tapped and restored from settings. StartGame stores the window size, the level and optionally
 * the last used spell, then starts the game, clicks the start button and lets 20 frames pass. The
 * tests reach the running game through the static GameManager.Instance, so they read it only after
 * StartGame has returned. They compare the buttons with the player's attack index and with the
 * stored setting.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Tests.Content;
using Elemancer.Game.UI;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.UI;

public sealed class SpellButtonRowsTests
{
    // The first level offers three spells.
    private static readonly int EverySpellLevel = ShippedCatalogue.EntryOfferingEverySpell;

    /// <summary>
    /// The caller owns the returned host and must dispose it. With lastUsed null the setting is not
    /// written at all, which differs from storing 0.
    /// </summary>
    private static HeadlessHost StartGame(int width, int height, int levelIndex, int? lastUsed = null)
    {
        var host = new HeadlessHost();
        // Size and settings go in before the game starts, so that start-up already finds them.
        host.Engine.Screen.SetSize(width, height);
        host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, levelIndex);
        if (lastUsed is int stored)
        {
            host.Engine.Settings.SetInt(Constants.LastUsedAttackPrefsTag, stored);
        }

        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        GameManager.Instance!.uiManager!.StartGamebtn!.Click();
        host.Step(20);
        return host;
    }

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(960, 540, false)]
    [InlineData(1280, 720, false)]
    public void NineButtons_FitTheWindow_EachAFingertipWide_NoneOverlapping_InReadingOrder(int width, int height, bool twoRows)
    {
        using var host = StartGame(width, height, EverySpellLevel);
        var buttons = GameManager.Instance!.uiManager!.ElementsSelectBtns;
        var rows = buttons[0].FindInAncestors<SpellButtonRows>()!;
        // Selection changes the buttons' sizes, so the layout is brought up to date before the
        // rectangles are measured.
        host.Engine.GetSystem<UiEventSystem>().RefreshLayout();

        Assert.Equal(9, buttons.Length);
        Assert.Equal(twoRows, rows.TwoRows);
        var rects = buttons.Select(b => b.Get<UiRect>()!.ScreenRect).ToArray();
        // The shorter side decides: a 540 by 960 window asks for 81 px, a 1280 by 720 one for 108
        // px.
        float fingertip = 0.15f * Math.Min(width, height);
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            Assert.True(r.Width >= fingertip, $"button {i} is {r.Width:0} px wide, below a fingertip of {fingertip:0}");
            Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= width && r.Y + r.Height <= height, $"button {i} at {r} leaves the window");
            Assert.Same(buttons[i], rows.ShownButton(i));
            // Starting at i + 1 compares each pair once, 36 pairs for nine buttons.
            for (int j = i + 1; j < rects.Length; j++)
            {
                var o = rects[j];
                // Two rectangles are apart when one ends before the other begins on either axis.
                // Edges that just touch count as apart.
                bool apart = r.X + r.Width <= o.X || o.X + o.Width <= r.X || r.Y + r.Height <= o.Y || o.Y + o.Height <= r.Y;
                Assert.True(apart, $"buttons {i} and {j} overlap");
            }
        }

        // Reading order: along each row left to right, the top row (higher on screen, y up) first.
        for (int i = 1; i < rects.Length; i++)
        {
            // Centres are compared, not edges, because a selected button is larger than its
            // neighbours in the same row.
            bool sameRow = float.Abs(rects[i].Center.Y - rects[i - 1].Center.Y) < 1f;
            Assert.True(sameRow ? rects[i].X > rects[i - 1].X : rects[i].Center.Y < rects[i - 1].Center.Y, $"button {i} is out of reading order");
        }
    }

    [Fact]
    public void EveryButton_PicksItsSpell_WhenTappedThroughThePointer()
    {
        using var host = StartGame(540, 960, EverySpellLevel);
        var game = GameManager.Instance!;
        var buttons = game.uiManager!.ElementsSelectBtns;
        // Button 0 comes last, so its tap has to bring the selection back from 1 and cannot pass
        // merely because 0 was selected at the start.
        for (int i = buttons.Length - 1; i >= 0; i--)
        {
            // Each selection resizes buttons and shifts the ones beside them, so the centre to tap
            // is worked out anew every round.
            host.Engine.GetSystem<UiEventSystem>().RefreshLayout();
            host.Tap(buttons[i].Get<UiRect>()!.ScreenCenter);
            host.Step(15);
            Assert.Equal(i, game.player!.currentAttackIndex);
            Assert.Same(game.player.allowedAttacks[i], game.player.currentProjectile);
        }
    }

    [Fact]
    public void LevelOfferingThreeSpells_ShowsOnlyTheirButtons_AndAStoredSpellItLeavesOutFallsBackToTheFirst()
    {
        using var host = StartGame(540, 960, levelIndex: 0, lastUsed: 8);
        var game = GameManager.Instance!;
        var player = game.player!;
        var buttons = game.uiManager!.ElementsSelectBtns;
        var rows = buttons[0].FindInAncestors<SpellButtonRows>()!;

        Assert.Equal([true, true, true, false, false, false, false, false, false], buttons.Select(b => b.SceneObject.ActiveSelf));
        Assert.False(rows.TwoRows);
        // Three buttons are shown, at 0 to 2, so asking for position 3 gives null.
        Assert.Null(rows.ShownButton(3));
        Assert.Equal(0, player.currentAttackIndex);
        // The fallback is also written back: the stored 8 has become 0. The default of -1 would
        // reveal a missing entry.
        Assert.Equal(0, host.Engine.Settings.GetInt(Constants.LastUsedAttackPrefsTag, -1));

        // An unforced request for a spell the level leaves out is ignored and the selection stays
        // at 0, while the offered spell 2 below is taken and stored.
        player.SetAttackType(8, isForced: false);
        Assert.Equal(0, player.currentAttackIndex);
        player.SetAttackType(2, isForced: false);
        Assert.Equal(2, player.currentAttackIndex);
        Assert.Equal(2, host.Engine.Settings.GetInt(Constants.LastUsedAttackPrefsTag, -1));
    }

    [Fact]
    public void StoredSpell_ALevelOffers_IsSelectedAgain()
    {
        using var host = StartGame(540, 960, EverySpellLevel, lastUsed: 8);
        var player = GameManager.Instance!.player!;

        Assert.Equal(8, player.currentAttackIndex);
        Assert.IsType<Elemancer.Game.Spells.ContinuousWaterStreamProjectile>(player.currentProjectile);
    }
}
