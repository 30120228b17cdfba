using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using System.Globalization;

namespace Glintwhistle.Game.Ui;

/// <summary>One chest of the chest room: closed with its button, or open on the coins or the prize it held.</summary>
public sealed class ChestUIBehaviour : GameBehaviour
{
    public Button? buttonRef;
    public GameObject? chestImageObject;
    public GameObject? itemRewardPanel;
    public Image? itemRewardImage;
    public GameObject? coinsRewardPanel;
    public Text? coinRewardText;

    public bool IsOpened => !(chestImageObject?.activeSelf ?? true);
    /// <summary>What it showed when opened: the coins, or -1 for the prize, or 0 while closed.</summary>
    public int Content { get; private set; }

    public void Reset()
    {
        if (buttonRef != null) { buttonRef.gameObject.SetActive(true); buttonRef.interactable = true; }
        chestImageObject?.SetActive(true);
        itemRewardPanel?.SetActive(false);
        coinsRewardPanel?.SetActive(false);
        Content = 0;
    }

    public void OpenItemReward(Sprite? itemSprite)
    {
        Open();
        if (itemRewardImage != null)
        {
            itemRewardImage.sprite = itemSprite;
            itemRewardImage.enabled = itemSprite != null;
        }
        itemRewardPanel?.SetActive(true);
        Content = -1;
    }

    public void OpenCoinReward(int amount)
    {
        Open();
        if (coinRewardText != null) coinRewardText.text = amount.ToString(CultureInfo.InvariantCulture);
        coinsRewardPanel?.SetActive(true);
        Content = amount;
    }

    void Open()
    {
        buttonRef?.gameObject.SetActive(false);
        chestImageObject?.SetActive(false);
    }

    public void OnChestClick() => ChestRoomController.OnChestClick(this);
}
