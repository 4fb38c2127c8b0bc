using Elemancer.Game.Tests.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.UI;

/// <summary>Taps on interface pieces through the real pointer path, at the centre of where they are drawn.</summary>
internal static class UiTaps
{
    public static System.Numerics.Vector2 CenterOf(this FlowWorld world, Component piece)
    {
        world.Engine.GetSystem<UiEventSystem>().RefreshLayout();
        return piece.Get<UiRect>()!.ScreenCenter;
    }

    public static void TapOn(this FlowWorld world, Component piece) => world.Host.Tap(world.CenterOf(piece));

    /// <summary>Waits (up to two seconds) until a tap at the button's centre would reach it, as on a card that is still coming in, then taps it.</summary>
    public static void TapWhenShown(this FlowWorld world, UiClickable button)
    {
        var events = world.Engine.GetSystem<UiEventSystem>();
        bool shown = world.Host.StepUntil(() => ReferenceEquals(events.ClickableAt(world.CenterOf(button)), button), 2f);
        Xunit.Assert.True(shown, $"{button.DisplayName} never came within reach of a tap");
        world.TapOn(button);
    }

    public static float Width(this UiButton button) => button.Get<UiRect>()!.Size.X;

    public static bool MarkShown(this UiButton button) => button.Transform.GetChild(1).SceneObject.ActiveSelf;
}
