using Glintwhistle.Server.Accounts;
using Glintwhistle.Server.Contests;
using Glintwhistle.Server.Limits;

namespace Glintwhistle.Server;

/// <summary>
/// The server's settings, read from the "GameServer" section of appsettings.json, environment
/// variables (<c>GameServer__Storage=postgres</c>) or the command line (<c>--GameServer:Storage=postgres</c>).
/// </summary>
public sealed class ServerSettings
{
    /// <summary>"sqlite" (one file, nothing to set up) or "postgres".</summary>
    public string Storage { get; set; } = "sqlite";
    /// <summary>Where the SQLite file and the generated secrets live.</summary>
    public string DataDirectory { get; set; } = "server-data";
    public string? SqlitePath { get; set; }
    /// <summary>An Npgsql connection string, e.g. "Host=/var/run/postgresql;Database=glintwhistle;Username=glintwhistle".</summary>
    public string? PostgresConnection { get; set; }
    /// <summary>A StackExchange.Redis configuration ("127.0.0.1:6379"); with it, leaderboards and change notices are shared by every node.</summary>
    public string? Redis { get; set; }
    public string RedisPrefix { get; set; } = "glintwhistle:";

    /// <summary>Base64 HMAC key for access tokens; every node behind one load balancer needs the same. Generated into the secrets file when absent.</summary>
    public string? SigningKey { get; set; }
    /// <summary>Base64 keys that signed access tokens before <see cref="SigningKey"/>; their tokens keep working until they expire (key rotation).</summary>
    public List<string> PreviousSigningKeys { get; set; } = new();
    /// <summary>The operators' credential; generated into the secrets file when absent.</summary>
    public string? OperatorKey { get; set; }
    public string? SecretsFile { get; set; }
    /// <summary>
    /// Base64 HMAC key (32 bytes or more) with which the test store signs its receipts and the
    /// receipt check verifies them. Without it the server has no test store and accepts no receipt.
    /// </summary>
    public string? TestStoreKey { get; set; }

    public double AccessTokenMinutes { get; set; } = 15;
    public double RefreshTokenDays { get; set; } = 30;
    public int Argon2MemoryKiB { get; set; } = 19 * 1024;
    public int Argon2Iterations { get; set; } = 2;
    public List<OidcProviderSettings> Oidc { get; set; } = new();
    /// <summary>Password hashes (each holds Argon2MemoryKiB while it runs) computed at once, and how many more may wait; beyond that, 503.</summary>
    public int MaxConcurrentPasswordHashes { get; set; } = Math.Max(2, Environment.ProcessorCount);
    public int PasswordHashQueue { get; set; } = 32;
    /// <summary>Linking an e-mail and password to an account, per account and per source address.</summary>
    public AttemptLimit PasswordLinkPerAccount { get; set; } = new(5, 3600);
    public AttemptLimit PasswordLinkPerAddress { get; set; } = new(30, 3600);
    /// <summary>
    /// Attempts per source address, each purpose counted apart, so one never uses up another's
    /// allowance. An address is the client's own only when the request came straight to this node
    /// or through one of <see cref="TrustedProxies"/>; otherwise every player behind a balancer shares its address.
    /// </summary>
    public AttemptLimit PasswordSignInPerAddress { get; set; } = new(30, 60);
    public AttemptLimit SignUpPerAddress { get; set; } = new(20, 3600);
    public AttemptLimit OperatorSignInPerAddress { get; set; } = new(10, 60);
    /// <summary>
    /// Device sign-ins (each may make an account), ID-token sign-ins (each may ask the issuer for its
    /// keys) and refreshes per source address. A game signs in once when it starts and refreshes
    /// every few minutes, so these leave room for many players behind one address.
    /// </summary>
    public AttemptLimit DeviceSignInPerAddress { get; set; } = new(60, 60);
    public AttemptLimit OidcSignInPerAddress { get; set; } = new(30, 60);
    public AttemptLimit RefreshPerAddress { get; set; } = new(120, 60);
    /// <summary>
    /// Writes to the tree (PUT, PATCH, DELETE) per account, or per operator sign-in. The game
    /// writes its save every few seconds at most; this stops one account from keeping the database busy.
    /// </summary>
    public AttemptLimit WritesPerAccount { get; set; } = new(600, 60);
    /// <summary>Wrong passwords one e-mail address takes before each further one makes its sign-ins wait, the wait doubling up to the most.</summary>
    public int FreeWrongPasswords { get; set; } = 5;
    public double MaxWrongPasswordWaitSeconds { get; set; } = 900;
    /// <summary>
    /// The load balancers (addresses, or networks such as "10.0.0.0/8") whose X-Forwarded-For names
    /// the player's address; that header from anyone else is ignored.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = new();
    /// <summary>
    /// The highest contest score accepted. The game's money can in principle reach about 1e306, but
    /// one event city played for a week stays far below this; the bound keeps a forged score from
    /// sitting at the top of a board at the very edge of a double.
    /// </summary>
    public double MaxContestScore { get; set; } = 1e100;
    /// <summary>Largest stored document in bytes (a save, a profile, a contest entry); a write that would make one larger is refused with 413.</summary>
    public int MaxDocumentBytes { get; set; } = 256 * 1024;
    /// <summary>Log every request (method, path, status, duration; never headers, query or body) under Microsoft.AspNetCore.HttpLogging, one entry per request.</summary>
    public bool RequestLog { get; set; }
    /// <summary>The networks whose requests to /metrics are answered (the operators' scraper); anyone else gets 404.</summary>
    public List<string> MetricsFrom { get; set; } = ["127.0.0.0/8", "::1/128"];
    /// <summary>How often expired refresh tokens (and other spent records) are removed.</summary>
    public double PurgeEverySeconds { get; set; } = 3600;
    /// <summary>Receipts the test store signs for one player per hour.</summary>
    public AttemptLimit TestPurchasesPerAccount { get; set; } = new(20, 3600);
    /// <summary>Push (WebSocket) connections one node takes; beyond, 503.</summary>
    public int MaxPushConnections { get; set; } = 10_000;
    /// <summary>Push connections one source address (IPv6: its /64) may hold on one node, so one client cannot take every place.</summary>
    public int MaxPushConnectionsPerAddress { get; set; } = 100;
    /// <summary>Seconds a push connection has to sign in before it is closed.</summary>
    public double PushSignInSeconds { get; set; } = 10;
    /// <summary>Seconds a push client has to take one message before its connection is ended.</summary>
    public double PushSendTimeoutSeconds { get; set; } = 30;
    /// <summary>
    /// Saves one node writes at once (each reads the stored save, changes it and writes it back);
    /// the rest wait their turn holding nothing. A few per core keep the database busy without
    /// thousands of half-done writes in memory at once.
    /// </summary>
    public int MaxConcurrentSaveWrites { get; set; } = Math.Max(8, 4 * Environment.ProcessorCount);
    /// <summary>
    /// Connections waiting to be taken by the node (the listening socket's backlog); the system's
    /// own limit (net.core.somaxconn) caps it.
    /// </summary>
    public int ListenBacklog { get; set; } = 4096;
    /// <summary>Largest request body in bytes (a save is about 12 KB).</summary>
    public long MaxBodyBytes { get; set; } = 1 << 20;

