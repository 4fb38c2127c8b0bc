using System.Numerics;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Tweening;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// One coin of a reward on its way to the coin counter: it pops up where it was earned, flies to the
/// counter, gives the counter a little bump and goes back to its pool.
/// </summary>
public sealed class FlyingCoin : Component
{
    /// <summary>Seconds of the flight itself.</summary>
    public const float FlightSeconds = 0.55f;

    private ObjectPooler? pool;
    private UiRect? counter;
    private Action? landed;

    /// <summary>Starts the coin at screen point <paramref name="from"/> after <paramref name="delay"/>; it lands on <paramref name="to"/>.</summary>
    public void Fly(ObjectPooler home, Vector2 from, Vector2 to, float delay, UiRect? bump)
    {
        pool = home;
        counter = bump;
        if (!ReferenceEquals(landed?.Target, this))
        {
            landed = Land;
        }

        var t = Transform;
        Tween.KillAll(SceneObject);
        SceneObject.SetActive(true);
        t.Position = new Vector3(from, 0f);
        t.LocalScale = Vector3.Zero;
        Tween.Sequence(this)
            .Append(Tween.Scale(t, 1.15f, 0.14f))
            .Append(Tween.Move(t, new Vector3(to, 0f), FlightSeconds).WithEasing(Ease.QuadraticIn))
            .Join(Tween.Scale(t, 0.75f, FlightSeconds))
            .ThenCall(landed)
            .WithDelay(delay);
    }

    // Made as the pool makes the coin, not at its first flight.
    protected override void OnCreated() => landed = Land;

    /// <summary>Stops the coin where it is and hands it back to its pool (a retry does this to coins still flying).</summary>
    public void ReturnToPool()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        Tween.KillAll(SceneObject);
        if (pool.Exists())
        {
            pool.SetPool(SceneObject);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    private void Land()
    {
        if (counter.Exists())
        {
            var c = counter.Transform;
            Tween.KillAll(counter);
            c.LocalScale = Vector3.One;
            Tween.Sequence(counter)
                .Append(Tween.Scale(c, 1.12f, 0.06f))
                .Append(Tween.Scale(c, 1f, 0.12f));
        }

        ReturnToPool();
    }
}
