namespace Glintwhistle.Game.Language;

/// <summary>
/// Checks the word keys a designer data file names: each must be a word of the default
/// language's table, which every other table mirrors. A file naming a key no table has is
/// refused with its field, so a typo never reaches the screen as a bare key.
/// </summary>
public sealed class WordKeys
{
    readonly IReadOnlyDictionary<string, string> words;
    readonly string tableName;

    WordKeys(IReadOnlyDictionary<string, string> words, string tableName)
    {
        this.words = words;
        this.tableName = tableName;
    }

    /// <summary>The keys of the default language's word table, read once for one file's checks.</summary>
    public static WordKeys OfDefaultLanguage()
    {
        var language = MultilanguageSettings.Shipped.DefaultLanguage;
        return new WordKeys(Multilanguage.GetWords(language), Multilanguage.TEXT_PATH + Multilanguage.NameOf(language) + ".txt");
    }

    /// <summary>Refuses <paramref name="key"/> in <paramref name="field"/> of <paramref name="path"/> unless the tables have it.</summary>
    public void Require(string path, string field, string key)
    {
        if (string.IsNullOrWhiteSpace(key)) throw new DataFileException(path, field, "is empty; it must name a word of the word tables");
        if (!words.ContainsKey(key)) throw new DataFileException(path, field, $"\"{key}\" is not a word of {tableName}");
    }
}
