using Glintwhistle.Engine;

namespace Glintwhistle.Game.Movement;

/// <summary>
/// Owns the object pools of a scene, finds them by name and adds pools at run time. The scene
/// builder fills <see cref="poolsList"/> before adding the component; the pools start when it is
/// created. The city's components use the scene's manager they are handed; the static members
/// find the scene's manager for callers that have none.
/// </summary>
public sealed class PoolManager : SceneSingleton<PoolManager>
{
    public List<Pool> poolsList = new();
    public Transform? objectsContainer;

    readonly Dictionary<string, Pool> poolsDictionary = new(StringComparer.Ordinal);
    int spawnedObjectAmount;
    bool initialised;

    public static int SpawnedObjectsAmount => instance?.spawnedObjectAmount ?? 0;
    /// <summary>Pools are given their own containers; the manager keeps none for callers.</summary>
    public static Transform? ObjectsContainerTransform => null;

    protected override void Awake() => Init();

    public void Init()
    {
        if (initialised) return;
        initialised = true;
        foreach (var pool in poolsList)
        {
            if (!poolsDictionary.TryAdd(pool.name, pool))
                Log.Error($"[Pool manager] Two pools are called \"{pool.name}\"; the second is ignored by name.");
        }
        foreach (var pool in poolsList) pool.Init();
    }

    /// <summary>This manager's pool called <paramref name="poolName"/>, or none.</summary>
    public Pool? Pool(string poolName)
    {
        Init();
        return poolsDictionary.TryGetValue(poolName, out var pool) ? pool : null;
    }

    /// <summary>The pool called <paramref name="poolName"/>, or none; finds the scene's manager first if none is known.</summary>
    public static Pool? GetPoolByName(string poolName) => Manager()?.Pool(poolName);

    /// <summary>The pool called <paramref name="poolName"/> as a pool of <typeparamref name="T"/>, or none.</summary>
    public static PoolGeneric<T>? GetPoolByName<T>(string poolName) where T : class => GetPoolByName(poolName) as PoolGeneric<T>;

    public static bool PoolExists(string name) => instance != null && instance.poolsDictionary.ContainsKey(name);

    /// <summary>Creates, registers and starts a pool; none when the name is taken.</summary>
    public static Pool? AddPool(PoolSettings poolBuilder) => Add(poolBuilder, new Pool(poolBuilder));

    /// <summary>The same for a pool that hands out components of <typeparamref name="T"/>.</summary>
    public static PoolGeneric<T>? AddPool<T>(PoolSettings poolBuilder) where T : class
        => Add(poolBuilder, new PoolGeneric<T>(poolBuilder)) as PoolGeneric<T>;

    static Pool? Add(PoolSettings poolBuilder, Pool pool)
    {
        var manager = Manager();
        if (manager == null)
        {
            Log.Error($"[Pool manager] Adding a new pool failed. The scene has no pool manager for \"{poolBuilder.name}\".");
            return null;
        }
        if (manager.poolsDictionary.ContainsKey(poolBuilder.name))
        {
            Log.Error("[Pool manager] Adding a new pool failed. Name \"" + poolBuilder.name + "\" already exists.");
            return null;
        }
        manager.poolsDictionary.Add(pool.name, pool);
        manager.poolsList.Add(pool);
        pool.Init();
        return pool;
    }

    /// <summary>Counts one more object made and builds it under <paramref name="parrent"/>.</summary>
    public static GameObject SpawnObject(Func<GameObject> template, Transform? parrent)
    {
        var go = template();
        if (instance != null) instance.spawnedObjectAmount++;
        if (parrent != null) go.transform.SetParent(parrent, false);
        return go;
    }

    static PoolManager? Manager()
    {
        if (instance != null && !instance.IsDestroyed) return instance;
        var found = GameObject.FindObjectOfType<PoolManager>(includeInactive: true);
        found?.Init();
        return found;
    }
}
