namespace Glintwhistle.Game.Meta;

/// <summary>What a daily reward case grants.</summary>
public enum Reward
{
    Coin = 0,
}
