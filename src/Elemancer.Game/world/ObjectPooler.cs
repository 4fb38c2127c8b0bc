using System.Collections;
using Elemancer.Platform.Core;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Game.World;

/// <summary>
/// A pool of inactive copies of <see cref="PoolObject"/> under <see cref="PoolerParent"/>, filled one copy
/// per frame from the first frame on. Callers take a copy (and activate and place it themselves) and give
/// it back when done; an empty pool makes a fresh copy instead.
/// </summary>
public sealed class ObjectPooler : Component
{
    public SceneObject? PoolObject;

    /// <summary>Copies a filling makes.</summary>
    internal int _poolSize;

    private List<SceneObject> poolList = [];

    /// <summary>Parent of every copy.</summary>
    public SceneObject? PoolerParent;

    /// <summary>Idle copies now in the pool.</summary>
    public int PooledCount => poolList.Count;

    /// <summary>Starts filling the pool again (copies of an earlier filling stay where they are, unpooled).</summary>
    public void InitPooler()
    {
        StopAllRoutines();
        StartRoutine(Fill());
    }

    /// <summary>The oldest idle copy, still inactive; a new active copy when the pool is empty.</summary>
    public SceneObject? GetPool()
    {
        if (poolList.Count > 0)
        {
            var copy = poolList[0];
            poolList.RemoveAt(0);
            return copy;
        }

        return MakeCopy();
    }

    /// <summary>Takes a copy back: under the pool's parent (keeping its place on screen or in the world), inactive, last in line.</summary>
    public void SetPool(SceneObject poolObj)
    {
        ArgumentNullException.ThrowIfNull(poolObj);

        // Listed twice, one copy would be handed to two callers at once.
        if (poolList.Contains(poolObj))
        {
            return;
        }

        poolObj.Transform.SetParent(PoolerParent?.Transform, keepWorldPose: true);
        poolObj.SetActive(false);
        poolList.Add(poolObj);
    }

    protected override void OnFirstFrame() => InitPooler();

    private IEnumerator Fill()
    {
        poolList = [];
        for (int i = 0; i < _poolSize; i++)
        {
            var copy = MakeCopy();
            if (copy is null)
            {
                yield break;
            }

            poolList.Add(copy);
            copy.SetActive(false);
            yield return Wait.EndOfFrame;
        }
    }

    private SceneObject? MakeCopy()
    {
        if (PoolObject is null)
        {
            return null;
        }

        return Instantiate(PoolObject, System.Numerics.Vector3.Zero, PoolObject.Transform.Rotation, PoolerParent?.Transform);
    }
}
