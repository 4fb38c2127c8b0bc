using System.Numerics;
using Elemancer.Game.Player;

namespace Elemancer.Game.Autoplay;

/// <summary>The bot's choices: where to aim and how long to wait after a cast (the spell is <see cref="SpellChoice"/>'s).</summary>
internal static class AutoplayTactics
{
    /// <summary>
    /// A point on the enemy's body, a little above its feet, where it stands now by what the bot saw a
    /// reaction time ago: a player leads a walking enemy by as much as it walked since.
    /// </summary>
    public static Vector3 AimPoint(SeenEnemy target) => target.Ahead(BotView.ReactionSeconds) + new Vector3(0f, 0.8f, 0f);

    public static double PauseAfterCast(PlayerController player)
    {
        _ = player;
        return 0.6;
    }
}
