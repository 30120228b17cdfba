using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Game.Ui.Kit;
using System.Numerics;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// A city's pin on the globe: its lock state, its flag, the tap target and the camera poses for
/// flying down to it. Its label sits on the interface over the pin and follows it as the globe
/// turns, fading out as the pin goes round the back.
/// </summary>
public class PlanetCity : GameBehaviour
{
    /// <summary>Labels fade out between these values of how squarely the pin faces the camera.</summary>
    public const float LabelHiddenFacing = 0.05f, LabelShownFacing = 0.3f;
    /// <summary>Below this facing the pin stands behind the globe's rim: it is hidden rather than left sticking out beside the globe.</summary>
    public const float PinHiddenFacing = 0f;

    MeshRenderer[]? pinParts;

    /// <summary>Whether the pin's pole, head and flag are drawn (not while it is round the back of the globe).</summary>
    public bool PinShown { get; private set; } = true;

    public int cityId;
    public bool isEvent;
    public Sprite? citySprite;
    public SphereCollider? trigger;
    public MeshRenderer? flagImage;
    /// <summary>The sheet every pin's flag is drawn from; without one the flag's own texture goes on its material.</summary>
    public PinFlagSheet? flagSheet;
    /// <summary>The pin's head, coloured by the lock state.</summary>
    public MeshRenderer? indicator;
    public MeshRenderer? foot;
    public Material? openMaterial, unlockMaterial, lockedMaterial, eventMaterial;
    public Image? lockImage;
    public Sprite? lockSprite, unlockSprite;
    public Text? nameText;
    public Text? countdownText;
    /// <summary>The label on the interface that follows the pin.</summary>
    public RectTransform? canvasTransform;
    public CanvasGroup? labelGroup;
    /// <summary>The planet's Euler angles that bring this city in front of the camera.</summary>
    public Vector3 rotation;
    /// <summary>The camera's close-up pose, relative to the pin.</summary>
    public Vector3 focusPosition, focusRotation;
    /// <summary>Where on the globe the pin stands, as a direction from the planet's centre.</summary>
    public Vector3 direction;
    public bool isLocked, canBeUnlocked;
    /// <summary>The label hangs under the pin's foot instead of over its head.</summary>
    public bool labelBelow;

    public Contest? Contest { get; private set; }
    public CityData? Data { get; private set; }

    /// <summary>Places the pin on the globe at <paramref name="direction"/>, <paramref name="height"/> from the centre, with its camera poses.</summary>
    public void Place(Vector3 direction, float height)
    {
        this.direction = Vector3.Normalize(direction);
        transform.localPosition = this.direction * height;
        transform.localRotation = GlobeDirection.Standing(this.direction);
        rotation = Rotation.ToEuler(GlobeDirection.FacingCamera(this.direction));
        // Above the pin, a little to the south and east, looking down at a point east of the pin
        // with north up: the pin sits left of the middle, clear of the dialog on the right.
        focusPosition = new Vector3(1.5f, 5.6f, -3.4f);
        var target = new Vector3(1.5f, PlanetPinModel.PoleHeight * 0.6f, 0f);
        focusRotation = Rotation.ToEuler(Rotation.LookRotation(target - focusPosition, Vector3.UnitZ));
    }

    /// <summary>A regular city's marker: the lock badge only while locked, taps only when it may be chosen.</summary>
    public void Init(CityData data, bool locked, bool canBeUnlocked)
    {
        Data = data;
        isLocked = locked;
        this.canBeUnlocked = canBeUnlocked;
        Contest = null;
        WriteName(data.DisplayName(Session.Words));
        ShowFlag(data);
        citySprite = data.background;
        if (countdownText != null) countdownText.gameObject.SetActive(false);
        ShowBadge(locked, canBeUnlocked ? unlockSprite : lockSprite);
        SetActive(!locked || canBeUnlocked);
        Paint(!locked ? openMaterial : canBeUnlocked ? unlockMaterial : lockedMaterial);
    }

    /// <summary>An event city's marker, led by its contest's ticks.</summary>
    public void InitContest(CityData data, Contest contest)
    {
        Data = data;
        Unsubscribe();
        Contest = contest;
        WriteName(contest.name.Length > 0 ? contest.name : data.DisplayName(Session.Words));
        ShowFlag(data);
        citySprite = data.background;
        if (countdownText != null) countdownText.gameObject.SetActive(true);
        Paint(eventMaterial);
        ApplyContestState(contest.CurrentState, tick: false);
        WriteCountdown(contest.TimeSpan);
        contest.Tick += UpdateContest;
    }

    public void UpdateContest(TimeSpan timeSpan, Contest.State state)
    {
        WriteCountdown(timeSpan);
        ApplyContestState(state, tick: true);
    }

    void WriteCountdown(TimeSpan span)
    {
        // With days to go the clock alone would read as hours: the pin says what the plate says.
        if (countdownText != null) countdownText.text = UIController.CountdownText(Session.Words, span);
    }

    void ApplyContestState(Contest.State state, bool tick)
    {
        switch (state)
        {
            case Contest.State.Started:
                isLocked = !(Contest?.userEntered ?? false);
                canBeUnlocked = true;
                ShowBadge(isLocked, unlockSprite);
                SetActive(true);
                break;
            case Contest.State.Appeared:
                isLocked = true;
                canBeUnlocked = false;
                ShowBadge(true, lockSprite);
                SetActive(false);
                break;
            case Contest.State.Ended when tick:
                isLocked = true;
                canBeUnlocked = false;
                ShowBadge(false, null);
                SetActive(false);
                if (canvasTransform != null) canvasTransform.gameObject.SetActive(false);
                break;
            default:
                isLocked = false;
                canBeUnlocked = true;
                ShowBadge(false, null);
                SetActive(true);
                break;
        }
    }

