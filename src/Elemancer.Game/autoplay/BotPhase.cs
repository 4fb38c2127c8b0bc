/*
 * The bot loops through these: wait, play, win or loss, wait again.
 */
namespace Elemancer.Game.Autoplay;

internal enum BotPhase
{
    WaitForStart,
    Playing,
    AfterWin,
    AfterLoss,
}
