namespace Glintwhistle.Engine;

/// <summary>The description a <see cref="Pool"/> is built from.</summary>
public sealed class PoolSettings
{
    public string name;
    public PoolType type;
    public Func<GameObject>? singlePoolObject;
    public List<PoolTemplate> multiPoolObjects = new();
    /// <summary>Objects made when the pool starts (per template in a multi pool).</summary>
    public int size;
    /// <summary>Add an object when a request finds every object in use.</summary>
    public bool autoSizeIncrement;
    /// <summary>Most objects a pool (or each template list of a multi pool) may grow to; 0 means no limit.</summary>
    public int maxSize;
    /// <summary>Where the objects live; none leaves them at the scene root.</summary>
    public Transform? objectsContainer;

    public PoolSettings(string name, Func<GameObject> singlePoolObject, int size, bool willGrow, Transform? objectsContainer = null)
    {
        this.name = name;
        type = PoolType.Single;
        this.singlePoolObject = singlePoolObject;
        this.size = size;
        autoSizeIncrement = willGrow;
        this.objectsContainer = objectsContainer;
    }

    public PoolSettings(string name, IEnumerable<PoolTemplate> multiPoolObjects, int size, bool willGrow, Transform? objectsContainer = null)
    {
        this.name = name;
        type = PoolType.Multi;
        this.multiPoolObjects = multiPoolObjects?.ToList() ?? throw new ArgumentNullException(nameof(multiPoolObjects));
        this.size = size;
        autoSizeIncrement = willGrow;
        this.objectsContainer = objectsContainer;
    }

    /// <summary>Caps growth at <paramref name="max"/> objects; returns this for chaining.</summary>
    public PoolSettings WithMaxSize(int max) { maxSize = max; return this; }

    /// <summary>Throws <see cref="ArgumentException"/> naming the pool and the field at fault.</summary>
    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a pool needs a name", nameof(name));
        if (size < 0) throw new ArgumentException($"pool '{name}': size must be 0 or more, not {size}", nameof(size));
        if (maxSize < 0) throw new ArgumentException($"pool '{name}': maxSize must be 0 (no limit) or more, not {maxSize}", nameof(maxSize));
        if (maxSize > 0 && size > maxSize) throw new ArgumentException($"pool '{name}': size {size} is above maxSize {maxSize}", nameof(size));
        if (type == PoolType.Single && singlePoolObject == null) throw new ArgumentException($"pool '{name}': a single pool needs a template", nameof(singlePoolObject));
        if (type == PoolType.Multi)
        {
            if (multiPoolObjects.Count == 0) throw new ArgumentException($"pool '{name}': a multi pool needs at least one template", nameof(multiPoolObjects));
            for (int i = 0; i < multiPoolObjects.Count; i++)
            {
                if (multiPoolObjects[i] == null) throw new ArgumentException($"pool '{name}': template {i} is missing", nameof(multiPoolObjects));
                if (multiPoolObjects[i].weight < 0) throw new ArgumentException($"pool '{name}': template {i} has a negative weight", nameof(multiPoolObjects));
            }
        }
    }
}
