using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Game.Ui;

/// <summary>One offer card of the shop: its price, what it gives, its texts and its buy button.</summary>
public abstract class ShopOffer : GameBehaviour
{
    public float cost;
    public float amount;
    public Text? costText, amountText;
    public Button? collectButton;
    public Image? card;

    public bool CollectButtonEnabled
    {
        get => collectButton?.interactable ?? false;
        set { if (collectButton != null) collectButton.interactable = value; }
    }

    /// <summary>Writes the texts and sets the button by what the player can afford now.</summary>
    public abstract void Init();

    public abstract void Buy();
}
