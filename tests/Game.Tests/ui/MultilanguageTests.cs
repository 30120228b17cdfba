/*
 * Checks the game's languages from the table parser up to the shipped files: reading key=text
 * lines, choosing and storing the language, refilling texts on screen, and holding the shipped
 * tables and fonts against what the game asks for. The two classes that need a running game build
 * a headless host on a device folder of their own, and reach the language through that host's
 * session or the static Multilanguage. Within a test the order matters: locale and stored
 * preference go in first, then the restart, and only then is the language read. The last class
 * reads the source tree and shipped data instead, so it has to run from inside a checkout.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services;
using Glintwhistle.TestSupport;
using System.Text.RegularExpressions;

namespace Glintwhistle.Game.Tests.Ui;

/// <summary>
/// Parse drops the first line whatever it holds and splits each later line at its first = sign. A
/// line needs a non-empty key to count, but its text may be empty.
/// </summary>
public sealed class WordTableTests
{
    /// <summary>
    /// In "sum=1 + 1 = 2" the key is "sum" and the text "1 + 1 = 2". "empty=" is kept with an empty
    /// text, while "=no key" is dropped.
    /// </summary>
    public static TheoryData<string, string, string[]> Tables() => new()
    {
        // what the file holds, the content, the key=text pairs read from it
        { "a header then words", "Header line\nhello=Hello\nbye=Bye", new[] { "hello=Hello", "bye=Bye" } },
        { "a first line that is a key line loses it", "hello=Hello\nbye=Bye", new[] { "bye=Bye" } },
        { "empty lines are skipped", "h\n\n\nhello=Hello\n\n", new[] { "hello=Hello" } },
        { "Windows line ends", "h\r\nhello=Hello\r\nbye=Bye\r\n", new[] { "hello=Hello", "bye=Bye" } },
        { "old Mac line ends", "h\rhello=Hello\rbye=Bye", new[] { "hello=Hello", "bye=Bye" } },
        { "further = signs stay in the text", "h\nsum=1 + 1 = 2\nempty=", new[] { "sum=1 + 1 = 2", "empty=" } },
        { "a line without a key is skipped", "h\njust words\n=no key\nok=fine", new[] { "ok=fine" } },
        { "a repeated key keeps its first text", "h\nk=first\nk=second", new[] { "k=first" } },
        { "nothing at all", "", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_word_table_is_read_line_by_line(string what, string content, string[] expected)
    {
        // The pairs are joined again with = and compared as a sequence, so the words must also
        // come out in the order of the file, not just with the right content.
        var words = WordTable.Parse(content, what);
        Assert.Equal(expected, words.Select(w => w.Key + "=" + w.Value));
    }

    [Fact]
    public void A_missing_table_is_empty_and_a_bad_line_is_reported_with_its_line_number()
    {
        // The fresh GUID in the name makes sure no such file exists. Load must answer with an
        // empty table here, not throw.
        Assert.Empty(WordTable.Load(Path.Combine(Path.GetTempPath(), "no-such-table-" + Guid.NewGuid().ToString("N") + ".txt"), "missing"));
        using var logs = new MemoryLogSink();
        WordTable.Parse("header\r\nok=1\r\n\r\nbroken line\r\n", "language/text/Test.txt");
        Assert.Contains(logs.Lines, l => l.text.Contains("language/text/Test.txt line 4") && l.text.Contains("broken line"));
    }
}

/// <summary>A fresh preference store per test: the language is chosen once per store, as once per run.</summary>
public sealed class LanguageChoiceTests : IDisposable
{
    readonly DeviceFolder device = new("gw-lang-");
    readonly HeadlessHost host;

    /// <summary>
    /// The host is built on this test's own folder, so no preference stored by one test can decide
    /// the language of another.
    /// </summary>
    public LanguageChoiceTests() => host = device.NewHost();

    public void Dispose()
    {
        // The host goes before the folder it was made from, the reverse of the order they were
        // built in.
        host.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// Plays a new run of the game inside one process: the preferences are saved, then the store is
    /// opened again, after which the language is chosen anew. Whatever a test stores beforehand has
    /// to survive through the saved store.
    /// </summary>
    static void Restart()
    {
        PlayerPrefs.Save();
        PlayerPrefs.Reopen();
    }

    /// <summary>
    /// A null means that no choice is stored, so the locale decides. The last row shows that the
    /// steps do not chain: a stored Greek is not offered, and the result is the default English,
    /// although the desktop's German would be available.
    /// </summary>
    public static TheoryData<int?, string, ProjectLanguages> Choices() => new()
    {
        // stored language, desktop locale, the language the game starts in
        { (int)ProjectLanguages.German, "fr-FR", ProjectLanguages.German },          // the stored choice wins
        { null, "fr-FR", ProjectLanguages.French },
        { null, "de-AT", ProjectLanguages.German },
        { null, "ca-ES", ProjectLanguages.Spanish },                                  // linked: Catalan to Spanish
        { null, "be-BY", ProjectLanguages.Russian },                                  // linked: Belarusian to Russian
        { null, "zh-CN", ProjectLanguages.ChineseSimplified },
        { null, "zh-Hans", ProjectLanguages.ChineseSimplified },
        { null, "pt-BR", ProjectLanguages.Portuguese },
        { null, "ja-JP", ProjectLanguages.Japanese },
        { null, "el-GR", ProjectLanguages.English },                                  // not offered: the default
        { null, "zh-TW", ProjectLanguages.English },                                  // Traditional Chinese is not offered
        { null, "", ProjectLanguages.English },                                       // the desktop names no language
        { null, "xx-Nowhere", ProjectLanguages.English },
        { (int)ProjectLanguages.Greek, "de-DE", ProjectLanguages.English },           // a stored language no longer offered
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_stored_language_wins_then_the_desktops_then_the_default(int? stored, string locale, ProjectLanguages expected)
    {
        // For null the key stays unset, which differs from storing some number: only an unset key
        // lets the desktop's locale be asked.
        if (stored is int s) PlayerPrefs.SetInt(Multilanguage.PREFS_KEY_NAME, s);
        // The locale has to be in place before the restart, since the language is chosen once per
        // store and a later change would come too late.
        GameSession.Of(host.Loop).Words.Locale = new FixedLocale(locale);
        Restart();
        Assert.Equal(expected, Multilanguage.CurrentLanguage);
        // The outcome is written back even when it came from the desktop or the default, so the
        // next run finds a stored choice. In the Greek row the number for English replaces the one
        // for Greek.
        Assert.Equal((int)expected, PlayerPrefs.GetInt(Multilanguage.PREFS_KEY_NAME));
        // The looked-up word must come from the expected language's own table, which shows that
        // the words follow the choice and not just the reported language.
        Assert.Equal(Multilanguage.GetWords(expected)[Multilanguage.LanguageNameKey], Multilanguage.GetWord(Multilanguage.LanguageNameKey));
    }

    [Fact]
    public void A_language_asked_for_at_launch_is_switched_to_and_kept_and_an_unknown_one_is_refused_with_the_offered_ones()
    {
        // Parsing and applying are separate steps: the option leaves its language in
        // session.Launch, and Apply then switches the session to it. The restart shows that the
        // switch was also stored.
        var session = GameSession.Of(host.Loop);
        var table = new OptionTable();
        LanguageOption.AddTo(table, "Playing", session.Launch);
        table.Parse(["--language", "Polish"]);
        LanguageOption.Apply(session);
        Assert.Equal(ProjectLanguages.Polish, session.Words.CurrentLanguage);
        Restart();
        Assert.Equal(ProjectLanguages.Polish, session.Words.CurrentLanguage);

        // The message has to name both the refused word and the languages on offer. A refused
        // parse leaves the launch options as they were, so Polish from the earlier parse still
        // stands.
        var refused = Assert.Throws<ArgumentException>(() => table.Parse(["--language", "Klingon"]));
        Assert.Contains("'Klingon'", refused.Message);
        Assert.Contains("Polish", refused.Message);
        Assert.Equal(ProjectLanguages.Polish, session.Launch.Language);
    }

    [Fact]
    public void A_catalan_desktop_starts_in_spanish_and_stores_34_then_keeps_a_later_choice_across_a_restart()
    {
        GameSession.Of(host.Loop).Words.Locale = new FixedLocale("ca-ES");
        Assert.Equal(ProjectLanguages.Spanish, Multilanguage.CurrentLanguage);
        // Key and number are written out here on purpose of the check: a renamed key or a
        // renumbered enum would orphan choices already stored on devices, and a comparison through
        // the constants would follow such a change without failing.
        Assert.Equal(34, PlayerPrefs.GetInt("settings.Language"));

        GameSession.Current.Words.ChangeLanguage(ProjectLanguages.Polish);
        Restart();
        Assert.Equal(ProjectLanguages.Polish, Multilanguage.CurrentLanguage);
        Assert.Equal("USTAWIENIA", Multilanguage.GetWord("settings_title"));
    }

    [Fact]
    public void A_language_that_is_not_offered_is_refused_and_an_unknown_key_shows_itself()
    {
        // Greek has an enum value but is not offered, so asking for it throws nothing and leaves
        // the game in English. An unknown key comes back as its own text, which makes a missing
        // word visible on screen, while an empty key gives an empty text.
        GameSession.Current.Words.ChangeLanguage(ProjectLanguages.Greek);
        Assert.Equal(ProjectLanguages.English, Multilanguage.CurrentLanguage);
        Assert.Equal("", Multilanguage.GetWord(""));
        Assert.Equal("no_such_word", Multilanguage.GetWord("no_such_word"));
    }

    [Fact]
    public void Each_language_draws_with_its_own_font_or_the_default_languages()
    {
        var english = Multilanguage.GetFont("default", ProjectLanguages.English)!;
        var german = Multilanguage.GetFont("default", ProjectLanguages.German)!;
        var japanese = Multilanguage.GetFont("default", ProjectLanguages.Japanese)!;
        Assert.Equal(english.path, german.path);                  // no font of its own: the default language's
        Assert.NotEqual(english.path, japanese.path);
        Assert.Contains((int)'設', japanese.codepoints);           // the letters of its own table, no more
        Assert.DoesNotContain((int)'설', japanese.codepoints);
        // A font name that is not set up gives null, even for a language that has a default font
        // of its own.
        Assert.Null(Multilanguage.GetFont("headline", ProjectLanguages.Korean));

        GameSession.Current.Words.ChangeLanguage(ProjectLanguages.Korean);
        // Changing the language also swaps the interface font. It must be the very object GetFont
        // hands out, not a second font loaded from the same file.
        Assert.Same(Multilanguage.GetFont("default"), Font.Interface);
        Assert.Contains((int)'설', Font.Interface!.codepoints);
        GameSession.Current.Words.ChangeLanguage(ProjectLanguages.English);
        Assert.Equal(english.path, Font.Interface!.path);
    }

    [Fact]
    public void The_muslim_language_names_match_exactly()
    {
        // The comparison is case-sensitive, so "turkish" does not match. The overload taking the
        // enum must agree with the one taking a name.
        Assert.True(LangUtils.IsMuslim("Turkish"));
        Assert.True(LangUtils.IsMuslim(ProjectLanguages.Indonesian));
        Assert.False(LangUtils.IsMuslim("turkish"));
        Assert.False(LangUtils.IsMuslim(ProjectLanguages.German));
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the @ are cut off, and the underscore
    /// becomes a hyphen. "C" and "POSIX" name no language and give an empty tag, which the choice
    /// of language answers with the default.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE")]
    [InlineData("pt_BR.utf8@euro", "pt-BR")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    public void The_desktop_locale_is_read_from_its_posix_form(string posix, string tag)
        => Assert.Equal(tag, SystemLocale.FromPosix(posix));
}

/// <summary>Live texts follow a change of language; only they do.</summary>
public sealed class LanguageChangeTests : IDisposable
{
    readonly DeviceFolder device = new("gw-lang-");
    readonly HeadlessHost host;

    public LanguageChangeTests() => host = device.NewHost();

    public void Dispose()
    {
        host.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// The size of 30 is the base that the font size test compares with when a language has no
    /// override.
    /// </summary>
    static Text Label(string name, bool active = true)
    {
        var go = GameObject.WithTransform<RectTransform>(name, null);
        var text = go.AddComponent<Text>();
        text.fontSize = 30;
        go.SetActive(active);
        return text;
    }

    [Fact]
    public void A_change_of_language_refills_live_texts_and_only_those()
    {
        var live = Label("Live");
        MultilanguageSmartText.Attach(live, "quit_stay");
        // The lambda captures the variable, not its value, so a refill after the change to 8 has
        // to run the formatter again to show "STUFE 8".
        int level = 7;
        var withValue = Label("With Value");
        MultilanguageSmartText.Attach(withValue, "upgrade_level", w => string.Format(w, level));
        var sleeping = Label("Sleeping");
        MultilanguageSmartText.Attach(sleeping, "quit_leave");
        sleeping.gameObject.SetActive(false);
        var plain = Label("Plain");
        plain.text = "x10";
        var once = Label("Once");
        // This component fills its text once and then removes itself, which is why "LEAVE CITY?"
        // stays English through the later changes. The frames run below give it time to do both.
        once.gameObject.AddComponent(new MultilanguageText { key = "quit_title" });
        host.RunFrames(2);
        Assert.Equal(("STAY", "LEVEL 7", "LEAVE", "LEAVE CITY?"), (live.text, withValue.text, sleeping.text, once.text));
        Assert.Null(once.gameObject.GetComponent<MultilanguageText>());

        // Counts the events, since one change of language must raise exactly one. No frame runs
        // between the change and the checks, so the refill has to happen within the call itself.
        int changes = 0;
        Action count = () => changes++;
        GameSession.Current.Words.LanguageChanged += count;
        try
        {
            level = 8;
            GameSession.Current.Words.ChangeLanguage(ProjectLanguages.German);
            Assert.Equal(1, changes);
            Assert.Equal(("BLEIBEN", "STUFE 8", "x10", "LEAVE CITY?"), (live.text, withValue.text, plain.text, once.text));
            Assert.Equal("LEAVE", sleeping.text);            // a disabled text is not touched...
            sleeping.gameObject.SetActive(true);
            Assert.Equal("VERLASSEN", sleeping.text);        // ...and catches up when it shows again

            // The frame lets the destruction take effect before the next change, which must then
            // pass without touching the destroyed text.
            EngineObject.Destroy(live.gameObject);
            host.RunFrames(1);
            GameSession.Current.Words.ChangeLanguage(ProjectLanguages.Japanese);   // a destroyed text no longer listens
            Assert.Equal(("レベル 8", "出る"), (withValue.text, sleeping.text));
        }
        finally { GameSession.Current.Words.LanguageChanged -= count; }
    }

    [Fact]
    public void Text_properties_fill_with_the_key_code_hands_over_and_the_language_size()
    {
        var text = Label("Properties");
        // Only Russian has an override. The English fill therefore keeps the label's own 30, and
        // the Russian one takes 24.
        var properties = text.gameObject.AddComponent(new MultilanguageTextProperties
        {
            fontSizeOverrides = { new MultilanguageFontSizeOverride { language = ProjectLanguages.Russian, fontSize = 24 } },
        });
        properties.InitWord("quit_loading");
        Assert.Equal(("LOADING", 30), (text.text, text.fontSize));
        GameSession.Current.Words.ChangeLanguage(ProjectLanguages.Russian);
        // The key is handed over again after the change, and this one call sets both the word and
        // the size for the new language.
        properties.InitWord("quit_loading");
        Assert.Equal(("ЗАГРУЗКА", 24), (text.text, text.fontSize));
    }
}

/// <summary>The shipped word tables against the code that asks for their words.</summary>
public sealed class ShippedWordTableTests
{
    static readonly string Root = FindRoot();

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds the solution file. Above
    /// the drive's root the parent is null, which ends the loop and leads to the exception.
    /// </summary>
    static string FindRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Glintwhistle.sln"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("the repository root (Glintwhistle.sln) is not above the test binaries");
    }

    /// <summary>snake_case texts in word-asking files that name something else than a word.</summary>
    static readonly HashSet<string> NotWords = new(StringComparer.Ordinal)
    {
        "leaderboard_items",   // the leaderboard's row pool
    };

    /// <summary>
    /// Every word key the game asks for: the snake_case texts of the code files that ask for words,
    /// and the keys the designer data names (tutorial lines, achievement titles and descriptions, city names, the share message).
    /// </summary>
    static SortedSet<string> KeysUsed()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        // Matches a whole quoted text in lower case with at least one underscore: "quit_stay"
        // counts, "settings" and "Quit_Stay" do not. A key without an underscore is thus not
        // collected from the code.
        var literal = new Regex("\"([a-z][a-z0-9]*(?:_[a-z0-9]+)+)\"");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            var code = File.ReadAllText(file);
            // Files that never ask for words are left out, because their snake_case texts name
            // other things. Where a word-asking file holds such a text, it must be listed in
            // NotWords, or every language is reported as lacking it.
            if (!code.Contains("Multilanguage", StringComparison.Ordinal) && !code.Contains(".Word(", StringComparison.Ordinal)) continue;
            foreach (Match m in literal.Matches(code))
                if (!NotWords.Contains(m.Groups[1].Value)) keys.Add(m.Groups[1].Value);
        }
        // These keys stand in data, where the search through the code cannot find them. The set
        // absorbs keys that several entries share.
        keys.Add(ShareSettings.Shipped.shareMessageAndroid);
        foreach (var (_, step) in TutorialSteps.Shipped.Steps) keys.Add(step.textKey);
        foreach (var a in AchievementsDatabase.Shipped.achievements) { keys.Add(a.titleKey); keys.Add(a.descriptionKey); }
        foreach (var city in CitiesDatabase.Shipped.cities.Concat(CitiesDatabase.Shipped.eventCities)) keys.Add(city.nameKey);
        return keys;
    }

    /// <summary>
    /// Gives one case per active language, so a newly offered language is checked without a change
    /// here. The name must parse back to the same language in the test.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var l in MultilanguageSettings.Shipped.ActiveLanguages()) data.Add(Multilanguage.NameOf(l));
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_the_code_uses_is_in_the_table_with_the_same_values_to_fill(string language)
    {
        Assert.True(Multilanguage.TryParseName(language, out var l));
        var table = Multilanguage.GetWords(l);
        var english = Multilanguage.GetWords(ProjectLanguages.English);
        var used = KeysUsed();
        // Guards the search itself: if it found nothing, no key could be missing and the next
        // check would pass without testing anything.
        Assert.True(used.Count > 50, $"only {used.Count} keys found in the code; the search is broken");
        var missing = used.Where(k => !table.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, $"{language} lacks {string.Join(", ", missing)}");
        // The key sets must be equal both ways, so a table may neither lack a key of the English
        // one nor keep one that English has dropped, whether the code uses it or not.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
        // Sorting makes "{1} of {0}" equal to "{0}: {1}", but repeats count: a text with {0} twice
        // does not match one with {0} once.
        var placeholder = new Regex(@"\{\d+\}");
        foreach (var (key, text) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{language}: {key} is empty");
            // The same values to fill, in whatever order the language puts them.
            Assert.True(placeholder.Matches(english[key]).Select(m => m.Value).Order().SequenceEqual(placeholder.Matches(text).Select(m => m.Value).Order()),
                $"{language}: {key} fills other values than English: \"{text}\"");
        }
    }

    [Fact]
    public void The_east_asian_font_has_every_character_of_its_tables()
    {
        var settings = MultilanguageSettings.Shipped;
        foreach (var l in new[] { ProjectLanguages.Japanese, ProjectLanguages.Korean, ProjectLanguages.ChineseSimplified })
        {
            var file = settings.FontFile(l, "default")!;
            var cmap = TrueTypeCharacters.Read(DataFolder.File(file));
            // Codepoints below 32 are control characters such as line breaks, which need no glyph.
            var missing = Multilanguage.CodepointsUsedBy(l).Where(c => c >= 32 && !cmap.Contains(c)).Select(char.ConvertFromUtf32);
            Assert.True(!missing.Any(), $"{file} lacks {string.Concat(missing)} of {l}; run tools/subset_cjk_font.sh");
            // A complete, uncut font would pass the character check as well, so the limit of
            // 400,000 bytes is what catches it.
            Assert.True(new FileInfo(DataFolder.File(file)).Length < 400_000, $"{file} should be cut to the tables' characters");
        }
    }
}
