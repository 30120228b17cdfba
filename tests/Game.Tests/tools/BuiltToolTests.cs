/*
 * Starts the built command-line tool as a separate process and checks that a contest added by one
 * run is listed by the next. ToolFolder works out where the tool was built from where the tests
 * are running, and Run launches it there with a private data directory and returns its exit code
 * and output. The two runs have no process in common, so the second can list the contest only if
 * the first stored it.
 */
using System.Diagnostics;

namespace Glintwhistle.Game.Tests.Tools;

/// <summary>
/// The operators' tool as it is run by hand: the built program started from its own output
/// folder, so it reads the designer data shipped beside it and nothing beside the tests.
/// </summary>
public sealed class BuiltToolTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-tool-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that failed before the folder was created ends here quietly too, because
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>src/Tools/bin/CONFIG/TFM, found from the tests' own bin/CONFIG/TFM.</summary>
    static string ToolFolder()
    {
        var testsBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // For a base directory ending in bin/Debug/TFM this gives TFM and Debug, so the tool is
        // looked up in the same configuration and framework as the running tests.
        string framework = testsBin.Name, configuration = testsBin.Parent!.Name;
        var root = testsBin;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Glintwhistle.sln"))) root = root.Parent;
        Assert.True(root != null, "the repository root (Glintwhistle.sln) above " + AppContext.BaseDirectory);
        var folder = Path.Combine(root!.FullName, "src", "Tools", "bin", configuration, framework);
        Assert.True(File.Exists(Path.Combine(folder, "glintwhistle-tools.dll")), "the tool should be built with the tests: " + folder);
        return folder;
    }

    (int code, string output) Run(string folder, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(folder, "glintwhistle-tools.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dir);
        using var p = Process.Start(start)!;
        // Both reads start before the wait, because a child process that fills a pipe nobody
        // drains blocks on its next write and would run into the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the tool did not finish within a minute");
        }
        // Reading the results waits for both streams to end. Standard output comes first whatever
        // order the tool wrote in.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_built_tool_adds_and_lists_a_contest_from_its_own_output_folder()
    {
        var folder = ToolFolder();
        var (code, output) = Run(folder, "contest", "add", "spring", "--name", "Spring Rally", "--city", "Monaco",
            "--appear", "now", "--start", "now", "--finish", "+3h", "--disappear", "+1d", "--tier", "10:500:5", "--tier", "100:50");
        Assert.True(code == 0, $"add: exit code {code}\n{output}");

        (code, output) = Run(folder, "contest", "list");
        Assert.True(code == 0, $"list: exit code {code}\n{output}");
        Assert.Contains("spring  \"Spring Rally\" in Monaco", output);
    }
}
