namespace Glintwhistle.Game.Core;

/// <summary>
/// The magnitude suffixes of money texts, one per power of 1000: entry k follows amounts in
/// [1000^k, 1000^(k+1)). Entry 0 (amounts below 1000) is normally empty.
/// </summary>
public sealed class CurrencyAmmounts : IDataFile
{
    public const string DefaultFileName = "currency_suffixes.json";

    /// <summary>Largest finite money is about 1.8e308, which needs entry 102; fewer would leave amounts without a suffix.</summary>
    public const int RequiredEntries = 103;

    /// <summary>For the designer reading the file.</summary>
    [DataOptional] public string _notes = "";
    public List<string> amounts = new();

    public static CurrencyAmmounts LoadDefault() => DataFile.Shipped<CurrencyAmmounts>(DefaultFileName);

    /// <summary>Parsing tells a suffix from the number by its last one or two characters, so each entry must stay short and digit-free.</summary>
    public void Validate(string path)
    {
        if (amounts == null || amounts.Count < RequiredEntries)
            throw new DataFileException(path, "amounts", $"has {amounts?.Count ?? 0} entries; {RequiredEntries} are needed so every amount up to the largest money has a suffix");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int k = 0; k < amounts.Count; k++)
        {
            var s = amounts[k];
            var field = $"amounts[{k}]";
            if (s == null) throw new DataFileException(path, field, "is null");
            if (k == 0) { seen[s] = 0; continue; }
            if (s.Length is < 1 or > 2) throw new DataFileException(path, field, $"\"{s}\" must be one or two characters");
            if (s.Any(c => char.IsDigit(c) || char.IsWhiteSpace(c) || c is '.' or ',' or '-' or '+'))
                throw new DataFileException(path, field, $"\"{s}\" must not contain digits, spaces, signs or separators");
            if (seen.TryGetValue(s, out int first))
                throw new DataFileException(path, field, $"\"{s}\" is already used by amounts[{first}]");
            seen[s] = k;
        }
    }
}
