using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>
/// The city HUD. Holds the currency values it shows; the widgets, buttons and dialogs come with the HUD screen.
/// </summary>
public class GameUIController : Behaviour
{
    public static GameUIController? instance;

    public double ShownMoney { get; private set; }
    public int ShownGold { get; private set; }
    public int ShownAdTokens { get; private set; }

    protected override void Awake() => instance = this;

    public void UpdateMoney(double amount) => ShownMoney = amount;
    public void UpdateGold(int amount) => ShownGold = amount;
    public void UpdateAdTokens(int amount) => ShownAdTokens = amount;

    /// <summary>The hint arrow on the area switch: something is affordable in the other area.</summary>
    public bool RepairButtonArrowShown { get; private set; }

    public void ActiveteArrowOnRepairButton(bool animate) => RepairButtonArrowShown = true;
    public void DisableArrowOnRepairButton(bool animate) => RepairButtonArrowShown = false;
}
