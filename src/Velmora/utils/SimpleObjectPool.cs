/*
 * Keeps pooled and spawned objects in two lists with a count beside each; the counts must move
 * with the lists, since SpawnObject uses pooledCount as its index.
 */
namespace Velmora.Utils;

/// <summary>A plain pool of non-scene objects: spawning takes the last pooled one or makes a new one.</summary>
public class SimpleObjectPool<T> where T : class, new()
{
    public readonly List<T> pooledList;
    public readonly List<T> spawnedList;
    public int pooledCount;
    public int spawnedCount;
    T? tmpObj;

    public SimpleObjectPool(int initPoolSize)
    {
        // A negative size would make the List constructor throw; clamped to 0, it gives an empty
        // pool.
        pooledList = new List<T>(Math.Max(0, initPoolSize));
        spawnedList = new List<T>(Math.Max(0, initPoolSize));
        for (int i = 0; i < initPoolSize; i++) CreateObject();
    }

    public T SpawnObject()
    {
        if (pooledCount > 0)
        {
            // Taking the last item spares the list a shift: with 2 pooled, index 1 goes first.
            tmpObj = pooledList[pooledCount - 1];
            pooledList.RemoveAt(pooledCount - 1);
            pooledCount--;
        }
        else tmpObj = new T();
        spawnedList.Add(tmpObj);
        spawnedCount++;
        return tmpObj;
    }

    public void Recycle(T obj)
    {
        pooledList.Add(obj);
        pooledCount++;
        if (spawnedList.Remove(obj)) spawnedCount--;
    }

    public void RecycleAll()
    {
        // Runs backwards because Recycle shortens spawnedList, so the indexes still to come stay
        // valid.
        for (int i = spawnedList.Count - 1; i >= 0; i--) Recycle(spawnedList[i]);
        pooledCount = pooledList.Count;
        spawnedCount = spawnedList.Count;
    }

    public void CreateObject()
    {
        pooledList.Add(new T());
        pooledCount++;
    }
}
