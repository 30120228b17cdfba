using Glintwhistle.Engine;
using Glintwhistle.Game.Language;

namespace Glintwhistle.Game.Core;

/// <summary>
/// What the launch options chose for one run, read once from the command line before the game
/// starts and handed to its session: whether the development aids are offered, and how a city
/// starts (every point open, a starting amount, a dialog or panel opened by itself, a tutorial
/// step shown, the camera over the service area), and the few settings the program or a test
/// gives a game before it starts, which its scenes carry on: where the log and the shared pictures
/// go, the city the start-up enters, whether a map was shown already, where the user agreement
/// returns to. A game started without options has none.
/// </summary>
public sealed class LaunchChoices
{
    /// <summary>The settings' development row, the skin store's F key, the chest room's button and the development scenes are offered.</summary>
    public bool DevelopmentAids { get; set; }
    /// <summary>Every pedestal and repair point of a city open, each with a manager (changes the save).</summary>
    public bool UnlockAll { get; set; }
    /// <summary>The money a city starts with, or none to keep the save's.</summary>
    public double? StartingMoney { get; set; }
    /// <summary>The dialog a city opens once it runs, or none.</summary>
    public string? OpenDialog { get; set; }
    /// <summary>The dialog or panel a city opens by itself a moment after it starts ("settings", "upgrade", "languages", "saves", "access", "keys", "statistics"; "share" shares once), or none.</summary>
    public string? PanelAtStart { get; set; }
    /// <summary>The pad buttons a city presses one by one once it has settled, or none.</summary>
    public IReadOnlyList<PadButton>? PadPresses { get; set; }
    /// <summary>The tutorial step shown as soon as the first city is in, or none.</summary>
    public int? TutorialStep { get; set; }
    /// <summary>The city's camera starts over the repair bays instead of the showroom.</summary>
    public bool StartOnService { get; set; }
    /// <summary>The language the game starts in and keeps (<c>--language</c>), or none for the stored choice, then the desktop's.</summary>
    public ProjectLanguages? Language { get; set; }
    /// <summary>The city the start-up enters once the save is in, or none to enter the last city played; the start-up clears it as it enters.</summary>
    public string? CityAtStart { get; set; }
    /// <summary>The folder the program writes its log to, which the error screens and the settings open; none when it keeps no log file (tests).</summary>
    public string? LogFolder { get; set; }
    /// <summary>Where shared pictures go; none uses the data folder's or the desktop's pictures folder.</summary>
    public string? PicturesFolder { get; set; }
    /// <summary>How many maps were made since launch: only the first waits behind the loading screen. A test that starts on a later map sets it.</summary>
    public int MapsMade { get; set; }
    /// <summary>The scene the user agreement's back button returns to, or none for the map.</summary>
    public string? AgreementReturnScene { get; set; }
}