    /// <summary>The game's data folder (economy.json, cities.json); by default the data folder shipped beside the server.</summary>
    public string? GameDataDirectory { get; set; }
    /// <summary>Check each player's save against the game's economy before storing it (see the README's "The server checks the numbers").</summary>
    public bool CheckSaves { get; set; } = true;
    /// <summary>The recurring contests the server makes by itself; the operators' contest command still adds one-off ones.</summary>
    public List<ContestScheduleSettings> ContestSchedules { get; set; } = new();
    /// <summary>How long the node making scheduled contests holds that job before another node may take it over.</summary>
    public double ContestLeaseSeconds { get; set; } = 60;

    public string ResolvedGameDataDirectory => GameDataDirectory ?? Path.Combine(AppContext.BaseDirectory, "data");
    public string ResolvedSqlitePath => SqlitePath ?? Path.Combine(DataDirectory, "glintwhistle.db");
    public string ResolvedSecretsFile => SecretsFile ?? Path.Combine(DataDirectory, "secrets.json");

    /// <summary>What is wrong with these settings, each as a line naming the setting; empty when they can run.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        void Need(bool ok, string problem) { if (!ok) problems.Add(problem); }
        var storage = Storage?.ToLowerInvariant();
        Need(storage is "sqlite" or "postgres" or "postgresql", $"GameServer:Storage is '{Storage}'; it is sqlite or postgres");
        Need(storage is not ("postgres" or "postgresql") || !string.IsNullOrWhiteSpace(PostgresConnection), "GameServer:Storage is postgres but GameServer:PostgresConnection is not set");
        if (!string.IsNullOrWhiteSpace(PostgresConnection))
        {
            try { _ = new Npgsql.NpgsqlConnectionStringBuilder(PostgresConnection); }
            catch (ArgumentException e) { problems.Add("GameServer:PostgresConnection is not a connection string: " + e.Message); }
        }
        if (!string.IsNullOrWhiteSpace(Redis))
        {
            try { _ = StackExchange.Redis.ConfigurationOptions.Parse(Redis); }
            catch (ArgumentException e) { problems.Add("GameServer:Redis is not a Redis configuration: " + e.Message); }
        }
        Need(!string.IsNullOrWhiteSpace(DataDirectory), "GameServer:DataDirectory is empty");
        Need(SigningKey == null || Base64Bytes(SigningKey) >= 32, "GameServer:SigningKey is not base64 of 32 bytes or more");
        foreach (var previous in PreviousSigningKeys)
            Need(Base64Bytes(previous) >= 32, "GameServer:PreviousSigningKeys holds a key that is not base64 of 32 bytes or more");
        Need(OperatorKey == null || OperatorKey.Length >= 16, "GameServer:OperatorKey has fewer than 16 characters");
        Need(string.IsNullOrWhiteSpace(TestStoreKey) || Base64Bytes(TestStoreKey) >= Glintwhistle.Services.Purchases.ReceiptSigner.MinKeyBytes,
            $"GameServer:TestStoreKey is not base64 of {Glintwhistle.Services.Purchases.ReceiptSigner.MinKeyBytes} bytes or more");
        Need(AccessTokenMinutes > 0 && AccessTokenMinutes <= 24 * 60, "GameServer:AccessTokenMinutes is not between 0 and 1440");
        Need(RefreshTokenDays > 0, "GameServer:RefreshTokenDays is not above 0");
        Need(Argon2MemoryKiB is >= 8 and <= 1024 * 1024 && Argon2Iterations is >= 1 and <= 64, "GameServer:Argon2MemoryKiB (8 to 1048576) or Argon2Iterations (1 to 64) is out of range");
        Need(MaxConcurrentSaveWrites >= 1, "GameServer:MaxConcurrentSaveWrites is below 1");
        Need(ListenBacklog >= 1, "GameServer:ListenBacklog is below 1");
        Need(MaxConcurrentPasswordHashes >= 1 && PasswordHashQueue >= 0, "GameServer:MaxConcurrentPasswordHashes is below 1 or PasswordHashQueue below 0");
        foreach (var (name, limit) in new[] { ("PasswordLinkPerAccount", PasswordLinkPerAccount), ("PasswordLinkPerAddress", PasswordLinkPerAddress),
                     ("PasswordSignInPerAddress", PasswordSignInPerAddress), ("SignUpPerAddress", SignUpPerAddress),
                     ("OperatorSignInPerAddress", OperatorSignInPerAddress), ("TestPurchasesPerAccount", TestPurchasesPerAccount),
                     ("DeviceSignInPerAddress", DeviceSignInPerAddress), ("OidcSignInPerAddress", OidcSignInPerAddress),
                     ("RefreshPerAddress", RefreshPerAddress), ("WritesPerAccount", WritesPerAccount) })
            Need(limit != null && limit.Permits >= 1 && limit.WindowSeconds > 0, $"GameServer:{name} needs Permits of 1 or more and WindowSeconds above 0");
        Need(FreeWrongPasswords >= 1 && MaxWrongPasswordWaitSeconds >= 0, "GameServer:FreeWrongPasswords is below 1 or MaxWrongPasswordWaitSeconds below 0");
        foreach (var proxy in TrustedProxies)
            Need(proxy.Contains('/') ? System.Net.IPNetwork.TryParse(proxy, out _) : System.Net.IPAddress.TryParse(proxy, out _), $"GameServer:TrustedProxies holds '{proxy}', which is not an address or a network");
        foreach (var network in MetricsFrom)
            Need(System.Net.IPNetwork.TryParse(network, out _), $"GameServer:MetricsFrom holds '{network}', which is not a network such as 10.0.0.0/8");
        foreach (var o in Oidc)
            Need(!string.IsNullOrWhiteSpace(o.Name) && Uri.TryCreate(o.Issuer, UriKind.Absolute, out var u) && u.Scheme is "https" or "http" && !string.IsNullOrWhiteSpace(o.Audience),
                $"GameServer:Oidc entry '{o.Name}' needs a Name, an http(s) Issuer and an Audience");
        Need(MaxBodyBytes >= 1024, "GameServer:MaxBodyBytes is below 1024");
        Need(MaxDocumentBytes >= 1024, "GameServer:MaxDocumentBytes is below 1024");
        Need(double.IsFinite(MaxContestScore) && MaxContestScore > 0, "GameServer:MaxContestScore is not a finite number above 0");
        Need(MaxPushConnections >= 1 && MaxPushConnectionsPerAddress >= 1 && PushSignInSeconds > 0 && PushSendTimeoutSeconds > 0, "GameServer:MaxPushConnections, MaxPushConnectionsPerAddress, PushSignInSeconds or PushSendTimeoutSeconds is not above 0");
        Need(PurgeEverySeconds > 0, "GameServer:PurgeEverySeconds is not above 0");
        Need(ContestLeaseSeconds >= 3, "GameServer:ContestLeaseSeconds is below 3");
        return problems;
    }

    /// <summary>The contest schedules, checked against a catalogue of <paramref name="eventCities"/> event cities; each problem is added as a line naming the setting.</summary>
    public IReadOnlyList<ScheduledContest> Schedules(int eventCities, List<string> problems)
    {
        var list = new List<ScheduledContest>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < ContestSchedules.Count; i++)
        {
            string at = $"GameServer:ContestSchedules:{i}";
            if (ScheduledContest.Read(ContestSchedules[i], at, eventCities, problems) is { } schedule) list.Add(schedule);
            if (!keys.Add(ContestSchedules[i].Key)) problems.Add($"{at}: Key '{ContestSchedules[i].Key}' names another schedule too");
        }
        return list;
    }

    static int Base64Bytes(string text)
    {
        var buffer = new byte[text.Length];
        return Convert.TryFromBase64String(text, buffer, out int n) ? n : -1;
    }
}

/// <summary>Settings the server cannot run with; the message is one line naming each setting at fault.</summary>
public sealed class InvalidSettingsException(string message) : Exception(message);