    /// <summary>Writes the label's name and fits its pill around it, with room for the badge.</summary>
    void WriteName(string name)
    {
        if (nameText == null) return;
        nameText.text = name;
        if (nameText.transform.parent is RectTransform pill)
            pill.sizeDelta = pill.sizeDelta with { X = nameText.preferredWidth + 92f };
    }

    void ShowFlag(CityData data)
    {
        if (flagImage == null) return;
        if (flagSheet != null) flagImage.mesh = flagSheet.MeshFor(data.flag?.texture);
        else if (flagImage.material != null) flagImage.material.mainTexture = data.flag?.texture;
    }

    void ShowBadge(bool shown, Sprite? sprite)
    {
        if (lockImage == null) return;
        lockImage.gameObject.SetActive(shown && sprite != null);
        if (sprite != null) lockImage.sprite = sprite;
        lockImage.color = sprite == unlockSprite ? UiPalette.Go : UiPalette.TextMuted;
    }

    void Paint(Material? material)
    {
        if (material == null) return;
        if (indicator != null) indicator.material = material;
        if (foot != null) foot.material = material;
    }

    /// <summary>What a tap on the pin or its plate does (see the map's rules for locked and event cities).</summary>
    public void GetClicked()
    {
        if (isLocked && !canBeUnlocked) return;
        var camera = CameraPlanetController.In(Loop);
        if (isLocked && !isEvent)
        {
            camera?.MoveToCity(this);
            Unlock();
            return;
        }
        if (isLocked && isEvent && Contest is { userEntered: false } contest && Data != null)
        {
            Session.Saves.ResetEventCity(contest, Data);
            Session.Saves.EnterEvent(contest);
            PlanetUIController.InitDataUI();
        }
        camera?.MoveToCity(this);
    }

    /// <summary>Opens the city for good: the save records it and the map is rebuilt.</summary>
    public void Unlock()
    {
        isLocked = false;
        canBeUnlocked = false;
        ShowBadge(false, null);
        var save = Session.Saves.GameSave;
        if (save != null && cityId < save.cities.Length) save.cities[cityId].isEnabled = true;
        Session.Saves.SaveGame();
        PlanetUIController.InitDataUI();
    }

    /// <summary>Whether taps on the globe reach this pin.</summary>
    public void SetActive(bool value)
    {
        if (trigger != null) trigger.enabled = value;
    }

    /// <summary>Turns the camera to the city.</summary>
    public void ChangeScene() => CameraPlanetController.In(Loop)?.MoveToCity(this);

    public void Unsubscribe()
    {
        if (Contest != null) Contest.Tick -= UpdateContest;
    }

    protected override void OnEnable() => canvasTransform?.gameObject.SetActive(true);

    protected override void OnDisable()
    {
        if (canvasTransform != null && !canvasTransform.IsDestroyed) canvasTransform.gameObject.SetActive(false);
    }

    protected override void OnDestroy() => Unsubscribe();

    public override void LateUpdate()
    {
        FaceCamera();
        HideRoundTheBack();
        FollowWithLabel();
    }

    void HideRoundTheBack()
    {
        var camera = Camera.main;
        if (camera == null) return;
        var toCamera = Vector3.Normalize(camera.transform.position - transform.position);
        bool shown = Vector3.Dot(transform.up, toCamera) >= PinHiddenFacing;
        if (shown == PinShown) return;
        PinShown = shown;
        pinParts ??= gameObject.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var part in pinParts) part.enabled = shown;
    }

    /// <summary>The flag turns to the camera about the pole's top, so it reads from any side of the globe.</summary>
    void FaceCamera()
    {
        if (flagImage == null) return;
        var camera = Camera.main;
        if (camera == null) return;
        flagImage.transform.rotation = Rotation.LookRotation(CameraPlanetController.Forward, camera.transform.up);
    }

    /// <summary>Puts the label over the pin's head on screen, faded by how far round the globe the pin is.</summary>
    void FollowWithLabel()
    {
        if (canvasTransform == null || !canvasTransform.gameObject.activeInHierarchy) return;
        var camera = Camera.main;
        if (camera == null) return;
        var top = labelBelow ? transform.TransformPoint(new Vector3(0f, -0.05f, 0f)) : transform.TransformPoint(new Vector3(0f, PlanetPinModel.PoleHeight + PlanetPinModel.HeadRadius * 2f, 0f));
        var up = transform.up;
        var toCamera = Vector3.Normalize(camera.transform.position - transform.position);
        float facing = Vector3.Dot(up, toCamera);
        var screen = camera.WorldToScreenPoint(top);
        float alpha = screen.Z <= 0f ? 0f : Mathf.Clamp01((facing - LabelHiddenFacing) / (LabelShownFacing - LabelHiddenFacing));
        if (labelGroup != null) labelGroup.alpha = alpha;
        var canvas = canvasTransform.GetComponentInParent<Canvas>();
        float scale = canvas?.scaleFactor ?? 1f;
        // Labels stay on the screen, however close to its edge the pin has turned.
        var size = canvasTransform.sizeDelta;
        float width = Screen.width / scale, height = Screen.height / scale;
        float x = Mathf.Clamp(screen.X / scale, size.X / 2f, MathF.Max(size.X / 2f, width - size.X / 2f));
        float y = Mathf.Clamp(screen.Y / scale, labelBelow ? 0f : size.Y, MathF.Max(size.Y, height - (labelBelow ? size.Y * 1.35f : 0f)));
        canvasTransform.anchoredPosition = new Vector2(x, -y);
    }
}
