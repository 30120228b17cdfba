namespace Glintwhistle.Engine;

/// <summary>The volume groups of the mixer. Each voice belongs to one; each group has its own volume.</summary>
public enum AudioType
{
    Music = 0,
    Sound = 1,
    Ambient = 2,
}
