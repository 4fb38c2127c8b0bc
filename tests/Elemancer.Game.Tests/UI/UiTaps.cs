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

    public static float Width(this UiButton button) => button.Get<UiRect>()!.Size.X;

    public static bool MarkShown(this UiButton button) => button.Transform.GetChild(1).SceneObject.ActiveSelf;
}
