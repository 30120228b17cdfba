namespace Glintwhistle.Game.Meta;

/// <summary>What "StoreData.dat" holds: the unlocked skins and the one selected of each kind.</summary>
public sealed class StoreSaveData
{
    public List<int> unlockedProductsIds = new();
    public int selectedCharacterSkinId = -1;
    public int selectedEnvironmentSkinId = -1;

    public bool IsProductUnlocked(int id) => unlockedProductsIds.Contains(id);

    public void UnlockProduct(int id)
    {
        if (!unlockedProductsIds.Contains(id)) unlockedProductsIds.Add(id);
    }
}
