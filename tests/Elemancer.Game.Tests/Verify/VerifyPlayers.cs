using Elemancer.Game.Autoplay;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.Verify;

/// <summary>Players for the verifier that fail in known ways.</summary>
internal static class VerifyPlayers
{
    /// <summary>Never touches the screen: the run never starts.</summary>
    public static Action Idle(Engine engine)
    {
        _ = engine;
        return static () => { };
    }

    /// <summary>Presses start, then lets the enemies come.</summary>
    public static Action StartsThenWatches(Engine engine)
    {
        int frame = 0;
        return () =>
        {
            frame++;
            var start = GameManager.Instance?.uiManager?.StartGamebtn;
            if (frame == 30 && start.Exists())
            {
                engine.Pointer.Press(start.Get<UiRect>()!.ScreenCenter);
            }
            else if (frame == 31)
            {
                engine.Pointer.Release(engine.Pointer.Position);
            }
        };
    }

    /// <summary>The bot, plus a faulty component that appears after two seconds and throws every frame.</summary>
    public static Action BotWithAFaultyComponent(Engine engine)
    {
        var bot = new AutoplayBot(engine, 1, TextWriter.Null);
        int frame = 0;
        return () =>
        {
            if (++frame == 120)
            {
                new SceneObject("Faulty").Add<Faulty>();
            }

            bot.BeforeFrame();
        };
    }

    private sealed class Faulty : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
