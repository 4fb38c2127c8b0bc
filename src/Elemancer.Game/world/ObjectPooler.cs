using System.Collections;
using Elemancer.Platform.Core;
using Elemancer.Platform.Scheduling;

namespace Elemancer.Game.World;

/// <summary>
/// A pool of inactive copies of <see cref="PoolObject"/> under <see cref="PoolerParent"/>, filled one copy
/// per frame from the first frame on, or at once by <see cref="FillNow"/> while the scene loads. Callers
/// take a copy (and activate and place it themselves) and give it back when done; an empty pool makes a
/// fresh copy instead.
/// </summary>
public sealed class ObjectPooler : Component
{
    public SceneObject? PoolObject;

    /// <summary>Copies a filling makes.</summary>
    internal int _poolSize;

    private List<SceneObject> poolList = [];
    private bool filledAtLoad;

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

    /// <summary>
    /// Fills the pool at once, as a whole filling would over <see cref="_poolSize"/> frames, and leaves the
    /// first frame nothing to do: a pool used in play is filled while its scene loads, so play makes no copies.
    /// </summary>
    public void FillNow()
    {
        StopAllRoutines();
        poolList = new List<SceneObject>(_poolSize);
        for (int i = 0; i < _poolSize; i++)
        {
            var copy = MakeCopy();
            if (copy is null)
            {
                break;
            }

            poolList.Add(copy);
            copy.SetActive(false);
        }

        filledAtLoad = true;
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

    protected override void OnFirstFrame()
    {
        if (!filledAtLoad)
        {
            InitPooler();
        }
    }

    private IEnumerator Fill()
    {
        poolList = new List<SceneObject>(_poolSize);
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
