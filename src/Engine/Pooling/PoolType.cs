namespace Glintwhistle.Engine;

/// <summary>Whether a pool copies one template or picks among several.</summary>
public enum PoolType
{
    Single = 0,
    Multi = 1,
}
