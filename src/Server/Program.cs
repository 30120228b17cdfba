using Glintwhistle.Server;

// Settings come from appsettings.json, GameServer__* environment variables or --GameServer:Key=value;
// the address from --urls (default http://localhost:5000).
await using var server = GameServer.Create(args);
var url = await server.StartAsync();
server.App.Logger.LogInformation("Glintwhistle server on {Url} with {Storage} storage{Shared}", url, server.Settings.Storage,
    string.IsNullOrEmpty(server.Settings.Redis) ? "" : " and Redis");
await server.App.WaitForShutdownAsync();
