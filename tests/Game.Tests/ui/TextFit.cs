using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>Finds the texts of the running scene that do not fit their boxes.</summary>
public static class TextFit
{
    /// <summary>The texts under a word key, and those the game fills with words itself (they shrink to fit too).</summary>
    public static IEnumerable<Text> LiveTexts()
    {
        foreach (var root in GameLoop.Current.Scenes.ActiveScene.GetRootGameObjects())
            foreach (var text in root.GetComponentsInChildren<Text>())
                if (text.text.Length > 0 && (text.resizeTextForBestFit || text.gameObject.GetComponent<MultilanguageSmartText>() != null)) yield return text;
    }

    /// <summary>What does not fit: a line wider or taller than its box, or a piece that cannot be broken wider than a wrapping box.</summary>
    public static IEnumerable<string> Overflows()
    {
        foreach (var t in LiveTexts())
        {
            var box = t.rectTransform.rect.size;
            int size = t.fittedFontSize;
            if (!t.wrap)
            {
                var m = FontMetrics.Measure(t.text, size);
                if (m.X > box.X + 0.5f || m.Y > box.Y + 0.5f) yield return $"{t.gameObject.name} \"{t.text}\" {m} in {box}";
            }
            else
                foreach (var word in Unbreakable(t.text))
                    if (FontMetrics.Measure(word, size).X > box.X + 0.5f) yield return $"{t.gameObject.name}: \"{word}\" (no line break in it) is wider than {box.X}";
        }
    }

    /// <summary>What does not fit at any of the text sizes offered, each line naming its size; the size in use is kept.</summary>
    public static IEnumerable<string> OverflowsAtEveryTextSize()
    {
        int kept = AccessibilitySettings.TextSize;
        var found = new List<string>();
        try
        {
            for (int size = AccessibilitySettings.MinTextSize; size <= AccessibilitySettings.MaxTextSize; size += AccessibilitySettings.TextSizeStep)
            {
                AccessibilitySettings.SetTextSize(size);
                found.AddRange(Overflows().Select(o => $"{size} %: {o}"));
            }
        }
        finally { AccessibilitySettings.SetTextSize(kept); }
        return found;
    }

    /// <summary>The pieces a wrapping text cannot be broken inside: words, or single characters of Chinese and Japanese.</summary>
    public static IEnumerable<string> Unbreakable(string text)
    {
        foreach (var paragraph in text.Split('\n'))
            for (int i = 0; i < paragraph.Length;)
            {
                int end = LineBreaks.NextBreak(paragraph, i, paragraph.Length, out int next);
                yield return paragraph[i..end];
                i = next;
            }
    }
}
