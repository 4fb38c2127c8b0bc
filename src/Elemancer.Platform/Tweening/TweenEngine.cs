using Elemancer.Platform.Diagnostics;

namespace Elemancer.Platform.Tweening;

/// <summary>Runs every live tween and sequence once per frame in game time. (Interim shell; the tween library fills it in.)</summary>
public sealed class TweenEngine
{
    public TweenEngine(GameLog log)
    {
        _ = log;
    }

    /// <summary>Tweens and sequences still running.</summary>
    public int ActiveCount => 0;

    internal void Advance(float gameDelta, float realDelta)
    {
        _ = gameDelta;
        _ = realDelta;
    }

    internal void RemoveDeadTargets()
    {
    }
}
