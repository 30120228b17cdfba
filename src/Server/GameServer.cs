using Glintwhistle.Server.Access;
using Glintwhistle.Server.Accounts;
using Glintwhistle.Server.Contests;
using Glintwhistle.Server.Economy;
using Glintwhistle.Server.Leaderboards;
using Glintwhistle.Server.Limits;
using Glintwhistle.Server.Push;
using Glintwhistle.Server.Storage;
using Glintwhistle.Server.Tree;
using Glintwhistle.Services.Database;
using Microsoft.AspNetCore.HttpLogging;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using OpenTelemetry.Metrics;
using StackExchange.Redis;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server;

/// <summary>
/// One running server node: storage, accounts, the tree, leaderboards and subscriptions, served
/// over HTTP and WebSockets by Kestrel. <see cref="StartAsync"/> opens the store and fills the
/// leaderboards before the first request is taken.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    public WebApplication App { get; }
    public ServerSettings Settings { get; }
    public IServerStore Store { get; }
    public RealtimeTree Tree { get; }
    public AccountService Accounts { get; }
    public ILeaderboardIndex Leaderboards { get; }
    public SubscriptionHub Hub { get; }
    public AccessTokens Tokens { get; }
    public HashGate Hashes { get; }
    public ServerMetrics Metrics { get; }
    /// <summary>How many saves this node writes at once.</summary>
    public SaveWriteGate SaveWrites { get; }
    public AttemptLimits Limits { get; }
    /// <summary>Makes the scheduled contests (on the one node holding the lease).</summary>
    public ContestScheduler Schedule { get; }
    public CitiesCatalogue Cities => Economy.Catalogue;
    /// <summary>The game's economy, read from its data files, which saves and contest scores are checked against.</summary>
    public GameEconomy Economy { get; }
    internal const string LinkPerAccount = "password link per account", LinkPerAddress = "password link per address",
        SignInPerAddress = "password sign-in per address", SignUpPerAddress = "sign-up per address", OperatorPerAddress = "operator sign-in per address",
        TestPurchasesPerAccount = "test purchases per account", DeviceSignInPerAddress = "device sign-in per address",
        OidcSignInPerAddress = "ID-token sign-in per address", RefreshPerAddress = "refresh per address", WritesPerAccount = "writes per account";
    /// <summary>Signs and checks the test store's receipts; null when no key is set.</summary>
    public Glintwhistle.Services.Purchases.ReceiptSigner? Receipts { get; }
    readonly ChangeFeed feed;
    readonly ConnectionMultiplexer? redis;
    readonly HttpClient oidcHttp = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly TimeProvider time;
    readonly CancellationTokenSource stopping = new();
    Task? purging, scheduling;

    GameServer(WebApplication app, ServerSettings settings, IServerStore store, ConnectionMultiplexer? redis, TimeProvider time, GameEconomy economy, IReadOnlyList<ScheduledContest> schedules)
    {
        App = app;
        Settings = settings;
        this.time = time;
        Store = store;
        this.redis = redis;
        var log = app.Logger;
        var secrets = ServerSecrets.Load(settings, m => log.LogInformation("{Message}", m));
        feed = new ChangeFeed(redis, settings.RedisPrefix);
        Leaderboards = redis != null
            ? new RepairingLeaderboardIndex(new RedisLeaderboardIndex(redis, settings.RedisPrefix), redis, store, log, TimeSpan.FromSeconds(5))
            : new InProcessLeaderboardIndex();
        Receipts = ReceiptKey(settings.TestStoreKey);
        Tokens = new AccessTokens(secrets.SigningKey, time, TimeSpan.FromMinutes(settings.AccessTokenMinutes), settings.PreviousSigningKeys.Select(Convert.FromBase64String));
        var oidc = new OidcVerifier(settings.Oidc, oidcHttp, time);
        Hashes = new HashGate(settings.MaxConcurrentPasswordHashes, settings.PasswordHashQueue);
        HashGate.LeaveThreadsForRequests(settings.MaxConcurrentPasswordHashes);
        Limits = new AttemptLimits(new Dictionary<string, AttemptLimit>
        {
            [LinkPerAccount] = settings.PasswordLinkPerAccount,
            [LinkPerAddress] = settings.PasswordLinkPerAddress,
            [SignInPerAddress] = settings.PasswordSignInPerAddress,
            [SignUpPerAddress] = settings.SignUpPerAddress,
            [OperatorPerAddress] = settings.OperatorSignInPerAddress,
            [TestPurchasesPerAccount] = settings.TestPurchasesPerAccount,
            [DeviceSignInPerAddress] = settings.DeviceSignInPerAddress,
            [OidcSignInPerAddress] = settings.OidcSignInPerAddress,
            [RefreshPerAddress] = settings.RefreshPerAddress,
            [WritesPerAccount] = settings.WritesPerAccount,
        }, time);
        Accounts = new AccountService(store, Tokens, new Glintwhistle.Services.Auth.Argon2idPasswordHash(settings.Argon2MemoryKiB, settings.Argon2Iterations), Hashes, oidc, feed, time,
            secrets.OperatorKey, TimeSpan.FromDays(settings.RefreshTokenDays))
        {
            FreeWrongPasswords = settings.FreeWrongPasswords,
            MaxWrongPasswordWait = TimeSpan.FromSeconds(settings.MaxWrongPasswordWaitSeconds),
        };
        Economy = economy;
        SaveWrites = new SaveWriteGate(settings.MaxConcurrentSaveWrites);
        Tree = new RealtimeTree(store, feed, Leaderboards, time, settings.MaxContestScore, settings.MaxDocumentBytes,
            settings.CheckSaves ? new SaveReview(store, new SaveCheck(economy)) : null, new ContestScoreBound(economy), SaveWrites);
        Metrics = new ServerMetrics(app.Services.GetRequiredService<System.Diagnostics.Metrics.IMeterFactory>(), () => Hub?.ConnectionCount ?? 0, () => Hashes.Load, () => SaveWrites.Load);
        Hub = new SubscriptionHub(Tree, Tokens, Accounts, feed, time,
            new PushLimits(settings.MaxPushConnections, settings.MaxPushConnectionsPerAddress, TimeSpan.FromSeconds(settings.PushSignInSeconds), TimeSpan.FromSeconds(settings.PushSendTimeoutSeconds)),
            log, Metrics);
        Schedule = new ContestScheduler(store, feed, schedules, time, log, TimeSpan.FromSeconds(settings.ContestLeaseSeconds));
        Endpoints.Map(this, time);
    }

    static Glintwhistle.Services.Purchases.ReceiptSigner? ReceiptKey(string? base64)
    {
        if (string.IsNullOrWhiteSpace(base64)) return null;
        byte[] key;
        try { key = Convert.FromBase64String(base64); }
        catch (FormatException) { throw new InvalidDataException("GameServer:TestStoreKey is not base64"); }
        if (key.Length < Glintwhistle.Services.Purchases.ReceiptSigner.MinKeyBytes)
            throw new InvalidDataException($"GameServer:TestStoreKey must be at least {Glintwhistle.Services.Purchases.ReceiptSigner.MinKeyBytes} bytes (base64)");
        return new Glintwhistle.Services.Purchases.ReceiptSigner(key);
    }

    /// <summary>Builds a node from command-line style arguments (ASP.NET configuration: appsettings.json, environment, --Key=value).</summary>
    /// <param name="logging">Adds to the logging set up from the configuration (tests listen in here).</param>
    public static GameServer Create(string[] args, Action<ServerSettings>? adjust = null, TimeProvider? time = null, Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        logging?.Invoke(builder.Logging);
        // Under systemd (Type=notify) the service reports ready and stopping, and logs for the journal; elsewhere this does nothing.
        builder.Host.UseSystemd();
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var settings = builder.Configuration.GetSection("GameServer").Get<ServerSettings>() ?? new ServerSettings();
        adjust?.Invoke(settings);
        var problems = settings.Problems().ToList();
        var economy = GameEconomy.Load(settings.ResolvedGameDataDirectory);
        var schedules = settings.Schedules(economy.Catalogue.EventCities.Count, problems);
        if (problems.Count > 0) throw new InvalidSettingsException(string.Join("; ", problems));
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = settings.MaxBodyBytes);
        // Connections the system holds for the node before it takes them: thousands of players
        // coming back at once after a restart overflowed the default 512, and the ones dropped were reset.
        builder.WebHost.UseSockets(o => o.Backlog = settings.ListenBacklog);
        IServerStore store = settings.Storage.ToLowerInvariant() == "sqlite"
            ? new SqliteServerStore(settings.ResolvedSqlitePath)
            : new PostgresServerStore(settings.PostgresConnection!);
        ConnectionMultiplexer? redis = null;
        if (!string.IsNullOrWhiteSpace(settings.Redis))
        {
            var options = ConfigurationOptions.Parse(settings.Redis);
            // Start without Redis and reconnect by itself; while it is away, commands fail at once
            // instead of queueing for seconds (the database has taken the write already).
            options.AbortOnConnectFail = false;
            options.BacklogPolicy = BacklogPolicy.FailFast;
            options.ConnectTimeout = Math.Min(options.ConnectTimeout, 3000);
            options.SyncTimeout = Math.Min(options.SyncTimeout, 2000);
            options.AsyncTimeout = Math.Min(options.AsyncTimeout, 2000);
            redis = ConnectionMultiplexer.Connect(options);
        }
        AddReadinessChecks(builder.Services, store, redis);
        if (settings.RequestLog)
        {
            // Method, path, status and duration only: no header (Authorization), no query, no body.
            builder.Services.AddHttpLogging(o =>
            {
                o.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
                o.CombineLogs = true;
            });
            builder.Logging.AddFilter("Microsoft.AspNetCore.HttpLogging", LogLevel.Information);
        }
        builder.Services.AddOpenTelemetry().WithMetrics(m => m.AddAspNetCoreInstrumentation().AddMeter(ServerMetrics.MeterName).AddPrometheusExporter());
        var app = builder.Build();
        if (settings.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            // Only the proxies named are believed (not even loopback by default).
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in settings.TrustedProxies)
            {
                if (proxy.Contains('/')) forwarded.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(proxy));
                else forwarded.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
            }
            app.UseForwardedHeaders(forwarded);
        }
        if (settings.RequestLog) app.UseHttpLogging();
        // The measurements are for the operators' own scraper, not for players.
        var metricsFrom = settings.MetricsFrom.Select(System.Net.IPNetwork.Parse).ToList();
        app.UseWhen(ctx => ctx.Request.Path.StartsWithSegments("/metrics"), branch => branch.Use(async (ctx, next) =>
        {
            var from = ctx.Connection.RemoteIpAddress;
            if (from is { IsIPv4MappedToIPv6: true }) from = from.MapToIPv4();
            if (from == null || !metricsFrom.Any(n => n.Contains(from))) { ctx.Response.StatusCode = StatusCodes.Status404NotFound; return; }
            await next(ctx);
        }));
        app.MapPrometheusScrapingEndpoint("/metrics");
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });
        return new GameServer(app, settings, store, redis, time ?? TimeProvider.System, economy, schedules);
    }

    /// <summary>Ready means the database answers and, when there is one, Redis does; stale boards waiting for a refill are degraded, not down.</summary>
    static void AddReadinessChecks(IServiceCollection services, IServerStore store, ConnectionMultiplexer? redis)
    {
        var checks = services.AddHealthChecks();
        checks.AddAsyncCheck("database", async cancel =>
        {
            using var bounded = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            bounded.CancelAfter(TimeSpan.FromSeconds(2));
            try { await store.PingAsync(bounded.Token); return HealthCheckResult.Healthy(); }
            catch (Exception e) { return HealthCheckResult.Unhealthy("the database does not answer: " + e.GetType().Name); }
        }, tags: [ReadyTag]);
        if (redis == null) return;
        checks.AddAsyncCheck("redis", async () =>
        {
            if (!redis.IsConnected) return HealthCheckResult.Unhealthy("Redis is not connected");
            try { await redis.GetDatabase().PingAsync(); return HealthCheckResult.Healthy(); }
            catch (Exception e) { return HealthCheckResult.Unhealthy("Redis does not answer: " + e.GetType().Name); }
        }, tags: [ReadyTag]);
    }

    internal const string ReadyTag = "ready";

    /// <summary>Opens the store, fills the leaderboards from it and starts listening; returns the first address bound.</summary>
    public async Task<string> StartAsync()
    {
        await Store.InitializeAsync();
        // A row that is not a finite number (stored before scores were checked) would break every
        // read of its board; it is left out and named in the log.
        var scores = await Store.LoadScoresAsync();
        foreach (var bad in scores.Where(r => !double.IsFinite(r.Score)))
            App.Logger.LogWarning("leaving out the score {Score} of {UserId} in contest {ContestId}: not a finite number", bad.Score, bad.UserId, bad.ContestId);
        await Leaderboards.LoadAsync(scores.Where(r => double.IsFinite(r.Score)));
        await App.StartAsync();
        purging = PurgeLoopAsync(TimeSpan.FromSeconds(Settings.PurgeEverySeconds));
        if (Settings.ContestSchedules.Count > 0) scheduling = Task.Run(() => Schedule.RunAsync(stopping.Token));
        return App.Urls.First();
    }

    /// <summary>Removes spent refresh tokens and records; returns how many refresh tokens went.</summary>
    public async Task<int> PurgeAsync()
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // A closed sign-in is remembered while its access tokens could still be shown, a wrong-password count for a day.
        int gone = await Store.PurgeAsync(now, now - (long)(Tokens.Lifetime.TotalMilliseconds * 2), now - (long)TimeSpan.FromDays(1).TotalMilliseconds);
        if (gone > 0) App.Logger.LogInformation("purged {Count} expired refresh tokens", gone);
        return gone;
    }

    async Task PurgeLoopAsync(TimeSpan every)
    {
        using var timer = new PeriodicTimer(every);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
            {
                try { await PurgeAsync(); }
                catch (System.Data.Common.DbException e) { App.Logger.LogWarning(e, "purging expired refresh tokens failed; trying again later"); }
            }
        }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        if (purging != null) await purging;
        if (scheduling != null) await scheduling;
        await App.StopAsync(TimeSpan.FromSeconds(5));
        await App.DisposeAsync();
        await feed.DisposeAsync();
        await Leaderboards.DisposeAsync();
        await Store.DisposeAsync();
        Limits.Dispose();
        Hashes.Dispose();
        SaveWrites.Dispose();
        if (redis != null) await redis.DisposeAsync();
        oidcHttp.Dispose();
    }

    /// <summary>The most characters of a display name a leaderboard row carries (the game's names hold 20).</summary>
    public const int MaxListedNameLength = 64;

    /// <summary>Rank lookups and the top rows of one contest, with display names fetched in one query.</summary>
    internal async Task<JsonObject> LeaderboardAsync(Principal who, string contestId, int top)
    {
        // A shared board may still hold a row written before scores were checked: it is skipped, not served.
        var standings = (await Leaderboards.TopAsync(contestId, top)).Where(s => double.IsFinite(s.Score)).ToList();
        Standing? me = who.IsPlayer && await Leaderboards.StandingAsync(contestId, who.UserId!) is Standing mine && double.IsFinite(mine.Score) ? mine : null;
        var names = await Store.DisplayNamesAsync(standings.Select(s => s.UserId).Append(me?.UserId).OfType<string>().Distinct().ToList(), MaxListedNameLength);
        var rows = new JsonArray();
        foreach (var s in standings) rows.Add(Row(s, who, names));
        var result = new JsonObject { ["top"] = rows };
        if (me != null) result["me"] = Row(me, who, names);
        return result;
    }

    static JsonObject Row(Standing s, Principal who, IReadOnlyDictionary<string, string> names) => new()
    {
        ["userId"] = s.UserId,
        ["score"] = s.Score,
        ["place"] = s.Rank,
        ["count"] = s.Count,
        ["standing"] = s.Place,
        ["playerName"] = names.TryGetValue(s.UserId, out var name) ? name : null,
        ["isUser"] = s.UserId == who.UserId,
    };
}
