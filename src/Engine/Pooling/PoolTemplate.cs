namespace Glintwhistle.Engine;

/// <summary>
/// One template of a multi pool: the factory that builds the object in code and its share of
/// random picks as a percentage.
/// </summary>
public sealed class PoolTemplate
{
    public Func<GameObject> factory;
    /// <summary>Percentage chance of this template when a request names no template.</summary>
    public int weight;
    /// <summary>Kept for designer tools that rebalance weights; the pool itself does not read it.</summary>
    public bool isWeightLocked;

    public PoolTemplate(Func<GameObject> factory, int weight = 0, bool isWeightLocked = false)
    {
        this.factory = factory ?? throw new ArgumentNullException(nameof(factory));
        this.weight = weight;
        this.isWeightLocked = isWeightLocked;
    }
}
