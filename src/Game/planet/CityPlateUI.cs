/*
 * Draws one row of the map's city list and passes its clicks and hint requests to
 * PlanetUIController. Build makes the objects, then Init or InitEvent fills them, and either can
 * be called again to give the plate another city. A regular plate is drawn from the save at that
 * moment by InitEnabled or InitDisabled and keeps that look until one of them runs again. An event
 * plate hooks UpdateEvent to its contest's Tick and redraws at each tick until Unsubscribe.
 * SetButton records whether the plate may be pressed, so the button can be switched off for a
 * while and then restored.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// One city's plate in the map's side list: its flag and name, how far it has come (one eighth
/// of the bar per open pedestal) and its money, or its lock and the hint button; an event plate
/// shows its contest's name and countdown instead.
/// </summary>
public class CityPlateUI : GameBehaviour
{
    public string LockedHint => Session.Words.Get("plate_locked_hint");
    public string EventSoonHint => Session.Words.Get("plate_event_soon");
    public static readonly Vector2 Size = new(470f, 104f);

    /// <summary>
    /// Build fills these in. The methods that draw check them for null, so a plate without its
    /// pictures still keeps its state.
    /// </summary>
    public RectTransform? rectTransform;
    public Text? cityNameText, lockText, moneyText;
    public Image? fillBackImage, fillImage, flagImage, lockImage, unlockImage;
    public Button? infoImage;
    public Button? button;
    public RectTransform? eventPart;
    public Text? eventDueTime, eventText;
    /// <summary>A bright edge round the plates that can be played.</summary>
    public Image? highlight;

    /// <summary>
    /// Null on a regular plate. Unsubscribe leaves it set, so ShowHint can still read the phase
    /// after the ticks have stopped.
    /// </summary>
    public Contest? Contest { get; private set; }
    public bool IsEvent { get; private set; }
    public CityData? CityData { get; private set; }
    /// <summary>Whether the plate's button comes back on when the plates are switched on again.</summary>
    public bool ButtonEnabled { get; private set; }

    public void Init(CityData data, bool isEnabled)
    {
        // Must come before Contest is cleared, because the old subscription is found through it.
        // Otherwise a reused plate would go on being redrawn by its former contest.
        Unsubscribe();
        CityData = data;
        Contest = null;
        IsEvent = false;
        Write(cityNameText, data.DisplayName(Session.Words));
        eventPart?.gameObject.SetActive(false);
        eventText?.gameObject.SetActive(false);
        if (flagImage != null) flagImage.sprite = data.flag;
        // The first city is playable whatever the caller passes, since it has no earlier city that
        // could unlock it.
        if (data.id == 0 || isEnabled) InitEnabled();
        else InitDisabled();
    }

    /// <summary>
    /// Draws the playable look from the city's save record. Without a record the bar is empty and
    /// the money text blank.
    /// </summary>
    public void InitEnabled()
    {
        var save = SaveOf(CityData);
        ShowProgress(true);
        // Eight pedestals make a full bar: 3 open ones give 3 * 0.125 = 0.375, and 8 give 1.
        if (fillImage != null) fillImage.fillAmount = (save?.pedestalsEnabled ?? 0) * 0.125f;
        Write(moneyText, save == null ? "" : UIController.DoubleToString(save.money));
        Show(lockImage, false);
        Show(unlockImage, false);
        lockText?.gameObject.SetActive(false);
        Show(infoImage, false);
        Show(highlight, true);
        SetButton(true);
    }

    /// <summary>
    /// Draws a city not yet opened, in one of two forms: still locked, or ready to unlock because
    /// the city before it is complete. Only the second can be pressed.
    /// </summary>
    public void InitDisabled()
    {
        Show(highlight, false);
        ShowProgress(false);
        // City 0 has no predecessor, and a missing save record also gives null. Both count as not
        // unlockable.
        var previous = CityData == null || CityData.id == 0 ? null : SaveOf(CityData.id - 1);
        // Needs all 8 pedestals of the previous city, the same count that fills its bar. With 7
        // the plate stays locked.
        bool unlockable = previous != null && previous.pedestalsEnabled > 7;
        Show(lockImage, !unlockable);
        Show(unlockImage, unlockable);
        lockText?.gameObject.SetActive(true);
        Write(lockText, Session.Words.Get(unlockable ? "label_unlock" : "plate_locked"));
        if (lockText != null) lockText.color = unlockable ? UiPalette.Go : UiPalette.TextMuted;
        Show(infoImage, true);
        SetButton(unlockable);
    }

    /// <summary>
    /// Turns the plate into a contest's plate. The parts that stay the same are set here, and those
    /// that depend on the phase are left to UpdateEvent.
    /// </summary>
    public void InitEvent(CityData data, Contest contest)
    {
        CityData = data;
        // Runs while Contest still holds the previous contest, so that its subscription is the one
        // removed.
        Unsubscribe();
        Contest = contest;
        IsEvent = true;
        // A contest without a name of its own goes by its city's name.
        Write(cityNameText, contest.name.Length > 0 ? contest.name : data.DisplayName(Session.Words));
        ShowProgress(false);
        lockText?.gameObject.SetActive(false);
        eventPart?.gameObject.SetActive(true);
        eventText?.gameObject.SetActive(true);
        Show(infoImage, false);
        Show(lockImage, false);
        Show(unlockImage, false);
        Show(highlight, true);
        SetButton(true);
        // Draws once by hand so the plate is right before the first tick. Contest must already be
        // set, as UpdateEvent reads userEntered from it.
        UpdateEvent(contest.TimeSpan, contest.CurrentState);
        contest.Tick += UpdateEvent;
        if (flagImage != null) flagImage.sprite = data.flag;
    }

    /// <summary>
    /// Handler for the contest's Tick: rewrites the countdown, then sets the caption, button and
    /// icons that belong to the phase.
    /// </summary>
    public void UpdateEvent(TimeSpan timeSpan, Contest.State state)
    {
        Write(eventDueTime, UIController.CountdownText(Session.Words, timeSpan));
        switch (state)
        {
            case Contest.State.Appeared:
                eventPart?.gameObject.SetActive(true);
                Write(eventText, Session.Words.Get("plate_starts_in"));
                // Before the start the plate can't be pressed. The info button takes over and
                // explains why through ShowHint.
                SetButton(false);
                Show(infoImage, true);
                Show(lockImage, true);
                Show(unlockImage, false);
                break;
            case Contest.State.Started:
                eventPart?.gameObject.SetActive(true);
                Write(eventText, Session.Words.Get("plate_ends_in"));
                SetButton(true);
                Show(infoImage, false);
                Show(lockImage, false);
                // While the contest runs, the open lock marks one the player hasn't entered yet,
                // and it goes at the first tick after entering.
                Show(unlockImage, !(Contest?.userEntered ?? false));
                break;
            case Contest.State.Finished:
                eventPart?.gameObject.SetActive(true);
                Write(eventText, Session.Words.Get("plate_reward_expires_in"));
                // The plate stays pressable after the finish, while the reward can still expire.
                SetButton(true);
                Show(infoImage, false);
                break;
            case Contest.State.Ended:
                eventPart?.gameObject.SetActive(false);
                Write(eventText, Session.Words.Get("event_over"));
                SetButton(false);
                break;
        }
    }

    /// <summary>
    /// The one place that changes ButtonEnabled. Go through it for a change of state, and through
    /// DisableButton and EnableButton for a passing one.
    /// </summary>
    void SetButton(bool enabled)
    {
        ButtonEnabled = enabled;
        if (button != null) button.interactable = enabled;
    }

    /// <summary>
    /// Leaves ButtonEnabled alone, so EnableButton can bring back what the plate's state allows.
    /// </summary>
    public void DisableButton()
    {
        if (button != null) button.interactable = false;
    }

    /// <summary>Switches the button back on, if its state says it may be.</summary>
    public void EnableButton()
    {
        if (button != null) button.interactable = ButtonEnabled;
    }

    public void ButtonPressed()
    {
        // Tests the recorded state and not the button itself, so a direct call on a locked plate
        // does nothing either.
        if (CityData == null || !ButtonEnabled) return;
        // IsEvent has to go along with the id, because both lists count from 0 and id 0 alone
        // could mean either city.
        PlanetUIController.ClickedOnCity(CityData.id, IsEvent, CityData.background);
    }

    public void ShowHint()
    {
        if (IsEvent)
        {
            // An event plate has a hint only before its start. In the other phases the call ends
            // without one.
            if (Contest?.CurrentState == Contest.State.Appeared) PlanetUIController.In(Loop)?.ShowHint(EventSoonHint);
            return;
        }
        PlanetUIController.In(Loop)?.ShowHint(LockedHint);
    }

    /// <summary>
    /// Can be called repeatedly: removing a handler that isn't attached has no effect, so OnDisable
    /// followed by OnDestroy does no harm.
    /// </summary>
    public void Unsubscribe()
    {
        if (Contest != null) Contest.Tick -= UpdateEvent;
    }

    /// <summary>
    /// A plate that has been switched off receives ticks again only after another InitEvent.
    /// </summary>
    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Build hangs the fill under the bar's back and the money icon under the money text, so
    /// switching these two covers all four.
    /// </summary>
    void ShowProgress(bool shown)
    {
        fillBackImage?.gameObject.SetActive(shown);
        moneyText?.gameObject.SetActive(shown);
    }

    static void Show(Component? c, bool shown) => c?.gameObject.SetActive(shown);

    static void Write(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    CitySave? SaveOf(CityData? data) => data == null ? null : SaveOf(data.id);

    /// <summary>
    /// Gives null when no game is loaded or the id lies outside the save's array, so a catalogue
    /// longer than the save reads as having no record.
    /// </summary>
    CitySave? SaveOf(int id)
    {
        var cities = Session.Saves.GameSave?.cities;
        return cities != null && id >= 0 && id < cities.Length ? cities[id] : null;
    }

    /// <summary>The plate's look, made once per plate by the map's pool.</summary>
    public static GameObject Build()
    {
        var go = GameObject.WithTransform<RectTransform>("City Plate");
        var root = (RectTransform)go.transform;
        root.anchorMin = root.anchorMax = UiKit.TopLeft;
        root.pivot = UiKit.TopLeft;
        root.sizeDelta = Size;
        var plate = go.AddComponent<CityPlateUI>();
        plate.rectTransform = root;
        var press = UiKit.Button("Plate", root, UiKit.Centre, Size, Vector2.Zero, UiPalette.Panel with { a = 0.92f }, UiPalette.Dim with { a = 0.6f }, plate.ButtonPressed);
        plate.button = press;
        var face = UiKit.Face(press).transform;
        plate.highlight = UiKit.Fill("Highlight", face).gameObject.AddComponent<Image>();
        plate.highlight.color = UiPalette.Accent with { a = 0.85f };
        plate.highlight.outlineWidth = 3f;
        plate.highlight.cornerRadius = UiPalette.SmallRadius;
        // The decorations on the face don't take the pointer, which leaves presses to the button
        // beneath.
        plate.highlight.raycastTarget = false;
        var flagBack = UiKit.Panel("Flag Frame", face, new Vector2(0, 0.5f), new Vector2(84, 60), new Vector2(20, 0), new Color(1, 1, 1, 0.9f), 8f, new Vector2(0, 0.5f));
        flagBack.raycastTarget = false;
        plate.flagImage = UiKit.Rect("Flag", flagBack.transform, UiKit.Centre, new Vector2(76, 52), Vector2.Zero).gameObject.AddComponent<Image>();
        plate.flagImage.raycastTarget = false;
        plate.cityNameText = UiKit.Label("Name", face, new Vector2(0, 0.5f), new Vector2(260, 44), new Vector2(122, 18), "", 32, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Fitted();
        plate.fillBackImage = UiKit.Panel("Progress", face, new Vector2(0, 0.5f), new Vector2(160, 16), new Vector2(124, -22), UiPalette.Dim with { a = 0.7f }, 8f, new Vector2(0, 0.5f));
        plate.fillBackImage.raycastTarget = false;
        // The fill is 4 units smaller than its back each way and starts 2 units in, leaving an
        // even rim of 2.
        plate.fillImage = UiKit.Panel("Fill", plate.fillBackImage.transform, new Vector2(0, 0.5f), new Vector2(156, 12), new Vector2(2, 0), UiPalette.Accent, 6f, new Vector2(0, 0.5f));
        plate.fillImage.type = Image.Type.Filled;
        plate.fillImage.fillMethod = FillMethod.Horizontal;
        plate.fillImage.raycastTarget = false;
        plate.moneyText = UiKit.Label("Money", face, new Vector2(1, 0.5f), new Vector2(110, 40), new Vector2(-18, -20), "", 28, UiPalette.Money, TextAnchor.MiddleLeft, new Vector2(1, 0.5f));
        UiKit.Icon("Money Icon", plate.moneyText.transform, UiIcons.Money, new Vector2(0, 0.5f), 38f, new Vector2(-4, 0), new Vector2(1, 0.5f));
        plate.lockImage = UiKit.Icon("Lock", face, PlanetIcons.Locked, new Vector2(1, 0.5f), 44f, new Vector2(-62, 14), new Vector2(0.5f, 0.5f));
        plate.lockImage.color = UiPalette.TextMuted;
        // Sits exactly where the closed lock does, so the two must not be shown together.
        plate.unlockImage = UiKit.Icon("Unlock", face, PlanetIcons.Unlocked, new Vector2(1, 0.5f), 44f, new Vector2(-62, 14), new Vector2(0.5f, 0.5f));
        plate.unlockImage.color = UiPalette.Go;
        // This method is static, so the words are reached through the face's session. InitDisabled
        // writes the text again to suit the state.
        plate.lockText = UiKit.Label("Lock Text", face, new Vector2(1, 0.5f), new Vector2(110, 30), new Vector2(-62, -26), face.Session.Words.Get("plate_locked"), 22, UiPalette.TextMuted, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f)).Fitted();
        plate.infoImage = UiKit.IconButton("Info", face, PlanetIcons.Info, new Vector2(0, 0.5f), 40f, new Vector2(286, -22), UiPalette.Blue, UiPalette.BlueShade, plate.ShowHint, new Vector2(0, 0.5f));
        var eventPart = UiKit.Rect("Event", face, new Vector2(0, 0.5f), new Vector2(330, 40), new Vector2(122, -22), new Vector2(0, 0.5f));
        plate.eventPart = eventPart;
        plate.eventText = UiKit.Label("Event Text", eventPart, new Vector2(0, 0.5f), new Vector2(190, 36), Vector2.Zero, "", 20, UiPalette.TextMuted, TextAnchor.MiddleLeft, new Vector2(0, 0.5f)).Fitted();
        plate.eventDueTime = UiKit.Label("Due", eventPart, new Vector2(1, 0.5f), new Vector2(140, 36), Vector2.Zero, "", 24, UiPalette.Accent, TextAnchor.MiddleRight, new Vector2(1, 0.5f));
        return go;
    }
}
