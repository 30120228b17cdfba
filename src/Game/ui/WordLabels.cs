using Glintwhistle.Engine;
using Glintwhistle.Game.Language;

namespace Glintwhistle.Game.Ui;

/// <summary>
/// Short forms for the two kinds of label a dialog has: one that shows a word of the word tables
/// and follows a change of language, and one that code fills with words and values itself. Both
/// shrink to fit their box instead of spilling over it.
/// </summary>
public static class WordLabels
{
    /// <summary>Keeps <paramref name="label"/> on <paramref name="key"/>'s word (through <paramref name="textProcessor"/> when given).</summary>
    public static Text Word(this Text label, string key, Func<string, string>? textProcessor = null)
    {
        MultilanguageSmartText.Attach(label, key, textProcessor);
        return label;
    }

    /// <summary>Lets a label that code fills shrink to fit its box, from its own size down.</summary>
    public static Text Fitted(this Text label)
    {
        MultilanguageSmartText.FitIntoBox(label, label.fontSize);
        return label;
    }
}
