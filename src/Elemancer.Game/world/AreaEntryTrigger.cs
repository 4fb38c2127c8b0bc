using Elemancer.Platform.Core;
using Elemancer.Platform.Events;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.World;

/// <summary>On a trigger volume: raises its event the first time a collider with the watched tag (or under an object with it) comes in.</summary>
public sealed class AreaEntryTrigger : Component
{
    public string watchedTag = "Player";
    public WiredEvent onEntered = new();

    private bool entered;

    public bool HasBeenEntered => entered;

    protected override void OnTriggerEntered(Collider other)
    {
        if (entered || !Watched(other.SceneObject))
        {
            return;
        }

        entered = true;
        onEntered.Invoke();
    }

    private bool Watched(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.CompareTag(watchedTag))
            {
                return true;
            }
        }

        return false;
    }
}
