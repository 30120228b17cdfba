namespace Glintwhistle.Game.Meta;

/// <summary>How a store product behaves: a real skin, or a placeholder that is never unlocked.</summary>
public enum BehaviourType
{
    Default = 0,
    Dummy = 1,
}
