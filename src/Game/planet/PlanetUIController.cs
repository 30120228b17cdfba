/*
 * Awake prepares a pool of plates, then runs InitUI at once or hands it to the loading screen.
 * InitUI can be called again at any time: it returns every plate, refills the plates and pins from
 * catalogue, save and contests, and respects a dialog that is already up. A pressed plate goes
 * through ClickedOnCity to its pin; ShowCityDialog or ShowEventDialog then records the chosen pin,
 * switches the list off and slides it away. From there ReturnToMap undoes those steps, or LoadCity
 * leaves for the city's scene. The flags dialogOpen, eventDialogShown and loadingCity tie these
 * paths together, and delayed steps check dialogOpen again before acting.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// The planet map: builds the pins and the side list of plates from the catalogue, the save and
/// the running contests, decides which cities are open, opens the city dialog when the camera
/// has turned to a city, and enters the chosen city behind the loading screen. It also
/// publishes the catalogue to the save logic while the map is loaded.
/// </summary>
public class PlanetUIController : SceneSingleton<PlanetUIController>, ISignInPanelHost
{
    public const float HolderHiddenX = -800f;
    /// <summary>
    /// Also the wait in WakeMapLater, so the buttons come back when the list has finished sliding
    /// in. A separate value for either would let plates be pressed while still moving, or leave
    /// them dead after they arrive.
    /// </summary>
    public const float HolderSlideSeconds = 1f;
    public const float BlockerAlpha = 0.45f;
    public const float BlockerFadeSeconds = 0.5f;
    public const float HintSlideSeconds = 0.5f;
    public static readonly Vector2 HintHiddenPosition = new(0f, -200f);
    public const float PlateSpacing = 12f;
    public const string PlatePoolName = "CityUI";

    public CameraPlanetController? cameraController;
    public Text? fps, minFps;
    public CitiesDatabase? citiesDatabase;
    public CanvasGroup? cityDialog;
    public RectTransform? cityDialogTransform;
    public Image? cityImage;
    public Image? touchBlocker;
    public Vector2 startCityDialogPosition = new(900f, 0f), endCityDialogPosition = new(-60f, 0f);
    public float startCityDialogAlpha, endCityDialogAlpha = 1f;
    /// <summary>
    /// Both delays count from the opening of the dialog. With these defaults the fade ends after
    /// 0.7 + 0.45 = 1.15 s and the slide after 0.7 + 0.55 = 1.25 s. Closing uses the durations
    /// without the delays.
    /// </summary>
    public float fadeDelay = 0.7f, movementDelay = 0.7f;
    public float fadeDuration = 0.45f, movementDuration = 0.55f;
    public Ease fadeInEasing = Ease.SineOut, movementInEasing = Ease.BackOut, fadeOutEasing = Ease.SineIn, movementOutEasing = Ease.SineIn;
    /// <summary>
    /// Position is meaning here: InitUI gives pin i the catalogue's city i, and ClickedOnCity uses
    /// a city id as the index. The pins must therefore stand in catalogue order.
    /// </summary>
    public List<PlanetCity> cities = new();
    /// <summary>
    /// Indexed by a contest's cityId, in the same order as the catalogue's eventCities.
    /// </summary>
    public List<PlanetCity> eventCities = new();
    public RectTransform? hint;
    public Text? hintText;
    public Image? cityBackground;
    /// <summary>The city dialog's texts: name, what is open, money.</summary>
    public Text? dialogNameText, dialogProgressText, dialogMoneyText;
    public Pool? cityUIPool;
    public RectTransform? citiesHolder;
    /// <summary>Where the plates are laid out, inside the holder; the holder itself when none is set.</summary>
    public RectTransform? platesContainer;
    public List<CityPlateUI> citiesUI = new();
    public PlanetCity? selectedCity;

    /// <summary>
    /// Set when either dialog opens and cleared first thing on closing. Delayed calls read it to
    /// learn whether the dialog they were started for, or a newer one, is still up.
    /// </summary>
    bool dialogOpen;
    /// <summary>
    /// True only when the event's own dialog was opened, so that HideCityDialog knows the city
    /// dialog has nothing to animate.
    /// </summary>
    bool eventDialogShown;
    /// <summary>
    /// Set once a city load has begun and not cleared in this class: it stops a second load and
    /// makes ReturnToMap do nothing.
    /// </summary>
    bool loadingCity;

    /// <summary>
    /// A destroyed map counts as no map, so callers get null rather than the catalogue of a map
    /// that is gone.
    /// </summary>
    public static CitiesDatabase? CitiesDatabase => instance is { IsDestroyed: false } map ? map.citiesDatabase : null;
    /// <summary>
    /// Without a map each call gives a new empty list, so callers can loop over it without a null
    /// check, but anything added to it is lost.
    /// </summary>
    public static List<PlanetCity> Cities => instance?.cities ?? new List<PlanetCity>();
    public static List<PlanetCity> EventCities => instance?.eventCities ?? new List<PlanetCity>();
    public static RectTransform? Hint => instance?.hint;
    public static Text? HintText => instance?.hintText;
    public static Image? CityBackground => instance?.cityBackground;

    /// <summary>True while the city dialog (or the event's) is up.</summary>
    public bool IsDialogOpen => dialogOpen;
    /// <summary>The city's dialog is open, faded in and slid all the way in, so its buttons are where they are drawn.</summary>
    public bool IsDialogInPlace => dialogOpen && cityDialog != null && cityDialogTransform != null && cityDialog.gameObject.activeInHierarchy
        && cityDialog.alpha >= endCityDialogAlpha - 0.01f && Vector2.Distance(cityDialogTransform.anchoredPosition, endCityDialogPosition) < 0.5f;
    /// <summary>
    /// Stays true while the hint slides out, because GotItButton switches the object off only when
    /// the slide ends.
    /// </summary>
    public bool IsHintShown => hint != null && hint.gameObject.activeSelf;

    protected override void Awake()
    {
        // Must come before the pool is made, since the pool is given this container for its
        // plates.
        platesContainer ??= citiesHolder;
        if (platesContainer != null)
        {
            cityUIPool = new Pool(new PoolSettings(PlatePoolName, CityPlateUI.Build, 5, willGrow: true, platesContainer));
            cityUIPool.Init();
        }
        if (minFps != null) minFps.text = "100";
        // Without a map on screen there is nothing to wait for: only the first map after launch
        // stands behind the loading screen, every later one builds at once.
        var launch = this.Session.Launch;
        if (launch.MapsMade != 0 || PlanetLoadingScreenBehavior.In(Loop) == null) InitUI();
        else PlanetLoadingScreenBehavior.StartInitialLoadingScreen(InitUI);
        // Counted after the test above, so the first map still reads 0. The count lives with the
        // session, not with this map.
        launch.MapsMade++;
    }

    protected override void OnDisable() => this.Session.Saves.SaveGame();

    protected override void OnDestroy()
    {
        // LoadCity may have unsubscribed these already, so Unsubscribe has to bear being called
        // twice.
        foreach (var c in cities.Concat(eventCities)) if (!c.IsDestroyed) c.Unsubscribe();
        foreach (var p in citiesUI) if (!p.IsDestroyed) p.Unsubscribe();
    }

    /// <summary>
    /// Lets code without a reference to the map ask for a rebuild, as the contest watcher does
    /// after adding a contest.
    /// </summary>
    public static void InitDataUI() => instance?.InitUI();

    /// <summary>After a change of account the map shows the new save's cities.</summary>
    public void RebuildMap() => InitUI();

    /// <summary>Rebuilds every plate and pin from the save and the contests available now.</summary>
    public void InitUI()
    {
        // Every plate goes back before new ones are taken; otherwise the previous build's plates
        // would stay on show beside the new ones.
        cityUIPool?.ReturnToPoolEverything();
        citiesUI = new List<CityPlateUI>();
        var catalogue = citiesDatabase ?? this.Session.Saves.Catalogue;
        // May be null. RecordOf then finds no record, so every city shows as locked and only the
        // first can be unlocked.
        var save = this.Session.Saves.GameSave;
        for (int i = 0; i < catalogue.cities.Count; i++)
        {
            var data = catalogue.cities[i];
            var record = RecordOf(save, data.id);
            bool isEnabled = record?.isEnabled ?? false;
            // A city can be unlocked when it is first in the catalogue, open already, or when the
            // city with the id just below has at least 8 pedestals. City 3 looks only at record 2:
            // 7 pedestals there are not enough, 8 are. A missing record counts as 0.
            bool canBeUnlocked = i == 0 || isEnabled || (RecordOf(save, data.id - 1)?.pedestalsEnabled ?? 0) > 7;
            var plate = TakePlate();
            plate?.Init(data, isEnabled);
            // A city beyond the last pin still gets its plate, and a pin still gets its city when
            // no plate could be had.
            if (i < cities.Count) cities[i].Init(data, !isEnabled, canBeUnlocked);
            if (plate != null) citiesUI.Add(plate);
        }
        var contests = this.Session.Saves.GetAvailableEvents();
        // All markers go dark first, so one whose contest is no longer offered does not linger
        // from an earlier build.
        foreach (var marker in eventCities) marker.gameObject.SetActive(false);
        foreach (var contest in contests)
        {
            contest.Unsubscribe();
            // The id has to fit both the catalogue and the markers. With 3 event cities but 2
            // markers, id 2 is refused; the contest is skipped with a warning and the rest still
            // appear.
            if (contest.cityId < 0 || contest.cityId >= catalogue.eventCities.Count || contest.cityId >= eventCities.Count)
            {
                Log.Warning($"[WorldMap] the contest '{contest.id}' names event city {contest.cityId}, which the map does not have");
                continue;
            }
            var entry = catalogue.eventCities[contest.cityId];
            var plate = TakePlate();
            plate?.InitEvent(entry, contest);
            var marker = eventCities[contest.cityId];
            marker.gameObject.SetActive(true);
            marker.InitContest(entry, contest);
            if (plate != null) citiesUI.Add(plate);
        }
        // Waits for both loops, because the spacing depends on the total number of city and
        // contest plates.
        LayOutPlates();
        ReportStartTime();
        // A rebuild while a dialog is up (a city was just unlocked) keeps the list and the chosen pin switched off.
        if (dialogOpen)
        {
            foreach (var p in citiesUI) p.DisableButton();
            selectedCity?.SetActive(false);
        }
    }

    /// <summary>Says once per run how long the player waited from launch to a map that answers.</summary>
    void ReportStartTime()
    {
        if (ThisGame.reportedStart) return;
        ThisGame.reportedStart = true;
        // The process start is given in local time, so it is turned into UTC before the
        // subtraction; mixing the two would add the time zone's offset.
        double seconds = (DateTime.UtcNow - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
        Log.Info($"[WorldMap] ready {seconds:0.00} s after the game started");
    }

    /// <summary>
    /// Gives null when there is no pool, no object to be had or no plate component on it; InitUI
    /// then carries on without that plate.
    /// </summary>
    CityPlateUI? TakePlate() => cityUIPool?.GetPooledObject()?.GetComponent<CityPlateUI>();

    void LayOutPlates()
    {
        float step = CityPlateUI.Size.Y + PlateSpacing;
        if (platesContainer != null && citiesUI.Count > 0)
        {
            // Many cities squeeze together rather than run off the screen.
            float room = platesContainer.rect.height;
            // Suppose plates 100 high, so a step of 112, and 600 of room. Five plates need 560 and
            // keep 112; eight would need 896 and get 600 / 8 = 75; twelve would get 50, but the
            // floor of 0.6 plate heights holds them at 60. A room of 0 leaves the step alone.
            if (room > 0 && step * citiesUI.Count > room) step = MathF.Max(CityPlateUI.Size.Y * 0.6f, room / citiesUI.Count);
        }
        for (int i = 0; i < citiesUI.Count; i++)
        {
            var r = citiesUI[i].rectTransform;
            if (r == null) continue;
            // Pooled plates come back in no promised order, so each is moved last in turn to make
            // the sibling order follow the list.
            r.SetAsLastSibling();
            r.anchoredPosition = new Vector2(0f, -i * step);
        }
    }

    /// <summary>
    /// The id is used directly as the index into the save's cities. No save, or an id out of range
    /// such as the -1 that InitUI asks for below city 0, gives null.
    /// </summary>
    static CitySave? RecordOf(GameSave? save, int id) => save != null && id >= 0 && id < save.cities.Length ? save.cities[id] : null;

    /// <summary>A plate was pressed: show its background, choose its pin, close the hint.</summary>
    public static void ClickedOnCity(int cityId, bool isEvent, Sprite? backgroundSprite)
    {
        var map = instance;
        if (map == null) return;
        if (map.cityBackground != null) map.cityBackground.sprite = backgroundSprite;
        // City and event ids both count from 0, so the flag must pick the list before the id means
        // anything.
        var list = isEvent ? map.eventCities : map.cities;
        if (cityId >= 0 && cityId < list.Count) list[cityId].GetClicked();
        if (map.IsHintShown) map.GotItButton();
    }

    public static void SetBackground(PlanetCity city)
    {
        var map = instance;
        if (map?.cityBackground == null || city == null) return;
        map.cityBackground.sprite = BackgroundOf(map, city);
    }

    /// <summary>
    /// Uses the same catalogue choice as InitUI. An id outside the list gives null, which callers
    /// write to the image as it is.
    /// </summary>
    static Sprite? BackgroundOf(PlanetUIController map, PlanetCity city)
    {
        var catalogue = map.citiesDatabase ?? map.Session.Saves.Catalogue;
        var list = city.isEvent ? catalogue.eventCities : catalogue.cities;
        return city.cityId >= 0 && city.cityId < list.Count ? list[city.cityId].background : null;
    }

    public void ShowCityDialog(PlanetCity city) => OpenDialog(city, asEvent: false);

    /// <summary>An event city's own dialog; the city dialog stands in on a map built without one.</summary>
    public void ShowEventDialog(PlanetCity city)
    {
        if (EventDialogBehavior.In(Loop) == null)
        {
            OpenDialog(city, asEvent: true);
            return;
        }
        selectedCity = city;
        dialogOpen = true;
        // Set before anything can close the dialog, since HideCityDialog chooses what to animate
        // by it.
        eventDialogShown = true;
        city.SetActive(false);
        if (cityBackground != null) cityBackground.sprite = BackgroundOf(this, city);
        foreach (var p in citiesUI) p.DisableButton();
        SlideHolder(HolderHiddenX);
        // The player may go back during the delay, so dialogOpen is tested when the call fires;
        // without that the blocker would cover a map already in use.
        Tween.DelayedCall(fadeDelay, () => { if (!IsDestroyed && dialogOpen) EnableBlocker(); }).SetTarget(this);
        EventDialogBehavior.ShowDialog(city);
    }

    void OpenDialog(PlanetCity city, bool asEvent)
    {
        selectedCity = city;
        dialogOpen = true;
        // The catalogue's flag comes first; the pin's own sprite stands in when there is no data
        // or no flag.
        if (cityImage != null) cityImage.sprite = city.Data?.flag ?? city.citySprite;
        city.SetActive(false);
        if (cityBackground != null) cityBackground.sprite = BackgroundOf(this, city);
        foreach (var p in citiesUI) p.DisableButton();
        WriteDialog(city, asEvent);
        if (cityDialog != null && cityDialogTransform != null)
        {
            cityDialog.gameObject.SetActive(true);
            // Placed at its start values straight away, so it is not seen at its old place while
            // the coroutines wait.
            cityDialog.alpha = startCityDialogAlpha;
            cityDialogTransform.anchoredPosition = startCityDialogPosition;
            StartCoroutine(FadeDialogIn());
            StartCoroutine(SlideDialogIn());
        }
        SlideHolder(HolderHiddenX);
        Tween.DelayedCall(fadeDelay, () => { if (!IsDestroyed && dialogOpen) EnableBlocker(); }).SetTarget(this);
    }

    void WriteDialog(PlanetCity city, bool asEvent)
    {
        var data = city.Data;
        if (asEvent && city.Contest != null)
        {
            Write(dialogNameText, city.Contest.name.Length > 0 ? city.Contest.name : data?.DisplayName(this.Session.Words) ?? "");
            // The same time span serves both texts: once the contest is finished it is shown as
            // the time left to collect the reward, before that as the time to the end.
            Write(dialogProgressText, this.Session.Words.Format(city.Contest.CurrentState == Contest.State.Finished ? "event_reward_expires_in" : "event_ends_in", UIController.CountdownText(this.Session.Words, city.Contest.TimeSpan)));
            var eventSave = this.Session.Saves.GameSave?.eventCities;
            Write(dialogMoneyText, eventSave != null && city.cityId < eventSave.Length ? UIController.DoubleToString(eventSave[city.cityId].money) : "");
            return;
        }
        Write(dialogNameText, data?.DisplayName(this.Session.Words) ?? "");
        var record = RecordOf(this.Session.Saves.GameSave, city.cityId);
        // Both lines are emptied so that the previous city's figures do not stay under this city's
        // name.
        if (record == null || data == null)
        {
            Write(dialogProgressText, "");
            Write(dialogMoneyText, "");
            return;
        }
        var c = CultureInfo.InvariantCulture;
        string progress = this.Session.Words.Format("map_city_progress", record.pedestalsEnabled.ToString(c), data.pedestalsAmount.ToString(c), record.repairPointsEnabled.ToString(c), data.repairsAmount.ToString(c));
        // A multiplier of 1 changes nothing, so it is mentioned only from 2 up.
        if (record.prestigeMultiplier > 1) progress += "   " + this.Session.Words.Format("map_city_multiplier", record.prestigeMultiplier.ToString(c));
        Write(dialogProgressText, progress);
        Write(dialogMoneyText, UIController.DoubleToString(record.money));
    }

    static void Write(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    IEnumerator FadeDialogIn()
    {
        yield return new WaitForSeconds(fadeDelay);
        if (cityDialog == null) yield break;
        // Set again after the wait, because a fade-out from a dialog closed just before may have
        // been moving the alpha meanwhile.
        cityDialog.alpha = startCityDialogAlpha;
        FadeDialog(endCityDialogAlpha, fadeDuration, fadeInEasing);
    }

    IEnumerator SlideDialogIn()
    {
        yield return new WaitForSeconds(movementDelay);
        if (cityDialogTransform == null) yield break;
        cityDialogTransform.anchoredPosition = startCityDialogPosition;
        UiTween.MoveAnchored(cityDialogTransform, endCityDialogPosition, movementDuration, movementInEasing);
    }

    /// <summary>
    /// Stops any fade still running on the group first, so that two never pull the alpha in
    /// different directions. Callers must have checked that cityDialog is set.
    /// </summary>
    void FadeDialog(float to, float seconds, Ease ease)
    {
        var group = cityDialog!;
        Tween.Kill(group);
        Tween.Fade(() => group.alpha, a => group.alpha = a, to, seconds).SetEase(ease).SetTarget(group);
    }

    public void HideCityDialog()
    {
        dialogOpen = false;
        // Cancels a fade or slide still waiting out its delay, which would otherwise bring the
        // dialog back after it was closed.
        StopAllCoroutines();
        // The event dialog slides itself away; the city dialog was never shown and stays out of sight.
        bool cityDialogShown = !eventDialogShown;
        eventDialogShown = false;
        if (cityDialog != null && cityDialogShown)
        {
            // Closing starts from the fully shown state even when the opening was cut short, so
            // the way out looks the same each time.
            cityDialog.alpha = endCityDialogAlpha;
            FadeDialog(startCityDialogAlpha, fadeDuration, fadeOutEasing);
        }
        if (cityDialogTransform != null && cityDialogShown)
        {
            cityDialogTransform.anchoredPosition = endCityDialogPosition;
            UiTween.MoveAnchored(cityDialogTransform, startCityDialogPosition, movementDuration, movementOutEasing);
        }
        SlideHolder(0f);
        DisableBlocker();
    }

    /// <summary>The dialog's back control: the camera flies out and the map comes back.</summary>
    public void ReturnToMap()
    {
        // Once a city is loading the way back is shut, so the camera and the list do not start
        // moving behind the loading screen.
        if (loadingCity) return;
        cameraController?.MoveAwayFromCity();
        HideCityDialog();
        WakeMapLater();
    }

    /// <summary>An event city's dialog closed. Event cities open the city dialog, so closing theirs is closing that one.</summary>
    public void HideEventDialog() => ReturnToMap();

    void WakeMapLater()
    {
        // Kept in a local because another city may be selected before the call fires.
        var city = selectedCity;
        Tween.DelayedCall(HolderSlideSeconds, () =>
        {
            if (IsDestroyed || dialogOpen) return;
            // A pin that is locked and cannot be unlocked yet stays off; one that is open, or
            // locked but ready to unlock, comes back.
            if (city != null && !city.IsDestroyed) city.SetActive(!city.isLocked || city.canBeUnlocked);
            foreach (var p in citiesUI) p.EnableButton();
        }).SetTarget(this);
    }

    /// <summary>The dialog's play button.</summary>
    public static void LoadCityScene() => instance?.LoadCity();

    public void LoadCity()
    {
        if (selectedCity?.Data == null || loadingCity) return;
        string scene = selectedCity.Data.sceneName;
        // Tested before loadingCity is set, so a refused city leaves the dialog and its back
        // control working.
        if (!this.Session.Loop.Scenes.HasScene(scene))
        {
            Log.Warning($"[WorldMap] the city scene '{scene}' is not in this build");
            return;
        }
        loadingCity = true;
        // Written before the load begins, so the contest is in place by the time the new scene
        // runs.
        this.Session.Saves.CurrentContest = selectedCity.Contest;
        foreach (var c in cities.Concat(eventCities)) c.Unsubscribe();
        foreach (var p in citiesUI) p.Unsubscribe();
        var operation = SceneLoader.LoadInBackground(scene);
        PlanetLoadingScreenBehavior.LoadScene(operation, 2f);
    }

    public void ShowHint(string text)
    {
        // A hint already up keeps its text; the new one is dropped, not queued.
        if (hint == null || IsHintShown) return;
        Write(hintText, text);
        hint.gameObject.SetActive(true);
        hint.anchoredPosition = HintHiddenPosition;
        UiTween.MoveAnchored(hint, Vector2.Zero, HintSlideSeconds, Ease.SineInOut);
    }

    public void GotItButton()
    {
        if (hint == null) return;
        var bubble = hint;
        // Switched off only after the slide, so the player sees it leave. The check covers a map
        // torn down within that half second.
        UiTween.MoveAnchored(bubble, HintHiddenPosition, HintSlideSeconds, Ease.SineInOut).OnComplete(() => { if (!bubble.IsDestroyed) bubble.gameObject.SetActive(false); });
    }

    public void EnableBlocker()
    {
        if (touchBlocker == null) return;
        touchBlocker.gameObject.SetActive(true);
        UiTween.Fade(touchBlocker, BlockerAlpha, BlockerFadeSeconds);
    }

    public void DisableBlocker()
    {
        if (touchBlocker == null) return;
        var blocker = touchBlocker;
        // The blocker stays active until it has faded out, then is switched off so that an
        // invisible image does not remain over the map.
        UiTween.Fade(blocker, 0f, BlockerFadeSeconds).OnComplete(() => { if (!blocker.IsDestroyed) blocker.gameObject.SetActive(false); });
    }

    public void HideCitiesUI() => SlideHolder(HolderHiddenX);

    public void ShowCitiesUI() => SlideHolder(0f);

    /// <summary>
    /// Moves the list sideways only: x is 0 when shown and HolderHiddenX when hidden, while y keeps
    /// its present value.
    /// </summary>
    void SlideHolder(float x)
    {
        if (citiesHolder == null) return;
        UiTween.MoveAnchored(citiesHolder, new Vector2(x, citiesHolder.anchoredPosition.Y), HolderSlideSeconds, Ease.SineInOut);
    }

    /// <summary>
    /// Held by the session so that a later map in the same game finds it again, and another game
    /// has its own.
    /// </summary>
    PlanetUIControllerState ThisGame => this.Session.Part<PlanetUIControllerState>();

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class PlanetUIControllerState
    {
        public bool reportedStart;
    }
}
