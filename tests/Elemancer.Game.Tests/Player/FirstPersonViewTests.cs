using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Player;
using Elemancer.Game.Spells;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Player;

/// <summary>Play from the mage's eyes in the real game scene.</summary>
public sealed class FirstPersonViewTests
{
    [Fact]
    public void FromTheEyes_TheWholeMageStandsOnTheStartScreen_ThenOnlyItsHandsAndStaffAreInThePicture()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"), FirstPerson = true });
        host.Step(2);
        var game = GameManager.Instance!;
        var mage = game.player!;
        var hands = mage.SceneObject.Get<FirstPersonHands>()!;
        var head = mage.Transform.FindDeep("Head")!.SceneObject.Get<MeshRenderer>()!;
        var bodyHand = mage.Transform.FindDeep("HandR")!.SceneObject.Get<MeshRenderer>()!;

        // The start screen looks at the island from afar: the mage is whole, no hands float in the air.
        Assert.True(head.Enabled && bodyHand.Enabled);
        Assert.False(hands.Shown);

        game.uiManager!.StartGamebtn!.Click();
        host.StepSeconds(Elemancer.Game.Cameras.CameraRigBuilder.PoseDuration + 0.2f);
        Assert.False(head.Enabled || bodyHand.Enabled);
        Assert.True(hands.Shown);
        Assert.Same(hands.castPoint, mage.projectileThrowPositionHand);

        // A cast shows: the spell leaves from inside the picture and the throwing hand goes forward.
        var camera = Camera.Main!;
        var rest = hands.throwingHand!.LocalPosition;
        var enemy = SceneManager.Instance!.GetCurrentSegment().currentCombination!.enemies[0];
        var aim = camera.WorldToScreen(enemy.Transform.Position + new Vector3(0f, 0.7f, 0f));
        mage.SetAttackType(0, isForced: true);
        host.Tap(new Vector2(aim.X, aim.Y));
        float furthest = 0f;
        ElementalProjectile? spell = null;
        for (int i = 0; i < 40 && spell is null; i++)
        {
            host.Step();
            furthest = float.Max(furthest, Vector3.Distance(rest, hands.throwingHand.LocalPosition));
            spell = host.Engine.FindFirst<ElementalProjectile>();
        }

        Assert.NotNull(spell);
        var seen = camera.WorldToViewport(spell.Transform.Position);
        Assert.True(seen.Z > 0f && seen.X is > 0f and < 1f && seen.Y is > 0f and < 1f, $"the spell started out of the picture, at {seen}");
        Assert.True(furthest > 0.1f, "the throwing hand did not move for the cast");

        // Back to the view from behind: the mage's own hand throws again.
        Engine().FindFirst<Elemancer.Game.UI.PauseMenu>()!.ChooseView(false);
        host.Step(2);
        Assert.False(hands.Shown);
        Assert.True(head.Enabled);
        Assert.Same(mage.Transform.FindDeep("HandCastPoint"), mage.projectileThrowPositionHand);
    }

    private static Elemancer.Platform.Core.Engine Engine() => Elemancer.Platform.Core.Engine.Current;
}
