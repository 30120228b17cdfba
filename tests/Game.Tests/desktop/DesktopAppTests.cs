/*
 * Launches the built program as a child process and judges it by its exit code, its output and the
 * files it leaves behind. Tests that need a window call RequireCommands first, then pass xvfb-run
 * to Run, with the program's own command line as its arguments; the others run dotnet directly
 * with the display variables removed. Run collects both output streams and ends a child that
 * hangs. Files go under a scratch folder that belongs to one test instance, so a test that starts
 * the program twice decides what the two launches share by the folders it passes.
 */
using Glintwhistle.Sandbox;
using System.Diagnostics;

namespace Glintwhistle.Game.Tests.Desktop;

/// <summary>Starts the real desktop program as a separate process, under a virtual X display.</summary>
public sealed class DesktopAppTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test its own folder and
    /// parallel runs can't read each other's saves.
    /// </summary>
    readonly string scratch = Path.Combine(Path.GetTempPath(), "glintwhistle-e2e-" + Guid.NewGuid().ToString("N"));

    public DesktopAppTests() => Directory.CreateDirectory(scratch);
    /// <summary>
    /// An IOException, such as a file still in use, is swallowed so that a failed tidy-up doesn't
    /// fail a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(scratch, true); } catch (IOException) { } }

    /// <summary>
    /// The check sits in the getter, so an unbuilt program fails with the expected path instead of
    /// an error from dotnet. CreditsTests also uses this path to find the files beside the program.
    /// </summary>
    internal static string AppDll
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Glintwhistle.dll");
            Assert.True(File.Exists(dll), $"the desktop program should be built next to the tests: {dll}");
            return dll;
        }
    }

    /// <summary>
    /// Fails with what to install when a command the window tests start is not on the PATH, so a
    /// machine without a virtual screen reads why instead of "No such file or directory".
    /// </summary>
    internal static void RequireCommands(params (string command, string package)[] needed)
    {
        // The search covers the whole list before failing, so one message names everything there
        // is to install.
        var missing = needed.Where(n => FindOnPath(n.command) == null).ToList();
        if (missing.Count == 0) return;
        var names = missing.Select(m => m.command).ToList();
        // One missing command gives "xauth is", two give "Xvfb and xauth are", three give
        // "xvfb-run, Xvfb and xauth are".
        var what = names.Count == 1 ? names[0] + " is" : string.Join(", ", names.SkipLast(1)) + " and " + names[^1] + " are";
        // Distinct is needed because xvfb-run and Xvfb come from the same package: with all three
        // commands missing, the advice ends in "xvfb xauth".
        Assert.Fail($"{what} not installed: run ./test.sh or apt-get install {string.Join(" ", missing.Select(m => m.package).Distinct())}");
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the file; an unset PATH
    /// counts as empty.
    /// </summary>
    internal static string? FindOnPath(string command)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, command);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The exit code is returned without being judged, because several tests expect a failure. Only
    /// a missing command or a timeout fails the test from here.
    /// </summary>
    static (int exitCode, string stdout, string stderr) Run(string file, IEnumerable<string> args, bool withoutDisplay = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        if (FindOnPath(file) == null) Assert.Fail($"{file} is not installed or not on the PATH");
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList hands over each item as one argument, so "-screen 0 1280x720x24" reaches
        // xvfb-run whole, without quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        // Without this, a developer's own desktop session would be inherited and the child could
        // open a window on it.
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(start)!;
        // Both reads must start before the wait: a child that fills a redirected pipe blocks until
        // someone reads it, and would then sit there until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Under xvfb-run the program and the X server are descendants of the process started
            // here, so killing only that one could leave them running.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not finish within two minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Screenshot_of_the_showroom_is_a_real_picture()
    {
        // xvfb-run starts Xvfb and hands it a cookie made by xauth; without either it only says "not found".
        RequireCommands(("xvfb-run", "xvfb"), ("Xvfb", "xvfb"), ("xauth", "xauth"));
        var png = Path.Combine(scratch, "shot.png");
        // The -a option makes xvfb-run look for a free display number, which lets several window
        // tests run at once.
        var (code, stdout, stderr) = Run("xvfb-run", new[]
        {
            "-a", "-s", "-screen 0 1280x720x24",
            "dotnet", AppDll, "--dev", "--scene", SandboxScenes.Showroom, "--screenshot", png, "--frames", "30", "--data-dir", Path.Combine(scratch, "data"),
        });
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");

        var image = PngImage.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The steps of 37 and 41 pixels sample 20 rows by 32 columns, 640 points in all. A blank
        // or nearly uniform frame yields too few distinct colours to pass.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 3; y < image.Height; y += 37)
            for (int x = 5; x < image.Width; x += 41)
                colours.Add(image[x, y]);
        Assert.True(colours.Count > 20, $"only {colours.Count} distinct colours in the sample");
        // The channels add up to at most 765. A grey of 60 gives 180 and passes, one of 40 gives
        // 120 and doesn't, so an almost black picture fails.
        Assert.Contains(colours, c => c.Item1 + c.Item2 + c.Item3 > 150);
    }

    [Fact]
    public void Sharing_in_a_window_saves_a_picture_of_the_city_to_the_pictures_folder_and_says_where()
    {
        RequireCommands(("xvfb-run", "xvfb"), ("Xvfb", "xvfb"), ("xauth", "xauth"));
        var home = Path.Combine(scratch, "home");
        Directory.CreateDirectory(home);
        // HOME points into the scratch folder so the picture lands there and not among the user's
        // own. XDG_CONFIG_HOME moves with it, since a user-dirs file in the real one could name
        // another pictures folder.
        var (code, stdout, stderr) = Run("xvfb-run", new[]
        {
            "-a", "-s", "-screen 0 1280x720x24",
            "dotnet", AppDll, "--scene", "NewYork", "--size", "1280x720", "--dev", "--panel", "share", "--frames", "400", "--data-dir", Path.Combine(scratch, "data"),
        }, environment: new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") });
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");

        var pictures = Path.Combine(home, "Pictures");
        var saved = Assert.Single(Directory.GetFiles(pictures, "Glintwhistle Motors *.png"));
        Assert.Contains("[Share] picture saved to " + saved, stdout + stderr);
        var image = PngImage.Read(saved);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 3; y < image.Height; y += 37)
            for (int x = 5; x < image.Width; x += 41)
                colours.Add(image[x, y]);
        Assert.True(colours.Count > 20, $"only {colours.Count} distinct colours: not a picture of the city");
    }

    [Fact]
    public void An_email_signs_in_to_the_same_save_from_a_new_data_folder_in_the_real_window()
    {
        RequireCommands(("xvfb-run", "xvfb"), ("Xvfb", "xvfb"), ("xauth", "xauth"));
        // Both launches use this service folder but different data folders, which is what makes
        // the second one a reinstall that meets the same accounts.
        var service = Path.Combine(scratch, "service");
        (string guest, string guestMoney, string uid, string money) Play(string dataDir)
        {
            var (code, stdout, stderr) = Run("xvfb-run", new[]
            {
                "-a", "-s", "-screen 0 1280x720x24", "dotnet", AppDll, "--dev", "--scene", SandboxScenes.Account + "PasswordButton",
                "--frames", "400", "--data-dir", Path.Combine(scratch, dataDir), "--service-dir", service,
            });
            Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
            var guestLine = System.Text.RegularExpressions.Regex.Match(stdout, @"\[Preview\] guest (\w+) with money (\d+)");
            var signedIn = System.Text.RegularExpressions.Regex.Match(stdout, @"\[Preview\] signed in as (\w+) with money (\d+)");
            Assert.True(guestLine.Success && signedIn.Success, stdout + stderr);
            return (guestLine.Groups[1].Value, guestLine.Groups[2].Value, signedIn.Groups[1].Value, signedIn.Groups[2].Value);
        }

        var first = Play("first");
        Assert.Equal(first.guest, first.uid); // no account had the e-mail: it was linked to the guest
        var second = Play("reinstalled");
        Assert.NotEqual(second.guest, first.uid);
        // This guards the last comparison: if the new guest already had the same money, equal
        // amounts after signing in would prove nothing.
        Assert.NotEqual(first.money, second.guestMoney);
        Assert.Equal(first.uid, second.uid);
        Assert.Equal(first.money, second.money);
    }

    /// <summary>Each launch draws its chances afresh: two new installs are two players, with two default names.</summary>
    [Fact]
    public void Two_fresh_installs_get_different_default_names()
    {
        RequireCommands(("xvfb-run", "xvfb"), ("Xvfb", "xvfb"), ("xauth", "xauth"));
        // Each call needs its own data folder, or the second launch would find the first one's
        // player instead of creating a new one.
        string NameOf(string dataDir)
        {
            var folder = Path.Combine(scratch, dataDir);
            var (code, stdout, stderr) = Run("xvfb-run", new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", AppDll, "--frames", "400", "--data-dir", folder });
            Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
            var database = File.ReadAllText(Path.Combine(folder, Glintwhistle.Game.Online.OnlineServices.DatabaseFileName));
            var name = System.Text.RegularExpressions.Regex.Match(database, "\"name\"\\s*:\\s*\"(Player \\d+)\"");
            Assert.True(name.Success, "the new player's default name is in the database: " + database);
            return name.Groups[1].Value;
        }

        Assert.NotEqual(NameOf("first"), NameOf("second"));
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_non_zero()
    {
        // Started through dotnet directly, because xvfb-run would supply a display.
        var (code, _, stderr) = Run("dotnet", new[] { AppDll, "--frames", "1", "--data-dir", Path.Combine(scratch, "data") }, withoutDisplay: true);
        Assert.Equal(2, code);
        Assert.Contains("no display", stderr);
        // A single line is required, so a stack trace printed along with the message fails the
        // test.
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [Fact]
    public void Bad_arguments_are_refused_before_any_window_opens()
    {
        // There is no display here either, so exit code 1 instead of 2 shows that the arguments
        // are checked before the display is looked for.
        var (code, _, stderr) = Run("dotnet", new[] { AppDll, "--size", "huge" }, withoutDisplay: true);
        Assert.Equal(1, code);
        Assert.Contains("--size", stderr);
    }

    [Fact]
    public void Help_and_version_answer_on_stdout_and_the_development_aids_need_dev()
    {
        // The bad size is there on purpose: --help has to win over it and still exit with 0.
        var (helpCode, help, _) = Run("dotnet", new[] { AppDll, "--size", "huge", "--help" }, withoutDisplay: true);
        Assert.Equal(0, helpCode);
        var aids = help.IndexOf("Development aids (need --dev):", StringComparison.Ordinal);
        Assert.True(aids > 0, help);
        // The two leading spaces match an option's own entry in the list, not a mention such as
        // "(need --dev)", which has one space before it.
        foreach (var option in new[] { "--money N", "--unlock-all", "--open-dialog", "--panel", "--tutorial-step N" })
            Assert.True(help.IndexOf("  " + option, StringComparison.Ordinal) > aids, $"{option} should be listed under the development aids:\n{help}");
        // The lower bound of 1 rejects the -1 that IndexOf gives for an option that isn't listed.
        foreach (var option in new[] { "--size WxH", "--data-dir DIR", "--language NAME", "--server URL", "--dev" })
            Assert.InRange(help.IndexOf("  " + option, StringComparison.Ordinal), 1, aids);

        var (versionCode, version, _) = Run("dotnet", new[] { AppDll, "--version" }, withoutDisplay: true);
        Assert.Equal(0, versionCode);
        // A line such as "Glintwhistle Motors 1.2.3-beta (commit unknown)" matches. Carriage
        // returns are dropped first so that Windows line endings match too.
        Assert.Matches(@"^Glintwhistle Motors \d+\.\d+\.\d+\S* \(commit ([0-9a-f]{12}|unknown)\)\n$", version.Replace("\r", ""));

        var (moneyCode, _, moneyError) = Run("dotnet", new[] { AppDll, "--money", "5", "--data-dir", Path.Combine(scratch, "data") }, withoutDisplay: true);
        Assert.Equal(1, moneyCode);
        Assert.Contains("--money is a development aid: add --dev", moneyError);
        Assert.False(Directory.Exists(Path.Combine(scratch, "data")), "a refused line should not have touched the data folder");
    }

    [Fact]
    public void A_crash_flushes_the_save_then_leaves_a_report_beside_the_log()
    {
        RequireCommands(("xvfb-run", "xvfb"), ("Xvfb", "xvfb"), ("xauth", "xauth"));
        var data = Path.Combine(scratch, "data");
        var (code, stdout, stderr) = Run("xvfb-run", new[]
        {
            "-a", "-s", "-screen 0 1280x720x24", "dotnet", AppDll, "--dev", "--crash-test", "--scene", "NewYork", "--money", "4321", "--data-dir", data,
        });
        // xvfb-run answers 5 of its own when it could not tidy its temporary folder (it happens with many
        // screens starting at once); the program's own code is then not known, and the report below tells.
        bool xvfbTidyFailed = code == 5 && stderr.Contains("xvfb-run: error: problem while cleaning up temporary directory", StringComparison.Ordinal);
        Assert.True(code == 3 || xvfbTidyFailed, $"exit code {code}\n{stdout}\n{stderr}");
        var logs = Path.Combine(data, "logs");
        // The data folder is new, so exactly one report must exist; its full path is then looked
        // for in what the program printed.
        var report = Assert.Single(Directory.GetFiles(logs, "crash-*.txt"));
        Assert.Contains("The crash report is " + report, stderr);
        var text = File.ReadAllText(report);
        Assert.Matches(@"version: Glintwhistle Motors \d+\.\d+\.\d+", text);
        Assert.Contains("System.InvalidOperationException: the crash test asked for with --crash-test", text);
        Assert.Contains("[Crash] the save was written before stopping", text);

        var log = File.ReadAllLines(Path.Combine(logs, "game.log"));
        Assert.Matches(@"INFO +Glintwhistle Motors \d+\.\d+\.\d+\S* \(commit", log[0]);
        Assert.Contains(log, l => l.Contains("INFO    system: ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("INFO    GPU renderer: ", StringComparison.Ordinal) && !l.EndsWith("unknown", StringComparison.Ordinal));

        // The money the city started with is in the save on disk: it was written before the report.
        var stored = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(data, "cloud_database.json")))!["saves"]!.AsObject().Single().Value!;
        // The amount is a lower bound, so money earned before the crash doesn't fail the test.
        Assert.True((double)stored["cities"]![0]!["money"]! >= 4321, stored.ToJsonString());
    }
}
