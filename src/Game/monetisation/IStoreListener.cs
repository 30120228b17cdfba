using Glintwhistle.Services.Purchases;

namespace Glintwhistle.Game.Monetisation;

/// <summary>What a store module tells the game; every call arrives on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized();
    void OnInitializeFailed(string reason);
    /// <summary>
    /// A paid purchase, new or delivered again because it was never confirmed. The game confirms it
    /// through <see cref="IStoreModule.Confirm"/> once its gold is safely in the save.
    /// </summary>
    void ProcessPurchase(StoreReceipt receipt);
    void OnPurchaseFailed(string productId, string reason);
}
