using Glintwhistle.Engine;

namespace Glintwhistle.Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-logs-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("[Accounts]: linking racer@example.com", "[Accounts]: linking <hidden>")]
    [InlineData("POST /v1/token {\"password\":\"pit-stop-2026\",\"email\":\"a.b+c@mail.example.org\"}", "POST /v1/token {\"password\":\"<hidden>\",\"email\":\"<hidden>\"}")]
    [InlineData("Authorization: Bearer abc.def-ghi", "Authorization: <hidden> <hidden>")]
    [InlineData("id token eyJhbGciOiJSUzI1NiJ9.eyJzdWIiOiIxMjMifQ.c2lnbmF0dXJl given", "id token <hidden> given")]
    [InlineData("refreshToken=Qm9vbS1ib29tLWJvb20tYm9vbS1ib29tLWJvb20tYm9v&x=1", "refreshToken=<hidden>&x=1")]
    [InlineData("session 3rC_k9XsQ2vLp8Tq1Zw4Yb7Nm0Hd5Fg6Jk2Ls9Pq3Rt renewed", "session <hidden> renewed")]
    [InlineData("GameSave adTokens = 12 gold = 300", "GameSave adTokens = 12 gold = 300")]
    [InlineData("[Share] picture saved to /tmp/glintwhistle-e2e-0a1b2c3d4e5f60718293a4b5c6d7e8f9AbC/home/x.png", "[Share] picture saved to /tmp/glintwhistle-e2e-0a1b2c3d4e5f60718293a4b5c6d7e8f9AbC/home/x.png")]
    [InlineData("[Accounts]: User signed in anon successfully: eXeoiObCrV8jsfnDVSToIHuyjhvk", "[Accounts]: User signed in anon successfully: eXeoiObCrV8jsfnDVSToIHuyjhvk")]
    public void Secrets_are_taken_out_of_a_line_and_the_rest_is_left_as_it_was(string line, string cleaned)
        => Assert.Equal(cleaned, LogRedaction.Clean(line));

    [Fact]
    public void Each_run_starts_a_fresh_file_with_its_header_and_five_are_kept()
    {
        for (int run = 1; run <= 7; run++)
        {
            using var file = new RollingLogFile(dir, [$"run {run}"]);
            file.Write(LogLevel.Warning, $"line of run {run}");
            file.Write(LogLevel.Debug, "only with --verbose");
        }
        var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["game.1.log", "game.2.log", "game.3.log", "game.4.log", "game.log"], files);
        var newest = File.ReadAllLines(Path.Combine(dir, "game.log"));
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO +run 7$", newest[0]);
        Assert.Matches(@"WARNING +line of run 7$", newest[1]);
        Assert.Equal(2, newest.Length);
        Assert.Contains("run 3", File.ReadAllText(Path.Combine(dir, "game.4.log")));
    }

    [Fact]
    public void Lines_written_through_the_log_reach_the_file_cleaned_and_the_crash_report_keeps_the_last_of_them()
    {
        using var file = new RollingLogFile(dir, ["Glintwhistle Motors 1.2.3 (commit abc)"]);
        Log.AddSink(file);
        try
        {
            for (int i = 0; i < RollingLogFile.RecentCount + 50; i++) Log.Info($"[Test] line {i}");
            Log.Warning("[Accounts]: could not link racer@example.com");
        }
        finally { Log.RemoveSink(file); }
        var text = File.ReadAllText(file.CurrentPath);
        Assert.DoesNotContain("racer@example.com", text);
        Assert.Contains("could not link <hidden>", text);

        var report = CrashReport.Write(dir, "Glintwhistle Motors 1.2.3 (commit abc)", new InvalidOperationException("the engine fell out"), file.Recent, new DateTime(2027, 1, 4, 2, 0, 0, DateTimeKind.Utc));
        Assert.Equal(Path.Combine(dir, "crash-20270104-020000.txt"), report);
        var lines = File.ReadAllLines(report);
        Assert.Contains("version: Glintwhistle Motors 1.2.3 (commit abc)", lines);
        Assert.Contains(lines, l => l.StartsWith("system: ", StringComparison.Ordinal));
        Assert.Contains("System.InvalidOperationException: the engine fell out", lines);
        var tail = lines.SkipWhile(l => !l.StartsWith("the last ", StringComparison.Ordinal)).Skip(1).ToList();
        Assert.Equal(RollingLogFile.RecentCount, tail.Count);
        Assert.EndsWith("could not link <hidden>", tail[^1]);
        Assert.EndsWith($"[Test] line {RollingLogFile.RecentCount + 50 - RollingLogFile.RecentCount + 1}", tail[0]);
    }

    [Theory]
    [InlineData("/home/ann", null, "/home/ann/.local/state/glintwhistle-motors/logs")]
    [InlineData("/home/ann", "/var/state/ann", "/var/state/ann/glintwhistle-motors/logs")]
    [InlineData("/home/ann", "relative/state", "/home/ann/.local/state/glintwhistle-motors/logs")]
    public void The_log_folder_follows_the_state_home_on_linux(string home, string? stateHome, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_STATE_HOME"] = stateHome };
        Assert.Equal(expected, LogFolder.Default(n => env.GetValueOrDefault(n)));
    }
}
