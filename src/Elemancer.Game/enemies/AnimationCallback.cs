using Elemancer.Platform.Core;
using Elemancer.Platform.Events;

namespace Elemancer.Game.Enemies;

/// <summary>Lets any clip moment call whatever is wired to <see cref="OnCallbackInvoke"/>.</summary>
public sealed class AnimationCallback : Component
{
    public WiredEvent OnCallbackInvoke = new();

    public void InvokeCallback() => OnCallbackInvoke?.Invoke();
}
