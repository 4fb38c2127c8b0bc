using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.UI;

/// <summary>The start screen says "TAP TO PLAY": a tap anywhere that is not on another control starts.</summary>
public sealed class TapToPlayTests
{
    public static TheoryData<string, bool> Taps() => new()
    {
        { "LevelHeadline", true }, // the words "LEVEL 1"
        { "TapHint", true }, // the words "TAP TO PLAY" themselves
        { "island", true }, // open scene under the start panel
        { "SoundSwitch", false }, // a control of its own: it switches the sound
        { "Settings", false }, // the switches' box, a near miss
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void TapOnTheStartScreen_StartsUnlessItLandsOnAnotherControl(string where, bool starts)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        var ui = GameManager.Instance!.uiManager!;
        bool soundBefore = ui.soundCheckMark!.IsOn;

        host.Engine.GetSystem<UiEventSystem>().RefreshLayout();
        var point = where switch
        {
            "island" => new Vector2(270f, 420f),
            "Settings" => BoxEdge(host.Engine.FindObject("Settings")!.Get<UiRect>()!),
            _ => host.Engine.FindObject(where)!.Get<UiRect>()!.ScreenCenter,
        };
        host.Tap(point);

        Assert.Equal(starts, GameManager.Instance!.gameIsAvtive);
        Assert.Equal(!starts, ui.startPanel!.ActiveSelf);
        Assert.Equal(where == "SoundSwitch" ? !soundBefore : soundBefore, ui.soundCheckMark.IsOn);
    }

    // Inside the box, beside its switches.
    private static Vector2 BoxEdge(UiRect box)
    {
        var r = box.ScreenRect;
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + 4f);
    }

    [Fact]
    public void StartScreenLeftUp_OnceTheRunHasBegun_NoLongerKeepsTapsFromTheScene()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        var game = GameManager.Instance!;
        var open = new Vector2(270f, 420f);
        Assert.True(game.uiManager!.uiBlockCheck!.IsBlockedByUI(open));

        // Started without its button: the start panel is still up.
        game.StartTheGame();
        host.Step();
        Assert.True(game.uiManager.startPanel!.ActiveSelf);
        Assert.False(game.uiManager.uiBlockCheck.IsBlockedByUI(open));
    }
}
