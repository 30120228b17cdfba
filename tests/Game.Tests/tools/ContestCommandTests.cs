/*
 * Runs the operator's contest command in-process and checks its exit code, output and error text.
 * Every call goes through Run, which appends this test's data folder, so one call's effect reaches
 * the next only through the database file there. Most tests first add the Spring contest and then
 * list, change, end or score it. The clock stands at noon UTC on 1 May 2026 unless a test advances
 * it, so the expected timestamps can be written out in full.
 */
using Glintwhistle.Game.Planet;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;
using Glintwhistle.Tools;

namespace Glintwhistle.Game.Tests.Tools;

/// <summary>The operator's contest command against an embedded database in a folder of its own, on a fixed clock.</summary>
public sealed class ContestCommandTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps tests apart, as xUnit builds a new instance for each one. This only
    /// computes a path; the class itself never creates the folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-contest-" + Guid.NewGuid().ToString("N"));
    readonly ManualClock clock = new(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    static CitiesDatabase Catalogue => CitiesDatabase.Shipped;

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test whose run never created the
        // folder still ends quietly.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The folder option goes last so that the action stays the first argument.
        int code = ContestCommand.Run([.. args, "--data-dir", dir], output, error, clock, Catalogue);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// A missing file reads as empty text, so "nothing was written" also holds when a refused
    /// command left no file at all.
    /// </summary>
    string DatabaseText() => File.Exists(Path.Combine(dir, "cloud_database.json")) ? File.ReadAllText(Path.Combine(dir, "cloud_database.json")) : "";

    /// <summary>
    /// A valid contest that the bad-field cases alter one option at a time. Against the fixed clock
    /// it appears at 11:00Z, starts at 12:00Z and finishes at 14:00Z; the disappear time at +02:00
    /// is 10:00Z the next day. A tier reads percentage:gold:tokens, and the last one leaves out the
    /// tokens, which are then listed as 0. The array is shared by the tests, so copy it before
    /// editing.
    /// </summary>
    static readonly string[] Spring = ["add", "spring", "--name", "Spring Rally", "--city", "Monaco", "--appear", "now-1h", "--start", "now", "--finish", "+2h", "--disappear", "2026-05-02T12:00:00+02:00", "--tier", "10:500:5", "--tier", "30:200:2", "--tier", "100:50"];

    [Fact]
    public async Task An_added_contest_is_stored_the_way_the_game_reads_it_and_listed()
    {
        Assert.Equal(0, Run(Spring).code);
        var (code, output, _) = Run("list");
        Assert.Equal(0, code);
        // The start equals the clock's now and the state is already Started, so the start moment
        // itself counts as running.
        Assert.Contains("spring  \"Spring Rally\" in Monaco (1)  Started  appear 2026-05-01T11:00:00Z  start 2026-05-01T12:00:00Z  finish 2026-05-01T14:00:00Z  disappear 2026-05-02T10:00:00Z", output);
        Assert.Contains("top 100%: 50 gold 0 tokens", output);

        // Opens the file directly, to check what the game would read and not just what the command
        // prints. Don't call Run after this line: the command refuses a database that is held
        // open.
        using var store = new EmbeddedRealtimeDatabase(Path.Combine(dir, "cloud_database.json"), clock);
        var stored = Glintwhistle.Game.Online.ContestDefinition.FromSnapshot(await store.GetValueAsync("events/spring"));
        // DateTime equality compares ticks and ignores the kind, so this literal without a kind
        // matches a UTC finish.
        Assert.Equal((1, new DateTime(2026, 5, 1, 14, 0, 0)), (stored.cityId, stored.finishTime));
        Assert.Equal([10, 30, 100], stored.rewards.Select(r => r.percentage));
    }

    /// <summary>
    /// Each row holds option and value pairs to swap into Spring, then a fragment of the expected
    /// error. A row breaks one rule against Spring's other values: a start of +3h is 15:00Z, which
    /// the unchanged finish of 14:00Z no longer follows.
    /// </summary>
    public static TheoryData<string[], string> BadContests => new()
    {
        { ["--start", "+3h"], "finish: 2026-05-01T14:00:00Z is not after the start 2026-05-01T15:00:00Z" },
        { ["--start", "now-2h"], "start: 2026-05-01T10:00:00Z is before the appear time" },
        { ["--disappear", "+1h"], "disappear: 2026-05-01T13:00:00Z is not after the finish" },
        { ["--tier", "30:1", "--tier", "10:1"], "tiers[1].percentage: 10 does not increase on the tier before (30)" },
        { ["--tier", "0:5"], "tiers[0].percentage: 0 is not between 1 and 100" },
        { ["--tier", "10:-5"], "tiers[0].gold: -5 is negative" },
        { ["--tier", "10:x"], "'x' in '10:x' is not a whole number" },
        { ["--city", "Atlantis"], "city: 'Atlantis' is not an event city" },
        { ["--city", "7"], "city: '7' is not an event city" },
        { ["--appear", "2026-05-01T10:00"], "appear: '2026-05-01T10:00' has no zone" },
        { ["--finish", "soon"], "finish: 'soon' is not a time" },
        { ["--name", "  "], "name: is empty" },
    };

    [Theory]
    [MemberData(nameof(BadContests))]
    public void A_bad_field_is_named_and_nothing_is_written(string[] change, string message)
    {
        // The change replaces the option of the same name in the good contest (tiers replace all tiers).
        var args = Spring.ToList();
        for (int i = 0; i < change.Length; i += 2)
        {
            // Two entries go at a time, the option and its value. Spring has three tiers, so
            // removal repeats until IndexOf gives -1; a second --tier in the change then finds
            // nothing to remove. Any other option must occur in Spring, or RemoveRange throws on
            // the -1.
            if (change[i] == "--tier") { while (args.IndexOf("--tier") is var at and >= 0) args.RemoveRange(at, 2); }
            else args.RemoveRange(args.IndexOf(change[i]), 2);
        }
        // Appended only after the loop, or the tier removal would take out the new tiers as well.
        args.AddRange(change);
        var (code, _, error) = Run([.. args]);
        Assert.Equal(ContestCommand.BadInput, code);
        Assert.Contains(message, error);
        // The search is case-sensitive and looks for the contest's id, which any stored contest
        // would carry as its key.
        Assert.DoesNotContain("spring", DatabaseText());
    }

    [Fact]
    public void Change_end_and_remove_work_on_existing_contests_only()
    {
        Assert.Equal(0, Run(Spring).code);
        Assert.Contains("exists already", Run(Spring).error);
        Assert.Equal(0, Run("change", "spring", "--name", "Summer Rally", "--tier", "50:100:1").code);
        Assert.Contains("\"Summer Rally\"", Run("list").output);
        Assert.Contains("top 50%: 100 gold 1 tokens", Run("list").output);
        Assert.Contains("there is no contest 'autumn'", Run("change", "autumn", "--name", "X").error);

        // Now is 12:30Z, inside the 12:00Z to 14:00Z run, so there is a running contest to cut
        // short. Its finish becomes 12:30Z and its disappear time 12:30Z the next day, later than
        // the old 10:00Z.
        clock.Advance(TimeSpan.FromMinutes(30));
        var ended = Run("end", "spring");
        Assert.Equal(0, ended.code);
        // Players keep a day to collect, though the old disappear time came sooner.
        Assert.Contains("Finished  appear 2026-05-01T11:00:00Z  start 2026-05-01T12:00:00Z  finish 2026-05-01T12:30:00Z  disappear 2026-05-02T12:30:00Z", Run("list").output);
        Assert.Contains("finished already", Run("end", "spring").error);

        Assert.Equal(0, Run("remove", "spring").code);
        Assert.Equal("no contests", Run("list").output.Trim());
    }

    [Fact]
    public void Scores_are_imported_from_a_csv_file_and_a_bad_line_writes_none()
    {
        Assert.Equal(0, Run(Spring).code);
        var csv = Path.Combine(dir, "scores.csv");
        // Six lines give three scores: the header, the # line and the blank one are skipped, and
        // bob shows that the name may be left out. The add above must come first, since it also
        // brings the folder into being.
        File.WriteAllLines(csv, ["uid,score,name", "# seeded for the demo", "ann,1500,Ann", "bob,900.5", "", "cy,70,Cy Young"]);
        var (code, output, _) = Run("import-scores", "spring", csv);
        Assert.Equal((0, "imported 3 scores into spring"), (code, output.Trim()));
        Assert.Contains("3 entries", Run("list").output);

        // The good line stands before the bad one on purpose: dan's absence from the database
        // shows that the lines are checked before any is written.
        File.WriteAllLines(csv, ["dan,10", "eve/../x,20"]);
        var bad = Run("import-scores", "spring", csv);
        Assert.Equal(ContestCommand.BadInput, bad.code);
        Assert.Contains("scores.csv line 2: 'eve/../x' is not a player key", bad.error);
        Assert.DoesNotContain("dan", DatabaseText());
        File.WriteAllLines(csv, ["fay,-3"]);
        Assert.Contains("'-3' is not a score of 0 or more", Run("import-scores", "spring", csv).error);
    }

    [Fact]
    public void The_command_refuses_a_database_the_game_holds_open()
    {
        // Stays open until the test ends, so the command below meets a held database. Even list,
        // which changes nothing, is refused.
        using var game = new EmbeddedRealtimeDatabase(Path.Combine(dir, "cloud_database.json"), clock);
        var (code, _, error) = Run("list");
        Assert.Equal(ContestCommand.DatabaseUnavailable, code);
        Assert.Contains("close the game first", error);
    }

    [Theory]
    [InlineData("frobnicate", "there is no action 'frobnicate'")]
    [InlineData("add", "add needs the contest's id")]
    [InlineData("end bad.id", "'bad.id' is not a database key")]
    public void Unknown_actions_and_missing_ids_are_explained(string args, string message)
    {
        // A lone "add" is followed directly by the --data-dir that Run appends, so this case also
        // shows that an option is not taken for the id.
        var (code, _, error) = Run(args.Split(' '));
        Assert.Equal(ContestCommand.BadInput, code);
        Assert.Contains(message, error);
    }
}
