/*
 * Each InitWord call looks up the word, passes it through the optional processor, then applies the
 * font and the fitted size; a language change shows only after another call.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;

namespace Glintwhistle.Game.Ui;

/// <summary>Fills its text widget with whichever key code hands it (<see cref="InitWord"/>), in the language in use, shrunk to fit.</summary>
public sealed class MultilanguageTextProperties : GameBehaviour
{
    [MultilanguageFont] public string font = "";
    public List<MultilanguageFontSizeOverride> fontSizeOverrides = new();
    public Func<string, string>? textProcessor;
    public bool inited;
    public int defaultFontSize;

    Text? widget;

    public void InitWord(string key)
    {
        // Runs once, because FitIntoBox later overwrites the widget's fontSize and a second read
        // could take an override's size as the default.
        if (!inited)
        {
            widget = GetComponent<Text>();
            if (widget != null) defaultFontSize = widget.fontSize;
            inited = true;
        }
        if (widget == null) return;
        var word = Session.Words.Get(key);
        widget.text = textProcessor != null ? textProcessor(word) : word;
        MultilanguageSmartText.ApplyFont(widget, font);
        var language = Session.Words.CurrentLanguage;
        // The first matching override wins: with 30 against a default of 40, the text starts at 30
        // and may shrink to 12.
        int size = fontSizeOverrides.FirstOrDefault(o => o.language == language)?.fontSize ?? defaultFontSize;
        MultilanguageSmartText.FitIntoBox(widget, size);
    }
}
