using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Monetisation;

/// <summary>
/// The test store's confirmation over the whole window: the pack and its gold, the line that
/// nothing is charged, and buttons to confirm or cancel. It answers once and takes itself away;
/// taken away by anything else, it counts as cancelled.
/// </summary>
public sealed class TestStoreScreen : GameBehaviour
{
    /// <summary>Above the dialogs and the HUD's top layer, as a platform store's sheet would be.</summary>
    public const int SortingOrder = 110;

    public int gold;
    public string productId = "";
    public Action? approved, cancelled;

    bool done;
    Button? buyButton, cancelButton;

    public Button? BuyButton => buyButton;
    public Button? CancelButton => cancelButton;

    protected override void Awake()
    {
        Session.Purchases.TestStoreScreens++;
        var canvas = UiKit.Canvas("Test Store Canvas", SortingOrder, out _);
        canvas.transform.SetParent(transform, false);
        var back = UiKit.Fill("Backdrop", canvas.transform).gameObject.AddComponent<Image>();
        back.color = new Color(0.03f, 0.04f, 0.08f, 0.78f);
        back.raycastTarget = true;

        var card = UiKit.RaisedPanel("Card", canvas.transform, UiKit.Centre, new Vector2(900, 620), Vector2.Zero, UiPalette.Sheet, UiPalette.SheetShade, 12f).rectTransform;
        var band = UiKit.Panel("Badge", card, UiKit.Top, new Vector2(840, 90), new Vector2(0, -30), UiPalette.Ink, UiPalette.SmallRadius);
        MultilanguageSmartText.Attach(UiKit.Label("Title", band.transform, "", 44, UiPalette.Text), "store_title");
        UiKit.Icon("Gold", card, UiIcons.Gold, UiKit.Centre, 150f, new Vector2(-120, 70));
        UiKit.Label("Amount", card, UiKit.Centre, new Vector2(300, 120), new Vector2(70, 70), "x" + gold.ToString(CultureInfo.InvariantCulture), 84, UiPalette.AccentShade, TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        var note = UiKit.Label("Nothing Charged", card, UiKit.Centre, new Vector2(820, 60), new Vector2(0, -50), "", 38, UiPalette.Danger);
        MultilanguageSmartText.Attach(note, "store_test_note");
        // The product's id is for the log, not for the player: the gold and the note say what is bought.

        cancelButton = UiKit.Button("Cancel", card, UiKit.Bottom, new Vector2(330, 110), new Vector2(-190, 50), UiPalette.Disabled, UiPalette.DisabledShade, Cancel, UiKit.Bottom);
        MultilanguageSmartText.Attach(UiKit.Label("Label", UiKit.Face(cancelButton).transform, "", 40, UiPalette.Text), "store_cancel");
        buyButton = UiKit.Button("Buy", card, UiKit.Bottom, new Vector2(330, 110), new Vector2(190, 50), UiPalette.Go, UiPalette.GoShade, Approve, UiKit.Bottom);
        MultilanguageSmartText.Attach(UiKit.Label("Label", UiKit.Face(buyButton).transform, "", 40, UiPalette.Text), "store_confirm");
        Log.Info($"[Test Store]: asking to confirm {productId}");
    }

    public override void Update()
    {
        if (!done && EventSystem.BackPressedThisFrame) Cancel();
    }

    public void Approve() => Finish(approved);

    public void Cancel() => Finish(cancelled);

    void Finish(Action? answer)
    {
        if (done) return;
        done = true;
        Session.Purchases.TestStoreScreens--;
        answer?.Invoke();
        EngineObject.Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (done) return;
        done = true;
        Session.Purchases.TestStoreScreens--;
        cancelled?.Invoke();
    }
}
