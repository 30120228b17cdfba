namespace Glintwhistle.Engine;

/// <summary>
/// A one-line text entry. A press focuses it; while focused it takes the characters typed this
/// frame (<see cref="Input.inputString"/>), Backspace deletes the last one, Enter submits
/// (<see cref="onSubmit"/>, then <see cref="onEndEdit"/>) and Escape puts back the text it had
/// when focused and ends the edit, using up the back key for that frame. Pressing anywhere else
/// also ends the edit. Typing goes at the end; there is no cursor to move.
/// <para>
/// <see cref="textComponent"/> shows the text (as <see cref="asteriskChar"/> for passwords) with a
/// blinking caret while focused; <see cref="placeholder"/> shows while the text is empty.
/// </para>
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler
{
    public enum ContentType { Standard, Password, IntegerNumber, DecimalNumber, EmailAddress }

    string value = "";
    string textAtFocus = "";
    int limit;
    ContentType content;
    bool focused;
    float focusTime;
    // What the label shows; rebuilt only when the text or the caret changes.
    string shown = "", shownWithCaret = "|";
    bool shownStale = true;

    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();
    public UiEvent<string> onSubmit { get; } = new();

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    public char asteriskChar { get; set; } = '\u2022';
    /// <summary>Seconds of one caret on-off cycle.</summary>
    public float caretBlinkPeriod { get; set; } = 1f;

    public bool isFocused => focused;

    public string text { get => value; set => SetText(value, notify: true); }

    public void SetTextWithoutNotify(string text) => SetText(text, notify: false);

    /// <summary>The most characters the field holds; 0 for no limit. Lowering it shortens the text.</summary>
    public int characterLimit
    {
        get => limit;
        set { limit = Math.Max(0, value); SetText(this.value, notify: true); }
    }

    public ContentType contentType
    {
        get => content;
        set { content = value; SetText(this.value, notify: true); }
    }

    /// <summary>Gives the field keyboard focus, as a press on it would.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var events = EventSystem.Ensure();
        if (events.currentSelectedGameObject == gameObject) Focus();
        else events.SetSelectedGameObject(gameObject);
    }

    /// <summary>Ends the edit: the field loses focus and <see cref="onEndEdit"/> hears the text.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        shownStale = true;
        Refresh();
        var events = EventSystem.current;
        if (events != null && events.currentSelectedGameObject == gameObject) events.SetSelectedGameObject(null);
        onEndEdit.Invoke(value);
    }

    public override void OnSelect(BaseEventData eventData) => Focus();
    public override void OnDeselect(BaseEventData eventData) => DeactivateInputField();

    void Focus()
    {
        if (focused || !IsInteractable()) return;
        focused = true;
        textAtFocus = value;
        focusTime = Time.unscaledTime;
        shownStale = true;
        Refresh();
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            eventData.eventSystem.ConsumeBack();
            SetText(textAtFocus, notify: true);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Enter))
        {
            onSubmit.Invoke(value);
            DeactivateInputField();
            return;
        }

        var edited = value;
        if (Input.GetKeyDown(KeyCode.Backspace) && edited.Length > 0) edited = edited[..^1];
        var typed = Input.inputString;
        if (typed.Count > 0)
        {
            var sb = new System.Text.StringBuilder(edited);
            foreach (var ch in typed)
            {
                if (limit > 0 && sb.Length >= limit) break;
                if (Accepts(sb, ch)) sb.Append(ch);
            }
            edited = sb.ToString();
        }
        if (edited != value) SetText(edited, notify: true);
        eventData.Use();
    }

    bool Accepts(System.Text.StringBuilder sofar, char ch)
    {
        if (char.IsControl(ch)) return false;
        switch (content)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(ch) || (ch == '-' && sofar.Length == 0);
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch)) return true;
                if (ch == '-') return sofar.Length == 0;
                return ch == '.' && !Contains(sofar, '.');
            case ContentType.EmailAddress:
                return !char.IsWhiteSpace(ch);
            default:
                return true;
        }
    }

    static bool Contains(System.Text.StringBuilder sb, char ch)
    {
        for (int i = 0; i < sb.Length; i++) if (sb[i] == ch) return true;
        return false;
    }

    void SetText(string? text, bool notify)
    {
        text ??= "";
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (limit > 0 && sb.Length >= limit) break;
            if (Accepts(sb, ch)) sb.Append(ch);
        }
        var clean = sb.ToString();
        if (clean == value) return;
        value = clean;
        shownStale = true;
        Refresh();
        if (notify) onValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        shownStale = true;
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A hidden field stops taking keys; its text stays as typed.
        focused = false;
        shownStale = true;
        Refresh();
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        Refresh();
    }

    void Refresh()
    {
        if (shownStale)
        {
            shown = content == ContentType.Password ? new string(asteriskChar, value.Length) : value;
            shownWithCaret = shown + "|";
            shownStale = false;
        }
        if (placeholder != null) placeholder.enabled = value.Length == 0;
        if (textComponent == null) return;
        bool caretOn = focused && (caretBlinkPeriod <= 0f || (Time.unscaledTime - focusTime) % caretBlinkPeriod < caretBlinkPeriod / 2f);
        textComponent.text = caretOn ? shownWithCaret : shown;
    }
}
