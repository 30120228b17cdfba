using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Services;
using Glintwhistle.Services.Database;
using Glintwhistle.Services.Server;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Online;

/// <summary>
/// Offline first, when the game plays against our game server: the device keeps its own copy of
/// the save in an embedded store and plays from it; the server is where that copy syncs. Every
/// save write lands in the device's copy at once; while the server answers, the changes since the
/// version both last agreed on (the common version, kept with the copy) go out as one PATCH of the
/// changed places naming that version, and the whole save only when the server asks for it. When
/// another device wrote a newer version meanwhile, the server refuses; the device then reads that
/// version, merges it with its own by <see cref="SaveMerge"/>'s rules (three-way, from the common
/// version) and sends the result. Without the server the game plays on, saving to the device, and
/// syncs as soon as the server answers again. Each write goes under an id of its own, kept with what
/// was sent until its answer comes; when the answer is lost, the next read asks the server which
/// version that write made, so the device knows its own write even under another device's.
/// </summary>
public sealed class SaveSync : IDisposable
{
    public const string CopyFileName = "device_saves.json";
    /// <summary>Where the save of a player who started offline before any account existed is kept, until the device signs in.</summary>
    public const string OfflinePlayerKey = "_offline";
    /// <summary>How long the merge line stays up.</summary>
    public const float MergeLineSeconds = 8f;
    /// <summary>Rounds of refused write, merge and write again in one sync, before it waits for the next save.</summary>
    const int MaxRounds = 6;

    readonly GameSession session;
    readonly SaveSyncState state = new();

    public SaveSync(GameSession session) => this.session = session ?? throw new ArgumentNullException(nameof(session));


    /// <summary>True when the game plays against a server from a copy on the device.</summary>
    public bool IsActive => state.Local != null;

    /// <summary>True while the device's copy is ahead of what the server holds: the server does not answer, or has not yet taken the latest save.</summary>
    public bool IsOffline => state is { Local: not null } s && (!s.Server!.IsConnected || s.Unsent);

    /// <summary>True while a sync with the server is under way.</summary>
    public bool IsSyncing => state.Running != null;

    /// <summary>True while another device's newer save waits to be merged until the player leaves the city it changed.</summary>
    public bool MergeWaitsForCity => state.Deferred;

    /// <summary>How many merges with another device's save took place this run.</summary>
    public int Merges => state.Merges;

    /// <summary>The line for the player: a merge that just took place, or that play is kept on the device; null when there is nothing to say.</summary>
    public string? Line
    {
        get
        {
            var s = state;
            if (s?.Local == null) return null;
            if (s.MergeShownUntil > session.Loop.Clock.unscaledTimeAsDouble) return session.Words.Get("sync_merged");
            if (!s.Server!.IsConnected) return session.Words.Get("sync_offline");
            return null;
        }
    }

    /// <summary>
    /// Opens the device's copy beside the server's session under <paramref name="userDataDir"/> and
    /// follows the server's connection. Called once, on the main thread, when the server's services are chosen.
    /// </summary>
    internal void Open(ServerRealtimeDatabase server, string userDataDir)
    {
        var s = state;
        if (s.Local != null) return;
        var folder = GameServerServices.FolderOf(userDataDir, server.ServerUri);
        Directory.CreateDirectory(folder);
        s.Server = server;
        s.Local = new EmbeddedRealtimeDatabase(Path.Combine(folder, CopyFileName), session.Clock, m => Log.Warning("[Sync]: " + m));
        s.Loaded = LoadCopies(s);
        s.Connection = server.SubscribeValueChanged(ServerRealtimeDatabase.ConnectedPath, snap =>
        {
            if (snap.Value is not true) return;
            // A device that started before it ever had an account gets one as soon as the server answers.
            if (session.Accounts.User == null && session.Accounts.AuthService != null) session.Accounts.LoginAccount(AuthProvider.Anonymous);
            Kick();
        });
        session.Accounts.OnAuthStateChangedEvent += Kick;
    }

