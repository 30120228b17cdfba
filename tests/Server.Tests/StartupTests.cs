/*
 * Starts the built server as a separate process with bad settings or damaged game data and checks
 * that it ends by itself with a single line on standard error. Both tests loop over a table of
 * cases and go through RunServer, which returns the exit code and the error text. A bad setting
 * must give exit code 2, bad game data exit code 1.
 */
using Glintwhistle.Server.Tests.Support;
using System.Diagnostics;

namespace Glintwhistle.Server.Tests;

/// <summary>The server program as an operator starts it.</summary>
public sealed class StartupTests : IDisposable
{
    readonly string dir = TempDir.Make("startup");

    public void Dispose() => TempDir.Remove(dir);

    static async Task<(int Exit, string Errors)> RunServer(params string[] settings)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Glintwhistle.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port. ArgumentList passes each entry as one argument,
        // so a path with spaces needs no quoting.
        foreach (var a in new[] { program, "--urls=http://127.0.0.1:0" }.Concat(settings)) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read from the start: a child that fills an unread pipe would block and
        // never exit.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            // The process tree is killed before the output is awaited, because that read ends only
            // when the pipe is closed.
            process.Kill(entireProcessTree: true);
            Assert.Fail("waited 60 s for the server with bad settings to stop by itself: " + await output);
        }
        return (process.ExitCode, await errors);
    }

    [Fact]
    public async Task A_bad_setting_stops_the_server_with_one_line_naming_it_and_a_non_zero_exit()
    {
        // Named is the setting the error line must contain. For postgres without a connection
        // string that is the missing setting, not the one given.
        var cases = new (string[] Settings, string Named)[]
        {
            (["--GameServer:Storage=mysql"], "GameServer:Storage"),
            (["--GameServer:Storage=postgres"], "GameServer:PostgresConnection"),
            (["--GameServer:TrustedProxies:0=balancer"], "GameServer:TrustedProxies"),
            (["--GameServer:SigningKey=short"], "GameServer:SigningKey"),
            (["--GameServer:PasswordSignInPerAddress:Permits=0"], "GameServer:PasswordSignInPerAddress"),
        };
        foreach (var (settings, named) in cases)
        {
            var (exit, errors) = await RunServer([.. settings, "--GameServer:DataDirectory=" + dir]);
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(exit == 2, $"{settings[0]}: exit {exit}");
            Assert.True(lines.Length == 1 && lines[0].Contains(named), $"{settings[0]}: {errors}");
        }
    }

    [Fact]
    public async Task Game_data_the_server_cannot_check_saves_by_stops_it_with_one_line_naming_the_file_and_field()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "data");
        var cases = new (string File, Func<string, string> Damage, string Named)[]
        {
            ("economy.json", t => t.Replace("\"baseCost\": \"32\"", "\"baseCost\": \"32Q\""), "pedestals[1].baseCost has the suffix 'Q'"),
            ("economy.json", t => t.Replace("\"timerDivision\": 25", "\"timerDivision\": 0"), "pedestals[0].timerDivision is 0"),
            ("shop.json", t => t.Replace("\"freeGoldHours\": 4", "\"freeGoldHours\": \"four\""), "freeGoldHours is not a number"),
            ("cities.json", t => t[..(t.Length / 2)], "cities.json is not valid JSON"),
        };
        foreach (var (file, damage, named) in cases)
        {
            // The length of the expected message tells apart the cases on one file: 40 and 31 for
            // the two on economy.json. A further case on that file needs another length, since
            // File.Copy throws when the target exists.
            var data = Path.Combine(dir, "data-" + file + named.Length);
            Directory.CreateDirectory(data);
            foreach (var f in Directory.GetFiles(shipped, "*.json")) File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
            var text = File.ReadAllText(Path.Combine(data, file));
            // Replace returns the text unchanged when its pattern is not found, so this catches a
            // case that would run on undamaged data.
            Assert.NotEqual(text, damage(text));
            File.WriteAllText(Path.Combine(data, file), damage(text));
            var (exit, errors) = await RunServer("--GameServer:DataDirectory=" + dir, "--GameServer:GameDataDirectory=" + data);
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(exit == 1, $"{file}, {named}: exit {exit}: {errors}");
            Assert.True(lines.Length == 1 && lines[0].Contains(file) && lines[0].Contains(named), $"{file}, {named}: {errors}");
        }
    }
}
