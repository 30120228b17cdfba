using Glintwhistle.Server;

// Settings come from appsettings.json, GameServer__* environment variables or --GameServer:Key=value;
// the address from --urls (default http://localhost:5000). A setting the server cannot run with
// stops it at once with one line saying which, and exit code 2.
if (args.Contains("--help")) { Console.Out.Write(ServerHelp.Text()); return 0; }
if (args.Contains("--version")) { Console.Out.WriteLine(ServerHelp.Version()); return 0; }
GameServer server;
try { server = GameServer.Create(args); }
catch (InvalidSettingsException e)
{
    Console.Error.WriteLine("glintwhistle server: bad settings: " + e.Message);
    return 2;
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
{
    // The secrets file is unreadable or damaged, or the data folder cannot be made.
    Console.Error.WriteLine($"glintwhistle server: could not start: {e.GetType().Name}: {e.Message}");
    return 1;
}
await using (server)
{
    string url;
    try { url = await server.StartAsync(); }
    catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidDataException or TimeoutException)
    {
        Console.Error.WriteLine($"glintwhistle server: could not start: {e.GetType().Name}: {e.Message}");
        return 1;
    }
    server.App.Logger.LogInformation("Glintwhistle server on {Url} with {Storage} storage{Shared}", url, server.Settings.Storage,
        string.IsNullOrEmpty(server.Settings.Redis) ? "" : " and Redis");
    await server.App.WaitForShutdownAsync();
}
return 0;