    static async Task LoadCopies(SaveSyncState s)
    {
        var snap = await s.Local!.GetValueAsync("copies");
        foreach (var child in snap.Children)
        {
            try { s.Copies[child.Key!] = DeviceCopy.From(child); }
            catch (Exception e) when (e is InvalidCastException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
            {
                Log.Error($"[Sync]: the device's copy of {child.Key} could not be read ({e.Message}); it is left as it is");
            }
        }
    }

    string PlayerKey => session.Accounts.User?.UserId ?? OfflinePlayerKey;

    /// <summary>True when the device holds a save to play without the server (known once the copies have been read).</summary>
    public bool HasLocalCopy => state is { Local: not null } s && s.Loaded.IsCompletedSuccessfully && CopyOf(s, PlayerKey, adopt: false) != null;

    /// <summary>True when the start-up may go on without the server: a copy on the device, or the player chose to play offline.</summary>
    public bool CanPlayWithoutServer => state is { Local: not null } s && (s.PlayingOffline || HasLocalCopy);

    /// <summary>The loading screen's PLAY OFFLINE: a new save on the device, synced once the server answers.</summary>
    public void PlayOffline()
    {
        if (state is not { Local: not null } s) return;
        s.PlayingOffline = true;
        Log.Info("[Sync]: playing offline; progress is kept on this device");
    }

    /// <summary>
    /// The save to load: the device's copy, merged first with the server's newer version when the
    /// server answers. Null when there is none (a new player, or no copy and no server): the load
    /// then makes a new save, unless the server cannot be reached and the player has not chosen to
    /// play offline (<see cref="NoCopyOfflineException"/>).
    /// </summary>
    internal async Task<string?> ReadAsync()
    {
        var s = state;
        await s.Loaded;
        if (s.Running is { } running) await running.ContinueWith(_ => { }, TaskScheduler.Default);
        var key = PlayerKey;
        if (key != OfflinePlayerKey && s.Server!.IsConnected)
        {
            // No sync starts while the load reads: the two would change the copy's common version together.
            var pull = PullAsync(s, key, applyToGame: false);
            s.Running ??= pull;
            try { await pull; }
            catch (Exception e) when (IsUnreachable(e))
            {
                Log.Warning($"[Sync]: the server's save could not be read ({e.GetBaseException().Message}); playing from the device's copy");
            }
            finally
            {
                if (ReferenceEquals(s.Running, pull)) s.Running = null;
            }
        }
        var copy = CopyOf(s, key, adopt: true);
        if (copy?.Save == null && !s.Server!.IsConnected && !s.PlayingOffline) throw new NoCopyOfflineException();
        if (copy?.Save != null) Kick();
        return copy?.Save;
    }

    /// <summary>Writes the save to the device's copy (the task given back) and sends it on when the server answers.</summary>
    internal Task Write(byte[] utf8, int length)
    {
        var s = state;
        string json;
        try { json = System.Text.Encoding.UTF8.GetString(utf8, 0, length); }
        finally { SaveWriter.Return(utf8); }
        var key = PlayerKey;
        var copy = CopyOf(s, key, adopt: true) ?? (s.Copies[key] = new DeviceCopy());
        copy.Save = json;
        copy.Generation++;
        s.Unsent = true;
        var write = s.Local!.SetRawJsonValueAsync(CopyPath(key) + "/save", json);
        Kick();
        return write;
    }

    /// <summary>
    /// Notes a grant with a key (a purchase, a contest's reward) and what it paid, so a merge with
    /// another device's save that made the same grant counts it once. Called just before the save
    /// that holds the grant is written.
    /// </summary>
    public void Granted(string key, int gold, int adTokens)
    {
        if (state is not { Local: not null } s) return;
        var copy = CopyOf(s, PlayerKey, adopt: true) ?? (s.Copies[PlayerKey] = new DeviceCopy());
        copy.Grants[key] = (new SaveMerge.Grant(gold, adTokens), copy.Generation + 1);
        _ = PersistSync(s, PlayerKey, copy);
    }

    /// <summary>Forgets the device's copy of <paramref name="uid"/>'s save, as the player's data is removed from the server.</summary>
    internal void Forget(string uid)
    {
        if (state is not { Local: not null } s || !s.Copies.Remove(uid)) return;
        _ = s.Local.RemoveValueAsync(CopyPath(uid));
    }

    /// <summary>Starts a sync when there is something to send, the server answers and none is running.</summary>
    void Kick()
    {
        var s = state;
        if (s?.Local == null || s.Running != null || !s.Server!.IsConnected) return;
        if (session.Accounts.User == null) return;
        // A merge that would change the city being played waits until the player leaves it.
        if (s.Deferred && RunningCity() != null) return;
        // A sync that ends before its first request (nothing to send) leaves nothing running.
        var sync = SyncAsync(s);
        s.Running = sync.IsCompleted ? null : sync;
    }

    async Task SyncAsync(SaveSyncState s)
    {
        // Whether the save reaches the server is the game's save health: a refusal says so on
        // screen, the next accepted save clears it. Told on the main thread that started the sync.
        var health = session.SaveHealth;
        var mainThread = session.Loop.MainThread;
        void Tell(Action report)
        {
            if (mainThread != null) mainThread.Post(static a => ((Action)a!)(), report);
            else report();
        }
        try
        {
            for (int round = 0; round < MaxRounds; round++)
            {
                var uid = session.Accounts.User?.UserId;
                if (uid == null || !s.Server!.IsConnected) return;
                var copy = CopyOf(s, uid, adopt: true);
                if (copy?.Save == null) return;
                // An earlier write's answer was lost: whether it went in, and as which version, decides
                // what the next one is sent over. Another named write over the same version would
                // leave no way to tell.
                if (copy.PendingId != null && !await PullAsync(s, uid, applyToGame: true)) return;
                if (copy.Save == null) return;
                var sent = copy.Save;
                long generation = copy.Generation;
                var path = PlayerRecords.SavesKey + "/" + uid;
                try
                {
                    // Kept before it goes: if the answer is lost (the game stopped, the network went),
                    // the next read knows the server's save as this device's own write, not another's.
                    // Named, so the next read learns which version it made even when another device wrote after it.
                    copy.Pending = sent;
                    copy.PendingId = Guid.NewGuid().ToString("N");
                    await PersistSync(s, uid, copy);
                    long version;
                    if (copy.Base == null) version = await s.Server.PutSaveAsync(path, Parse(sent), copy.BaseVersion, copy.PendingId);
                    else
                    {
                        var changes = JsonDelta.Between(Parse(copy.Base), Parse(sent));
                        if (changes.Count == 0)
                        {
                            copy.Pending = copy.PendingId = null;
                            Sent(s, copy, sent, generation);
                            // A save written meanwhile goes out in the next round.
                            if (ReferenceEquals(copy.Save, sent)) return;
                            continue;
                        }
                        try { version = await s.Server.PatchSaveAsync(path, changes, copy.BaseVersion, copy.PendingId); }
                        catch (GameServerException e) when (e.Status == 428)
                        {
                            Log.Info($"[Sync]: the server asked for the whole save ({e.Message})");
                            version = await s.Server.PutSaveAsync(path, Parse(sent), copy.BaseVersion, copy.PendingId);
                        }
                    }
                    copy.Base = sent;
                    copy.BaseVersion = version;
                    copy.Pending = copy.PendingId = null;
                    Tell(health.ReportSaved);
                    Sent(s, copy, sent, generation);
                    await PersistSync(s, uid, copy);
                    if (ReferenceEquals(copy.Save, sent)) return;
                }
                catch (StaleWriteException)
                {
                    if (!await PullAsync(s, uid, applyToGame: true)) return;
                }
            }
        }
        catch (Exception e) when (IsUnreachable(e))
        {
            Log.Warning($"[Sync]: the save could not reach the server ({e.GetBaseException().Message}); it is kept on this device and sent when the server answers");
        }
        catch (GameServerException e)
        {
            Log.Error($"[Sync]: the server refused the save ({e.Status}: {e.Message}); it is kept on this device");
            if (e is SaveRefusedException || (e.Status == 422 && e.Code == SaveRefusedException.ReasonCode)) Tell(() => health.ReportFailure("the game server did not accept it"));
        }
        finally
        {
            s.Running = null;
        }
    }

    static void Sent(SaveSyncState s, DeviceCopy copy, string sent, long generation)
    {
        foreach (var key in copy.Grants.Where(g => g.Value.Generation <= generation).Select(g => g.Key).ToList()) copy.Grants.Remove(key);
        s.Unsent = !ReferenceEquals(copy.Save, sent);
        s.Deferred = false;
    }

    /// <summary>
    /// Reads the server's save and, when another device wrote it since the common version, merges
    /// it into the device's copy (and with <paramref name="applyToGame"/> into the save in play).
    /// False when the merge would change the city being played: it waits, and nothing is sent.
    /// </summary>
    async Task<bool> PullAsync(SaveSyncState s, string uid, bool applyToGame)
    {
        var copy = CopyOf(s, uid, adopt: true);
        var savePath = PlayerRecords.SavesKey + "/" + uid;
        JsonObject? server;
        long version;
        long? pendingMade = null;
        if (copy is { Pending: not null, PendingId: { } pendingId }) (server, version, pendingMade) = await s.Server!.ReadSaveAsync(savePath, pendingId);
        else (server, version) = await s.Server!.ReadSaveAsync(savePath);
        if (server == null)
        {
            // Nothing on the server (a new account, or its save was removed): the next sync sends the whole save.
            if (copy == null) return true;
            copy.Base = null;
            copy.BaseVersion = version;
            await PersistSync(s, uid, copy);
            return true;
        }
        var theirsJson = server.ToJsonString();
        if (copy?.Save == null)
        {
            copy ??= s.Copies[uid] = new DeviceCopy();
            copy.Save = copy.Base = theirsJson;
            copy.BaseVersion = version;
            await s.Local!.SetRawJsonValueAsync(CopyPath(uid) + "/save", theirsJson);
            await PersistSync(s, uid, copy);
            return true;
        }
        if (version == copy.BaseVersion && copy.Base != null)
        {
            // Nothing was written since the common version: a write whose answer was lost never went in.
            copy.Pending = copy.PendingId = null;
            return true;
        }
        if (pendingMade is long made && made > copy.BaseVersion && made < version && copy.Pending != null)
        {
            // The write whose answer was lost went in, and another device wrote after it: the newer
            // version holds this device's gains up to that write already, so the common version is
            // what this device sent, not the one before it.
            Log.Info($"[Sync]: this device's save went in as version {made} though its answer was lost; merging from it");
            AgreedOn(copy, copy.Pending, made);
        }
        if (pendingMade == version || IsOwnWrite(copy, server))
        {
            // This device's own write, whose answer never came back: it is the common version now.
            AgreedOn(copy, theirsJson, version);
            await PersistSync(s, uid, copy);
            return true;
        }

        var common = copy.Base == null ? null : Read(copy.Base);
        var mine = Read(copy.Save);
        var theirs = Read(theirsJson);
        if (mine == null || theirs == null)
        {
            // One side is no save at all: the other is all there is.
            Log.Error("[Sync]: " + (mine == null ? "the device's copy" : "the server's save") + " is not a save; the other is kept");
            if (mine == null) copy.Save = theirsJson;
            copy.Base = theirsJson;
            copy.BaseVersion = version;
            await PersistSync(s, uid, copy);
            return true;
        }
        var grants = copy.Grants.ToDictionary(g => g.Key, g => g.Value.Grant, StringComparer.Ordinal);
        var merged = SaveMerge.Merge(common, mine, theirs, grants);
        string mergedJson;
        if (applyToGame && session.Saves.GameSave is { } live && session.Saves.SaveBelongsToSignedInUser)
        {
            if (!ApplyToGame(live, mine, merged))
            {
                if (!s.Deferred) session.Loop.Routines.Start(SyncOnceCityLeft());
                s.Deferred = true;
                Log.Info("[Sync]: another device's save is newer; merging it waits until this city is left");
                return false;
            }
            mergedJson = Serialize(live);
        }
        else mergedJson = Serialize(merged);

        var theirKeys = SaveMerge.KeysOf(theirs).ToHashSet(StringComparer.Ordinal);
        foreach (var key in copy.Grants.Keys.Where(theirKeys.Contains).ToList()) copy.Grants.Remove(key);
        copy.Save = mergedJson;
        copy.Base = theirsJson;
        copy.BaseVersion = version;
        copy.Generation++;
        s.Unsent = true;
        s.Merges++;
        s.MergeShownUntil = session.Loop.Clock.unscaledTimeAsDouble + MergeLineSeconds;
        Log.Info($"[Sync]: merged another device's save (version {version}) with this device's: {merged.gold} gold, {merged.adTokens} ad tokens");
        await s.Local!.SetRawJsonValueAsync(CopyPath(uid) + "/save", mergedJson);
        await PersistSync(s, uid, copy);
        return true;
    }

    /// <summary>
    /// Puts the merged fields into the save in play, in place, so the running city and the HUD keep
    /// their records. The record of the city being played stays as it is in play when the merge
    /// kept this device's; when the merge took another device's, false: it waits.
    /// </summary>
    bool ApplyToGame(GameSave live, GameSave mine, GameSave merged)
    {
        var city = RunningCity();
        if (city != null)
        {
            var (id, isEvent) = (city.Context.CityId, city.Context.IsEvent);
            var mergedCities = isEvent ? merged.eventCities : merged.cities;
            var myCities = isEvent ? mine.eventCities : mine.cities;
            var liveCities = isEvent ? live.eventCities : live.cities;
            if (id >= mergedCities.Length || id >= myCities.Length || id >= liveCities.Length) return false;
            if (JsonFields.ToJson(mergedCities[id]) != JsonFields.ToJson(myCities[id])) return false;
            mergedCities[id] = liveCities[id];
        }
        live.cities = merged.cities;
        live.eventCities = merged.eventCities;
        live.tutorialStepsSeen = merged.tutorialStepsSeen;
        live.settings = merged.settings;
        live.lastFreeGoldTime = merged.lastFreeGoldTime;
        live.gold = merged.gold;
        live.adTokens = merged.adTokens;
        live.collectedContests = merged.collectedContests;
        live.grantedPurchases = merged.grantedPurchases;
        if (city != null)
        {
            city.Context.Wallet.GoldValue.Value = live.gold;
            city.Context.Wallet.AdTokensValue.Value = live.adTokens;
        }
        return true;
    }

    /// <summary>Takes <paramref name="save"/>, a write of this device's that the server holds as <paramref name="version"/>, as the common version: the keyed grants it carries are no longer this side's own.</summary>
    void AgreedOn(DeviceCopy copy, string save, long version)
    {
        var carried = Read(save) is { } agreed ? SaveMerge.KeysOf(agreed).ToHashSet(StringComparer.Ordinal) : [];
        foreach (var key in copy.Grants.Keys.Where(carried.Contains).ToList()) copy.Grants.Remove(key);
        copy.Base = save;
        copy.BaseVersion = version;
        copy.Pending = copy.PendingId = null;
    }

    /// <summary>Whether the server's save holds what this device last sent, or holds now: nothing of another device's.</summary>
    static bool IsOwnWrite(DeviceCopy copy, JsonObject server)
    {
        foreach (var own in new[] { copy.Pending, copy.Save })
            if (own != null && JsonNode.Parse(own) is JsonObject o && JsonDelta.Between(o, server).Count == 0) return true;
        return false;
    }

    System.Collections.IEnumerator SyncOnceCityLeft()
    {
        while (RunningCity() != null) yield return null;
        Kick();
    }

    GameController? RunningCity()
        => GameController.In(session.Loop) is { IsDestroyed: false } gc && ReferenceEquals(gc.Context.Save, session.Saves.GameSave) ? gc : null;

    GameSave? Read(string json)
    {
        var catalogue = session.Saves.Catalogue;
        var save = GameSaveReader.Read(json, catalogue.cities.Count, catalogue.eventCities.Count, new List<string>());
        if (save != null) Saves.CheckCities(save, catalogue, session.Records.Now);
        return save;
    }

    static string Serialize(GameSave save)
    {
        var (bytes, length) = new SaveWriter().Write(save);
        try { return System.Text.Encoding.UTF8.GetString(bytes, 0, length); }
        finally { SaveWriter.Return(bytes); }
    }

    static JsonObject Parse(string json) => JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException("the device's copy of the save is not a JSON object");

    static DeviceCopy? CopyOf(SaveSyncState s, string key, bool adopt)
    {
        if (s.Copies.TryGetValue(key, out var copy)) return copy;
        // The first account of a device that started offline takes the save played before it.
        if (!adopt || key == OfflinePlayerKey || !s.Copies.Remove(OfflinePlayerKey, out var offline)) return null;
        s.Copies[key] = offline;
        Log.Info($"[Sync]: the save played offline now belongs to {key}");
        _ = s.Local!.RemoveValueAsync(CopyPath(OfflinePlayerKey));
        if (offline.Save != null) _ = s.Local.SetRawJsonValueAsync(CopyPath(key) + "/save", offline.Save);
        _ = PersistSync(s, key, offline);
        return offline;
    }

    static string CopyPath(string key) => "copies/" + key;

    static Task PersistSync(SaveSyncState s, string key, DeviceCopy copy)
        => s.Local!.SetRawJsonValueAsync(CopyPath(key) + "/sync", copy.SyncJson());

    static bool IsUnreachable(Exception e) => e.GetBaseException() is HttpRequestException or TaskCanceledException or IOException or System.Net.Sockets.SocketException
        || (e is GameServerException g && g.Status is 502 or 503 or 504);

    /// <summary>The game ends with its loop: the device's copy is written out and let go.</summary>
    public void Dispose() => state.Dispose();

    /// <summary>The save of one player on this device, and what it last agreed on with the server.</summary>
    sealed class DeviceCopy
    {
        public string? Save;
        /// <summary>The server's save at <see cref="BaseVersion"/>: the common version of the three-way merge. Null when the server holds none this device knows of.</summary>
        public string? Base;
        public long BaseVersion;
        /// <summary>The save last sent to the server whose answer has not come back, and the id its write was sent under.</summary>
        public string? Pending, PendingId;
        /// <summary>Keyed grants made here since the common version, with the write that first carried each.</summary>
        public readonly Dictionary<string, (SaveMerge.Grant Grant, long Generation)> Grants = new(StringComparer.Ordinal);
        /// <summary>Counts the save writes of this run.</summary>
        public long Generation;

        public string SyncJson()
        {
            var grants = new JsonArray();
            foreach (var (key, (grant, _)) in Grants)
                grants.Add(new JsonObject { ["key"] = key, ["gold"] = grant.Gold, ["adTokens"] = grant.AdTokens });
            return new JsonObject
            {
                ["base"] = Base == null ? null : JsonNode.Parse(Base),
                ["baseVersion"] = BaseVersion,
                ["pending"] = Pending == null ? null : JsonNode.Parse(Pending),
                ["pendingId"] = PendingId,
                ["grants"] = grants,
            }.ToJsonString();
        }

        public static DeviceCopy From(DataSnapshot snap)
        {
            var copy = new DeviceCopy { Save = snap.Child("save") is { Exists: true } save ? save.GetRawJsonValue() : null };
            var sync = snap.Child("sync");
            if (!sync.Exists) return copy;
            if (JsonNode.Parse(sync.GetRawJsonValue()!) is not JsonObject o) return copy;
            copy.Base = o["base"] is JsonObject b ? b.ToJsonString() : null;
            copy.BaseVersion = o["baseVersion"]?.GetValue<long>() ?? 0;
            copy.Pending = o["pending"] is JsonObject p ? p.ToJsonString() : null;
            copy.PendingId = copy.Pending != null && o["pendingId"] is JsonValue id && id.TryGetValue(out string? named) ? named : null;
            if (o["grants"] is JsonArray list)
                foreach (var g in list.OfType<JsonObject>())
                    copy.Grants[(string)g["key"]!] = (new SaveMerge.Grant((int)g["gold"]!, (int)g["adTokens"]!), 0);
            return copy;
        }
    }

    /// <summary>What this keeps for one game, held by its session.</summary>
    sealed class SaveSyncState : IDisposable
    {
        public EmbeddedRealtimeDatabase? Local;
        public ServerRealtimeDatabase? Server;
        public Task Loaded = Task.CompletedTask;
        public readonly Dictionary<string, DeviceCopy> Copies = new(StringComparer.Ordinal);
        public Task? Running;
        public bool Unsent, Deferred, PlayingOffline;
        public int Merges;
        public double MergeShownUntil = double.NegativeInfinity;
        public IDisposable? Connection;

        // The game ends with its loop: the device's copy is written out and let go.
        public void Dispose()
        {
            Connection?.Dispose();
            Connection = null;
            Local?.Close(TimeSpan.FromSeconds(30));
            Local = null;
        }
    }
}

/// <summary>The server cannot be reached and the device holds no save of the player: the loading screen offers RETRY and PLAY OFFLINE.</summary>
public sealed class NoCopyOfflineException() : Exception("the game server cannot be reached and this device holds no save yet");
