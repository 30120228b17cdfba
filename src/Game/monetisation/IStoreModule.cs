namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// A store the game sells its gold packs through. Like a platform store it keeps every paid
/// purchase until the game confirms it, and delivers the unconfirmed ones again each time it is
/// initialised.
/// </summary>
public interface IStoreModule
{
    string Name { get; }
    /// <summary>Registers the products and starts the store; answers through <paramref name="listener"/>.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<string> productIds);
    bool IsAvailable(string productId);
    /// <summary>Starts the purchase flow for one product.</summary>
    void Purchase(string productId);
    /// <summary>The game has granted this transaction: the store forgets it and never delivers it again.</summary>
    void Confirm(string transactionId);
}
