namespace Glintwhistle.Services.Server;

/// <summary>The database and the accounts of one game server, sharing one client and one session file.</summary>
public sealed class GameServerServices : IDisposable
{
    public const string SessionFileName = "server_session.json";

    public GameServerClient Client { get; }
    public ServerRealtimeDatabase Database { get; }
    public ServerAuth Auth { get; }
    /// <summary>The server's test store and its receipt check.</summary>
    public GameServerStore Store { get; }

    GameServerServices(GameServerClient client, ServerRealtimeDatabase database, ServerAuth auth)
    {
        Client = client;
        Database = database;
        Auth = auth;
        Store = new GameServerStore(client);
    }

    /// <summary>
    /// Connects to the server at <paramref name="url"/>, keeping this device's session under
    /// <paramref name="userDataDir"/>. Each server has a session file of its own, so pointing the game
    /// at another server never hands it this one's tokens.
    /// </summary>
    public static GameServerServices Open(string url, string userDataDir, IClock? clock = null, Action<string>? log = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{url}' is not an http(s) address of a game server");
        var session = new GameServerSession(Path.Combine(FolderOf(userDataDir, uri), SessionFileName), log);
        var client = new GameServerClient(uri, session, clock);
        return new GameServerServices(client, new ServerRealtimeDatabase(client, clock, log), new ServerAuth(client));
    }

    /// <summary>The folder under <paramref name="userDataDir"/> where this device keeps what belongs to the server at <paramref name="uri"/>.</summary>
    public static string FolderOf(string userDataDir, Uri uri)
    {
        var host = new string(uri.Authority.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' ? c : '_').ToArray());
        return Path.Combine(userDataDir, "server-" + host);
    }

    /// <summary>
    /// The database as an operator sees it: contests under <c>events</c> can be written. The key is
    /// the server's operator credential; nothing of it is stored.
    /// </summary>
    public static ServerRealtimeDatabase OpenAsOperator(string url, string operatorKey, Action<string>? log = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) throw new ArgumentException($"'{url}' is not an address of a game server");
        var client = new GameServerClient(uri, new GameServerSession(null, log)) { OperatorKey = operatorKey };
        return new ServerRealtimeDatabase(client, log: log, ownsClient: true);
    }

    public const string LaunchOption = "--server";

    /// <summary>Takes "--server URL" out of the launch arguments; null when it is not there.</summary>
    public static string? TakeLaunchOption(ref string[] args)
    {
        int at = Array.IndexOf(args, LaunchOption);
        if (at < 0) return null;
        if (at + 1 >= args.Length || args[at + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{LaunchOption} needs the game server's address, e.g. {LaunchOption} http://127.0.0.1:5000");
        var url = CheckAddress(args[at + 1]);
        args = [.. args[..at], .. args[(at + 2)..]];
        return url;
    }

    /// <summary>The address given, when it is one the game may play against: https, or http on this machine.</summary>
    public static string CheckAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            throw new ArgumentException($"{LaunchOption} '{url}' is not a game server address: https://host[:port], or http:// on this machine");
        return url;
    }

    public void Dispose()
    {
        Database.Dispose();
        Client.Dispose();
    }
}
