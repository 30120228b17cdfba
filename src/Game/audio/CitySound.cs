namespace Glintwhistle.Game.Audio;

/// <summary>
/// How a city sounds (a city's dressing holds it): how busy its traffic and its voices are, the
/// one sound of the place over them (birds, the sea, casino chimes) and the variation of the
/// game's one music theme it plays (key, tempo, how much of the plucked melody).
/// </summary>
public sealed class CitySound
{
    public static readonly string[] Extras = ["none", "birds", "sea", "chimes"];

    /// <summary>How loud the traffic and the crowd play, 0 to 1.</summary>
    public float traffic, voices;
    public string extra = "";
    public float extraLevel;
    /// <summary>Semitones from the theme's own key, −6 to 6.</summary>
    public int musicKey;
    /// <summary>Beats per minute, 60 to 140.</summary>
    public float tempo;
    /// <summary>How loud the plucked melody plays over the pads, 0 to 1.</summary>
    public float melody;

    /// <summary>Refuses settings the mixer cannot play, naming <paramref name="field"/> of <paramref name="path"/>.</summary>
    public void Check(string path, string field)
    {
        Share(path, $"{field}.traffic", traffic);
        Share(path, $"{field}.voices", voices);
        Share(path, $"{field}.extraLevel", extraLevel);
        Share(path, $"{field}.melody", melody);
        if (Array.IndexOf(Extras, extra) < 0) throw new DataFileException(path, $"{field}.extra", $"is \"{extra}\"; it must be one of {string.Join(", ", Extras)}");
        if (musicKey is < -6 or > 6) throw new DataFileException(path, $"{field}.musicKey", $"is {musicKey}; the theme moves at most 6 semitones either way");
        if (!(tempo >= 60f && tempo <= 140f)) throw new DataFileException(path, $"{field}.tempo", $"is {tempo}; it must be 60 to 140 beats per minute");
    }

    /// <summary>A key naming these settings, so cities that sound alike share their clips.</summary>
    public string Key => $"{traffic:F2}/{voices:F2}/{extra}/{extraLevel:F2}/{musicKey}/{tempo:F1}/{melody:F2}";

    static void Share(string path, string field, float v)
    {
        if (!(v >= 0f && v <= 1f)) throw new DataFileException(path, field, $"is {v}; it must be 0 to 1");
    }
}
