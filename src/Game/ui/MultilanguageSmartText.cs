using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// Keeps its text widget in the language in use: filled when enabled if the language changed
/// meanwhile, and again on every change while enabled. The text shrinks to fit its box (never
/// below <see cref="MinFitRatio"/> of its size) instead of overflowing it, and breaks only
/// between words. <see cref="textProcessor"/> turns the word into what is shown, for texts with
/// values in them: <c>MultilanguageSmartText.Attach(label, "upgrade_level", w => string.Format(w, level))</c>.
/// </summary>
public sealed class MultilanguageSmartText : GameBehaviour
{
    /// <summary>The smallest a fitted text gets, as a share of its own size.</summary>
    public const float MinFitRatio = 0.4f;

    [MultilanguageWord] public string key = "";
    [MultilanguageFont] public string font = "";
    public List<MultilanguageFontSizeOverride> fontSizeOverrides = new();
    public Func<string, string>? textProcessor;
    public ProjectLanguages initedLanguage = ProjectLanguages.Unknown;
    public int defaultFontSize;

    Text? widget;
    bool listening;

    /// <summary>The widget this keeps filled.</summary>
    public Text? Widget => widget;

    /// <summary>Puts <paramref name="label"/> under <paramref name="key"/>'s word from now on and fills it at once.</summary>
    public static MultilanguageSmartText Attach(Text label, string key, Func<string, string>? textProcessor = null)
    {
        ArgumentNullException.ThrowIfNull(label);
        var smart = label.gameObject.GetComponent<MultilanguageSmartText>() ?? label.gameObject.AddComponent<MultilanguageSmartText>();
        smart.key = key;
        smart.textProcessor = textProcessor;
        smart.Fill();
        return smart;
    }

    protected override void Awake() => Remember();

    void Remember()
    {
        if (widget != null) return;
        widget = GetComponent<Text>();
        if (widget != null && defaultFontSize <= 0) defaultFontSize = widget.fontSize;
    }

    protected override void OnEnable()
    {
        if (initedLanguage != Session.Words.CurrentLanguage) Fill();
        if (!listening) { Session.Words.LanguageChanged += Fill; listening = true; }
    }

    protected override void OnDisable()
    {
        if (listening) { Session.Words.LanguageChanged -= Fill; listening = false; }
    }

    protected override void OnDestroy() => OnDisable();

    /// <summary>Writes the word of <see cref="key"/> (through <see cref="textProcessor"/>) into the widget in the language in use.</summary>
    public void Fill()
    {
        Remember();
        if (widget == null) return;
        var word = Session.Words.Get(key);
        widget.text = textProcessor != null ? textProcessor(word) : word;
        ApplyFont(widget, font);
        initedLanguage = Session.Words.CurrentLanguage;
        int size = fontSizeOverrides.FirstOrDefault(o => o.language == initedLanguage)?.fontSize ?? defaultFontSize;
        FitIntoBox(widget, size);
    }

    /// <summary>The named font of the language in use on <paramref name="widget"/>; an empty name leaves the interface font.</summary>
    internal static void ApplyFont(Text widget, string font)
    {
        if (string.IsNullOrEmpty(font)) return;
        var words = widget.Session.Words;
        var loaded = words.GetFont(font);
        if (loaded != null) widget.font = loaded;
        else Log.Warning($"[Multilanguage]: no font \"{font}\" in {Multilanguage.NameOf(words.CurrentLanguage)}; the text keeps its font");
    }

    /// <summary>Size <paramref name="size"/> where the text fits, smaller where it does not.</summary>
    internal static void FitIntoBox(Text widget, int size)
    {
        size = Math.Max(1, size);
        widget.fontSize = size;
        widget.resizeTextForBestFit = true;
        widget.resizeTextMaxSize = size;
        widget.resizeTextMinSize = Math.Max(1, (int)MathF.Round(size * MinFitRatio));
    }
}
