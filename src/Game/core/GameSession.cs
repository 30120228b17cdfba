using Glintwhistle.Engine;
using Glintwhistle.Game.Audio;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Online;
using Glintwhistle.Services;

namespace Glintwhistle.Game.Core;

/// <summary>
/// One running game: the composition root of what is game-wide. The save and its store, the
/// online services, the accounts, the clocks and the server-time correction, the word tables and
/// the chosen language, the money notation, the save's health, advertising and purchases, audio,
/// the development aids and the launch options all live in the session of the loop that runs
/// them, never in the process. The desktop program makes one from its options; a test or
/// benchmark gets a fresh one with each loop it builds, so games side by side share nothing and
/// nothing needs resetting between them.
/// </summary>
public sealed class GameSession : IDisposable
{
    object?[] parts = new object?[32];
    readonly List<IDisposable> ending = new();
    bool disposed;

    public GameLoop Loop { get; }

    /// <summary>
    /// The game's wall clock: save stamps, offline earnings, the daily reward, contests and the
    /// server-time correction all read it. The system's clock unless a test or benchmark sets one.
    /// </summary>
    public IClock Clock { get; set; } = SystemClock.Instance;

    // The game-wide services, each made on first use. Scenes and components reach them through
    // their own loop's session (`Session` on a component), never through the process.

    Words? words;

    /// <summary>The interface language: the word tables, fonts and clips of the language in use.</summary>
    public Words Words => words ??= new Words(Loop);

    /// <summary>The words if this game has chosen its language yet, without choosing it.</summary>
    internal Words? WordsIfMade => words;

    Saves? saves;
    PlayerRecords? records;
    SaveSync? saveSync;

    /// <summary>The player's save: its tree, its load and write, the contests on offer and the player's name.</summary>
    public Saves Saves => saves ??= new Saves(this);

    /// <summary>The player's records in the database: the save's reads and writes, the contests, the name and the server's time.</summary>
    public PlayerRecords Records => records ??= EndsWithGame(new PlayerRecords(this));

    /// <summary>The device's copy of the save and its sync with the game server; idle unless the game plays against one.</summary>
    public SaveSync SaveSync => saveSync ??= EndsWithGame(new SaveSync(this));

    /// <summary>Whether the player's progress is reaching the disk.</summary>
    public SaveHealth SaveHealth => Part<SaveHealth>();

    /// <summary>What the player and the launch options chose for this run: the development aids, the city's start.</summary>
    public LaunchChoices Launch => Part<LaunchChoices>();

    /// <summary>Whether the player asked to quit, and how the game ends.</summary>
    public GameExit Exit => Part<GameExit>();

    /// <summary>How money is written: the player's notation and the suffix table in use.</summary>
    public MoneyStyle MoneyStyle => Part<MoneyStyle>();

    Advertising? advertising;

    /// <summary>The breaks: which module serves them, the one ready, the callers waiting.</summary>
    public Advertising Advertising => advertising ??= new Advertising(this);

    /// <summary>The gold packs' purchases: the store client, the game server's store, what was delivered or failed.</summary>
    public Purchases Purchases => Part<Purchases>();

    /// <summary>The city on screen, as its interface sees it.</summary>
    public CityLevel CityLevel => Part<CityLevel>();

    HostedServices? online;

    /// <summary>The hosted services: the database and the account service, the sign-in settings and browser, whether they started.</summary>
    public HostedServices Online => online ??= EndsWithGame(new HostedServices(this));

    AccountSession? accounts;

    /// <summary>Who is signed in, and every way of changing it.</summary>
    public AccountSession Accounts => accounts ??= new AccountSession(this);
    GameSound? sound;

    /// <summary>The player's volumes and vibration switch, and the interface's one-shot sounds.</summary>
    public GameSound Sound => sound ??= new GameSound(Loop);

    GameSession(GameLoop loop)
    {
        Loop = loop;
        loop.Session = this;
        // The engine's tweens follow the player's choice of less motion.
        loop.MotionReduced = static l => AccessibilitySettings.ReducedMotionIn(l.Storage.Preferences);
        loop.TextScaleSource = static l => AccessibilitySettings.TextSizeIn(l.Storage.Preferences) / 100f;
    }

    /// <summary>The session of <paramref name="loop"/>, made the first time it is asked for.</summary>
    public static GameSession Of(GameLoop loop) => loop.Session as GameSession ?? new GameSession(loop);

    /// <summary>The session of the loop this code runs under.</summary>
    public static GameSession Current => Of(GameLoop.Current);

    /// <summary>The session of the running loop, or null when no loop runs or it has none yet.</summary>
    public static GameSession? CurrentOrNull => GameLoop.CurrentOrNull?.Session as GameSession;

    /// <summary>
    /// The session's part of type <typeparamref name="T"/>: the state a game-wide service keeps
    /// for this game, made on first use. Each service's own type says what it holds.
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        int slot = SessionSlot<T>.Index;
        if (slot >= parts.Length) Array.Resize(ref parts, Math.Max(slot + 1, parts.Length * 2));
        if (parts[slot] is T made) return made;
        var part = new T();
        parts[slot] = part;
        if (part is IDisposable d) ending.Add(d);
        return part;
    }

    /// <summary>
    /// Ends the game: the parts that hold something outside the process (the database's file, a
    /// connection, a subscription) let it go, the last made first. The loop does this when it ends.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        List<Exception>? failures = null;
        for (int i = ending.Count - 1; i >= 0; i--)
        {
            try { ending[i].Dispose(); }
            catch (Exception e)
            {
                Log.Error($"[Session] {ending[i].GetType().Name} did not end cleanly: {e.Message}");
                (failures ??= new()).Add(e);
            }
        }
        ending.Clear();
        // Every part has been ended; the loop that ends the session hears what went wrong.
        if (failures != null) throw new AggregateException("parts of the game did not end cleanly", failures);
    }

    /// <summary>
    /// Hands the session a part made beforehand (the launch choices read before the loop
    /// existed, say). Refused once the session has made or been given a part of that type, so a
    /// service never sees its state replaced under it.
    /// </summary>
    public void Provide<T>(T part) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(part);
        int slot = SessionSlot<T>.Index;
        if (slot >= parts.Length) Array.Resize(ref parts, Math.Max(slot + 1, parts.Length * 2));
        if (parts[slot] != null) throw new InvalidOperationException($"the session already has its {typeof(T).Name}");
        parts[slot] = part;
        if (part is IDisposable d) ending.Add(d);
    }

    /// <summary>A service made for this game that holds something outside the process; it is let go when the game ends.</summary>
    T EndsWithGame<T>(T service) where T : IDisposable
    {
        ending.Add(service);
        return service;
    }

    /// <summary>The part of <typeparamref name="T"/> if one was made.</summary>
    public T? Existing<T>() where T : class
    {
        int slot = SessionSlot<T>.Index;
        return slot < parts.Length ? (T?)parts[slot] : null;
    }

    static class SessionSlot<T>
    {
        internal static readonly int Index = SessionSlots.Next();
    }
}

/// <summary>Hands each kind of session part a slot number, once per process.</summary>
static class SessionSlots
{
    static int count;
    internal static int Next() => Interlocked.Increment(ref count) - 1;
}
