/*
 * Runs one contest action from the command line and turns its outcome into an exit code. Run
 * parses the arguments, loads the city catalogue, and opens either the embedded database or,
 * through OnServer, a session with a game server. Both paths wrap that store in a ContestBook and
 * pass it to Act, which carries out the action and prints the result, then they flush before
 * returning. City, Time, Duration and Tiers turn option text into values and throw an exception
 * naming the field when they cannot. Most failures travel as exceptions to Run, whose catch blocks
 * choose the message and the code.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;
using Glintwhistle.Services.Server;
using System.Globalization;

namespace Glintwhistle.Tools;

/// <summary>
/// The operator's "contest" command: lists, adds, changes, ends and removes contests, and imports
/// a contest's scores from a CSV file, in the embedded database the game uses (the one in the
/// user data folder, or in --data-dir). The game holds that file while it runs, so the command
/// asks for it to be closed first.
/// </summary>
public static class ContestCommand
{
    public const string Verb = "contest";
    /// <summary>
    /// These become the process's exit code, and the icons command returns the first two as well.
    /// DatabaseUnavailable covers both a database file that cannot be opened and a server that
    /// refuses the action.
    /// </summary>
    public const int Done = 0, BadInput = 1, DatabaseUnavailable = 2;
    /// <summary>How long players keep to collect when a contest is ended early and its disappear time is sooner.</summary>
    public static readonly TimeSpan DefaultCollectTime = TimeSpan.FromDays(1);

    public const string Usage = """
        usage: glintwhistle-tools contest <action> [options] [--data-dir DIR | --server URL]
          list
          add ID --name NAME --city CITY --appear T --start T --finish T --disappear T --tier P:GOLD[:TOKENS]...
          change ID [--name NAME] [--city CITY] [--appear T] [--start T] [--finish T] [--disappear T] [--tier P:GOLD[:TOKENS]...]
          end ID [--collect-for DURATION]
          remove ID
          import-scores ID FILE.csv          lines of uid,score[,name]
        CITY is an event city's number, name or scene name. T is an ISO 8601 time with its zone
        (2026-05-01T12:00:00Z, 2026-05-01T14:00+02:00), "now", or now plus or minus a duration
        (now+2h, now-30m, +1d). Tiers go in rising percentage, one to five; --tier replaces them all.
        With --server the contests are those of that game server, written with the operator key in
        the GLINTWHISTLE_OPERATOR_KEY environment variable (never on the command line, where every
        user of the machine could read it).
        """;

    /// <summary>Where the operator key for --server is read from.</summary>
    public const string OperatorKeyVariable = "GLINTWHISTLE_OPERATOR_KEY";

    /// <summary>Runs one action; the clock is the system's unless a test hands in another.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, IClock? clock = null, CitiesDatabase? catalogue = null)
    {
        clock ??= SystemClock.Instance;
        try
        {
            // Parsing comes first, so a malformed command line is rejected before any database is
            // opened or server contacted.
            var options = Options.Parse(args);
            catalogue ??= CitiesDatabase.Load(DataFolder.File(CitiesDatabase.FileName));
            // The server branch returns from inside this try, so bad values found there reach the
            // same catch blocks as in a local run.
            if (options.Server != null) return OnServer(options, catalogue, clock, output, error);
            var dir = options.DataDir ?? AppPaths.UserDataDir;
            var path = Path.Combine(dir, OnlineServices.DatabaseFileName);
            EmbeddedRealtimeDatabase store;
            // Only the opening sits in this inner try, so the advice to close the game is given
            // just for a file that cannot be opened, not for an IOException raised later by the
            // action.
            try { store = new EmbeddedRealtimeDatabase(path, clock, m => error.WriteLine("database: " + m)); }
            catch (IOException e)
            {
                error.WriteLine($"contest: {e.Message}; close the game first");
                return DatabaseUnavailable;
            }
            using (store)
            {
                var book = new ContestBook(store, catalogue);
                // The clock is read once per action, so every option counts from the same moment:
                // "--start now --finish now+2h" gives a contest of exactly two hours.
                var now = clock.UtcNow;
                // GetResult blocks until the action ends and rethrows its own exception rather
                // than an AggregateException, which the typed catch blocks below depend on.
                int code = Act(options, book, catalogue, now, output).GetAwaiter().GetResult();
                // Flushing happens before the store is disposed and before success is reported. An
                // action that throws skips it.
                store.FlushAsync().GetAwaiter().GetResult();
                return code;
            }
        }
        catch (ContestDefinitionException e)
        {
            // A value was wrong but the command's shape was understood, so the message stands
            // alone. The next catch handles a malformed command line and prints the usage too.
            error.WriteLine($"contest: {e.Message}");
            return BadInput;
        }
        catch (ArgumentException e)
        {
            error.WriteLine($"contest: {e.Message}");
            error.WriteLine(Usage);
            return BadInput;
        }
        catch (DataFileException e)
        {
            error.WriteLine($"contest: the cities catalogue could not be read: {e.Message}");
            return BadInput;
        }
    }

    /// <summary>
    /// Shared by the local and server paths. It returns only Done, and each failure leaves as an
    /// exception for the caller to translate. The now passed in serves both for reading relative
    /// times and for showing a contest's state.
    /// </summary>
    static async Task<int> Act(Options o, ContestBook book, CitiesDatabase catalogue, DateTime now, TextWriter output)
    {
        switch (o.Action)
        {
            case "list":
                var all = await book.List();
                if (all.Count == 0) output.WriteLine("no contests");
                foreach (var listed in all) output.WriteLine(Describe(listed, catalogue, now));
                return Done;
            case "add":
                {
                    // Require throws at the first missing option, so nothing is stored until each
                    // of the six has been given and read.
                    var contest = new ContestDefinition { id = o.Id, name = o.Require("name") };
                    contest.cityId = City(o.Require("city"), catalogue);
                    contest.appearTime = Time(o.Require("appear"), "appear", now);
                    contest.startTime = Time(o.Require("start"), "start", now);
                    contest.finishTime = Time(o.Require("finish"), "finish", now);
                    contest.disappearTime = Time(o.Require("disappear"), "disappear", now);
                    // Tiers are handed on in the order written; without --tier this is an empty
                    // list.
                    contest.rewards = Tiers(o.Tiers);
                    await book.Add(contest);
                    // Describe expects a listing, so the new contest is wrapped in one with no
                    // problem and an entry count of zero.
                    output.WriteLine("added " + Describe(new ContestBook.Listed(contest.id, contest, null, 0), catalogue, now));
                    return Done;
                }
            case "change":
                {
                    // The stored contest is the starting point, so options that are not given keep
                    // their present values. An unknown id ends here with BadInput.
                    var contest = await book.Find(o.Id) ?? throw new ContestDefinitionException("id", $"there is no contest '{o.Id}'");
                    if (o.Get("name") is { } name) contest.name = name;
                    if (o.Get("city") is { } city) contest.cityId = City(city, catalogue);
                    if (o.Get("appear") is { } appear) contest.appearTime = Time(appear, "appear", now);
                    if (o.Get("start") is { } start) contest.startTime = Time(start, "start", now);
                    if (o.Get("finish") is { } finish) contest.finishTime = Time(finish, "finish", now);
                    if (o.Get("disappear") is { } disappear) contest.disappearTime = Time(disappear, "disappear", now);
                    // The tiers are replaced as a whole, never merged: a contest with three tiers
                    // changed with a single --tier 10:500 is left with one. No --tier at all keeps
                    // the old list.
                    if (o.Tiers.Count > 0) contest.rewards = Tiers(o.Tiers);
                    await book.Change(contest);
                    output.WriteLine("changed " + Describe(new ContestBook.Listed(contest.id, contest, null, 0), catalogue, now));
                    return Done;
                }
            case "end":
                {
                    var collect = o.Get("collect-for") is { } d ? Duration(d, "collect-for") : DefaultCollectTime;
                    var contest = await book.End(o.Id, now, collect);
                    // The time printed is taken from the contest that End returns, not worked out
                    // here from the collect duration.
                    output.WriteLine($"ended {contest.id}: rewards can be collected until {ContestDefinition.Format(contest.disappearTime)}");
                    return Done;
                }
            case "remove":
                await book.Remove(o.Id);
                output.WriteLine($"removed {o.Id}; its entries stay, so the id is not used again");
                return Done;
            case "import-scores":
                {
                    // Parse has already removed the action and the id, so the first remaining
                    // plain argument is the file.
                    var file = o.Positional.Count > 0 ? o.Positional[0] : throw new ArgumentException("import-scores needs the CSV file after the contest id");
                    List<ContestBook.ScoreRow> rows;
                    try
                    {
                        // Opening and parsing share the try because a read can still fail halfway
                        // through. The rows are complete before the database is touched, so an
                        // unreadable file imports nothing.
                        using var reader = new StreamReader(file);
                        rows = ContestBook.ParseScores(reader, Path.GetFileName(file));
                    }
                    catch (IOException e) { throw new ContestDefinitionException("file", $"{file} could not be read: {e.Message}"); }
                    catch (UnauthorizedAccessException e) { throw new ContestDefinitionException("file", $"{file} could not be read: {e.Message}"); }
                    int n = await book.ImportScores(o.Id, rows);
                    output.WriteLine($"imported {n} scores into {o.Id}");
                    return Done;
                }
            // Parse already refuses unknown names, so this is reached only if an action is added
            // to its Actions list without a case here.
            default:
                throw new ArgumentException($"there is no action '{o.Action}'");
        }
    }

    static string Describe(ContestBook.Listed listed, CitiesDatabase catalogue, DateTime now)
    {
        // A listing without a contest is one that could not be used; its id and problem are shown
        // so the operator can still find it.
        if (listed.Contest is not { } c) return $"{listed.Id}  (the game skips it: {listed.Problem})";
        // The city id is used as a position in the catalogue, so it is range checked first; a
        // contest naming a city outside the list still prints.
        string city = c.cityId >= 0 && c.cityId < catalogue.eventCities.Count ? catalogue.eventCities[c.cityId].name : "unknown city " + c.cityId;
        string tiers = string.Join(", ", c.rewards.Select(r => $"top {r.percentage}%: {r.goldAmount} gold {r.tockenAmount} tokens"));
        return $"{c.id}  \"{c.name}\" in {city} ({c.cityId})  {c.StateAt(now)}  appear {ContestDefinition.Format(c.appearTime)}  start {ContestDefinition.Format(c.startTime)}  finish {ContestDefinition.Format(c.finishTime)}  disappear {ContestDefinition.Format(c.disappearTime)}  [{tiers}]  {listed.Entries} entries";
    }

    /// <summary>An event city by number, name or scene name.</summary>
    public static int City(string text, CitiesDatabase catalogue)
    {
        // NumberStyles.None accepts digits only, so "-1" or "+2" is looked up as a name instead. A
        // plain number past the end of the list goes straight to the error: with five cities, 4 is
        // accepted and 5 is not.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
        {
            if (id < catalogue.eventCities.Count) return id;
        }
        else
        {
            var match = catalogue.eventCities.FirstOrDefault(c => string.Equals(c.name, text, StringComparison.OrdinalIgnoreCase) || string.Equals(c.sceneName, text, StringComparison.OrdinalIgnoreCase));
            // Ids must equal positions in eventCities, since the numeric branch checks against the
            // count and Describe indexes by id.
            if (match != null) return match.id;
        }
        throw new ContestDefinitionException("city", $"'{text}' is not an event city; they are {string.Join(", ", catalogue.eventCities.Select(c => $"{c.id} {c.name} ({c.sceneName})"))}");
    }

    /// <summary>A moment: ISO 8601 with a zone, "now", or now moved by a duration.</summary>
    public static DateTime Time(string text, string field, DateTime now)
    {
        // Drops the fraction of a second and marks the value as UTC, so 12:00:00.750 becomes
        // 12:00:00.
        now = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        var t = text.Trim();
        if (t.Equals("now", StringComparison.OrdinalIgnoreCase)) return now;
        // "now+2h" leaves "+2h", and a bare "+1d" is already in that form. "now +2h" leaves a
        // leading space, matches neither sign and is refused below as not a time.
        string offset = t.StartsWith("now", StringComparison.OrdinalIgnoreCase) ? t[3..] : t;
        if (offset.StartsWith('+') || offset.StartsWith('-'))
        {
            var span = Duration(offset[1..], field);
            return offset[0] == '+' ? now + span : now - span;
        }
        // Without a zone TryParse assumes the machine's own, so the same text would mean different
        // moments on different computers. The HasZone check after it refuses such input.
        if (!DateTimeOffset.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var parsed))
            throw new ContestDefinitionException(field, $"'{text}' is not a time; write e.g. 2026-05-01T12:00:00Z, now or now+2h");
        if (!HasZone(t)) throw new ContestDefinitionException(field, $"'{text}' has no zone; add Z for UTC or an offset such as +02:00");
        // The offset is folded in here: 14:00+02:00 becomes 12:00 UTC.
        return parsed.UtcDateTime;
    }

    static bool HasZone(string t)
    {
        // Only the text from the T, or else the first space, is searched, because the dashes in a
        // date would look like a negative offset. "2026-05-01T14:00-05:00" is searched as
        // "T14:00-05:00" and passes, "T14:00" alone fails, and a date with no time has no zone.
        int timeAt = t.IndexOf('T');
        if (timeAt < 0) timeAt = t.IndexOf(' ');
        if (timeAt < 0) return false;
        var time = t[timeAt..];
        return time.EndsWith('Z') || time.EndsWith('z') || time.Contains('+') || time.LastIndexOf('-') > 0;
    }

    /// <summary>A duration such as 90s, 30m, 2h, 1d or 1d12h.</summary>
    public static TimeSpan Duration(string text, string field)
    {
        // Each pass reads one number and its unit and adds them up: "1d12h" adds 24 hours, then
        // 12, giving 36.
        var total = TimeSpan.Zero;
        int i = 0;
        bool any = false;
        while (i < text.Length)
        {
            int start = i;
            while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
            // Refuses a unit with no number ("h"), a number with no unit ("90") and a number too
            // large for an int.
            if (i == start || i == text.Length || !int.TryParse(text.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                throw new ContestDefinitionException(field, $"'{text}' is not a duration; write e.g. 90s, 30m, 2h, 1d or 1d12h");
            // Units may be in either case, in any order and repeated, since each is simply added:
            // "30m1h" is 90 minutes.
            total += char.ToLowerInvariant(text[i]) switch
            {
                's' => TimeSpan.FromSeconds(n),
                'm' => TimeSpan.FromMinutes(n),
                'h' => TimeSpan.FromHours(n),
                'd' => TimeSpan.FromDays(n),
                _ => throw new ContestDefinitionException(field, $"'{text}' is not a duration; its units are s, m, h and d"),
            };
            i++;
            any = true;
        }
        // Empty text never enters the loop and is refused, for example when a time is only "+".
        // "0s" does enter it and gives a zero duration.
        if (!any) throw new ContestDefinitionException(field, "the duration is empty");
        return total;
    }

    /// <summary>Tiers written as PERCENT:GOLD[:TOKENS].</summary>
    public static List<ContestReward> Tiers(IReadOnlyList<string> written)
    {
        var list = new List<ContestReward>();
        for (int i = 0; i < written.Count; i++)
        {
            var parts = written[i].Split(':');
            // The array starts as zeros, so tokens left out stay 0: "10:500" becomes 10 percent,
            // 500 gold and 0 tokens.
            int[] values = new int[3];
            if (parts.Length is < 2 or > 3) throw new ContestDefinitionException($"tiers[{i}]", $"'{written[i]}' is not PERCENT:GOLD[:TOKENS]");
            for (int k = 0; k < parts.Length; k++)
                if (!int.TryParse(parts[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[k]))
                    throw new ContestDefinitionException($"tiers[{i}]", $"'{parts[k]}' in '{written[i]}' is not a whole number");
            // The id is the tier's position on the command line, counted from zero, the same index
            // the error messages use.
            list.Add(new ContestReward { id = i, percentage = values[0], goldAmount = values[1], tockenAmount = values[2] });
        }
        return list;
    }

    /// <summary>The same action against a game server, as its operator.</summary>
    static int OnServer(Options options, CitiesDatabase catalogue, IClock clock, TextWriter output, TextWriter error)
    {
        // Thrown as an ArgumentException so that Run prints the usage after it.
        if (options.DataDir != null) throw new ArgumentException("--data-dir and --server name two different databases; give one");
        var key = Environment.GetEnvironmentVariable(OperatorKeyVariable);
        // A blank variable counts as missing, and the command stops before it contacts the server.
        if (string.IsNullOrWhiteSpace(key))
        {
            error.WriteLine($"contest: --server needs the server's operator key in the {OperatorKeyVariable} environment variable");
            return BadInput;
        }
        using var server = GameServerServices.OpenAsOperator(options.Server!, key, m => error.WriteLine("server: " + m));
        var book = new ContestBook(server, catalogue);
        int code;
        // A bad value still passes through to Run; just the server's own refusal is translated
        // here.
        try { code = Act(options, book, catalogue, clock.UtcNow, output).GetAwaiter().GetResult(); }
        catch (GameServerException e)
        {
            error.WriteLine($"contest: the server refused: {e.Message}");
            return DatabaseUnavailable;
        }
        server.FlushAsync().GetAwaiter().GetResult();
        return code;
    }

    /// <summary>The action, the contest id, its other plain arguments and the named options.</summary>
    sealed class Options
    {
        static readonly string[] Actions = ["list", "add", "change", "end", "remove", "import-scores"];
        /// <summary>
        /// Each option takes a value; there are no bare flags. A new option must be listed here or
        /// Parse rejects it, and unless Parse gives it a field of its own it is read through Get or
        /// Require.
        /// </summary>
        static readonly string[] Valued = ["name", "city", "appear", "start", "finish", "disappear", "tier", "collect-for", "data-dir", "server"];

        public string Action = "";
        public string Id = "";
        public string? DataDir;
        public string? Server;
        public List<string> Positional = new();
        public List<string> Tiers = new();
        readonly Dictionary<string, string> named = new();

        /// <summary>
        /// Null means the option was not given, which is how change decides to leave a field alone.
        /// An option given as "--name=" returns empty text instead.
        /// </summary>
        public string? Get(string key) => named.TryGetValue(key, out var v) ? v : null;
        public string Require(string key) => Get(key) ?? throw new ContestDefinitionException(key, $"--{key} is needed");

        public static Options Parse(string[] args)
        {
            var o = new Options();
            var plain = new List<string>();
            for (int i = 0; i < args.Length; i++)
            {
                var a = args[i];
                if (!a.StartsWith("--", StringComparison.Ordinal)) { plain.Add(a); continue; }
                var key = a[2..];
                string? value = null;
                int eq = key.IndexOf('=');
                // The split is at the first equals sign, so "--name=A=B" gives the value "A=B".
                if (eq >= 0) { value = key[(eq + 1)..]; key = key[..eq]; }
                if (!Valued.Contains(key)) throw new ArgumentException($"there is no option --{key}");
                if (value == null)
                {
                    if (i + 1 >= args.Length) throw new ArgumentException($"--{key} needs a value");
                    // The next argument is consumed whatever it looks like, even when it begins
                    // with dashes, and the loop then skips it.
                    value = args[++i];
                }
                // Tiers accumulate in the order given, while a repeated option from the named set
                // is refused rather than overwritten.
                if (key == "tier") o.Tiers.Add(value);
                else if (key == "data-dir") o.DataDir = value;
                else if (key == "server") o.Server = value;
                else if (!o.named.TryAdd(key, value)) throw new ArgumentException($"--{key} is given twice");
            }
            if (plain.Count == 0) throw new ArgumentException("no action given");
            o.Action = plain[0];
            if (!Actions.Contains(o.Action)) throw new ArgumentException($"there is no action '{o.Action}'");
            if (o.Action != "list")
            {
                if (plain.Count < 2) throw new ArgumentException($"{o.Action} needs the contest's id");
                o.Id = plain[1];
                // The id becomes a database key, so its form is checked before a store is opened.
                if (!DatabasePath.IsValidKey(o.Id)) throw new ContestDefinitionException("id", $"'{o.Id}' is not a database key (empty, or holds one of . # $ [ ] / or a control character)");
            }
            o.Positional = plain.Skip(2).ToList();
            // Only import-scores takes more than an id. For other actions an extra word is an
            // error, which catches an unquoted name such as --name Spring Cup.
            if (o.Action != "import-scores" && o.Positional.Count > 0) throw new ArgumentException($"unexpected '{o.Positional[0]}'");
            return o;
        }
    }
}
