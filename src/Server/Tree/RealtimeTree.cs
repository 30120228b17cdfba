using Glintwhistle.Server.Access;
using Glintwhistle.Server.Economy;
using Glintwhistle.Server.Leaderboards;
using Glintwhistle.Server.Push;
using Glintwhistle.Server.Storage;
using Glintwhistle.Services.Database;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tree;

/// <summary>A node as read: its value (null when absent) and, when the read hit one document, that document's version (0 when absent).</summary>
public sealed record TreeRead(JsonNode? Value, long? Version);

/// <summary>
/// The realtime JSON tree on top of the store: reads assemble documents, writes change exactly the
/// documents under the path, every read and write is checked against <see cref="AccessRules"/>, and
/// each committed change is announced on the <see cref="ChangeFeed"/>.
/// </summary>
public sealed class RealtimeTree(IServerStore store, ChangeFeed feed, ILeaderboardIndex boards, TimeProvider time, double maxContestScore, int maxDocumentBytes,
    SaveReview? saves = null, ContestScoreBound? scoreBound = null, SaveWriteGate? saveWrites = null)
{
    const int InternalRetries = 8;
    /// <summary>The code of the answer to a save the check refused.</summary>
    public const string SaveRefusedCode = "save-refused";
    /// <summary>How many of a save's latest versions keep the note of the write that made them.</summary>
    public const int WriteNotesKept = 32;
    readonly ContestGuard contests = new(store, maxContestScore, scoreBound);

    public ContestGuard Contests => contests;
    long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    public static string[] Keys(string path)
    {
        try
        {
            var keys = DatabasePath.Split(path ?? "");
            if (keys.Length > 0 && keys[0] == DatabasePath.InfoRoot) throw TreeException.BadRequest("'.info' is kept by each client, not by the server");
            return keys;
        }
        catch (ArgumentException e) { throw TreeException.BadRequest(e.Message); }
    }

    // ---- reads ---------------------------------------------------------------------------

    public async Task<TreeRead> ReadAsync(Principal who, string[] keys)
    {
        var access = AccessRules.CanRead(who, keys);
        if (access == ReadAccess.Denied) throw TreeException.Forbidden($"'{DocumentLayout.Join(keys)}' cannot be read by {Describe(who)}");
        var read = await ReadRawAsync(keys);
        return access == ReadAccess.Filtered ? new TreeRead(AccessRules.Filter(who, keys, read.Value), null) : read;
    }

    /// <summary>Reads without access checks (for the server's own use).</summary>
    public async Task<TreeRead> ReadRawAsync(string[] keys)
    {
        int depth = keys.Length == 0 ? 0 : DocumentLayout.DepthOf(keys[0]);
        if (keys.Length >= depth && keys.Length > 0)
        {
            var doc = await store.GetDocumentAsync(DocumentLayout.Join(keys.Take(depth)));
            if (doc == null) return new TreeRead(null, keys.Length == depth ? 0 : null);
            var node = ParseStored(doc.Json);
            foreach (var k in keys.Skip(depth)) node = JsonTree.ChildOf(node, k);
            return new TreeRead(node?.DeepClone(), keys.Length == depth ? doc.Version : null);
        }
        var docs = await store.ListDocumentsAsync(DocumentLayout.Join(keys));
        if (docs.Count == 0) return new TreeRead(null, null);
        var root = new JsonObject();
        foreach (var d in docs)
        {
            var rel = d.Path.Split('/').Skip(keys.Length).ToArray();
            JsonTree.Set(root, rel, ParseStored(d.Json));
        }
        return new TreeRead(root, null);
    }

    /// <summary>The children of a read ordered by one child key, in the embedded database's order.</summary>
    public static IReadOnlyList<string> OrderChildren(JsonNode? node, string orderBy)
    {
        if (!DatabasePath.IsValidKey(orderBy)) throw TreeException.BadRequest($"'{orderBy}' is not a valid key to order by");
        return JsonTree.ChildKeys(node)
            .Select(k => (key: k, value: JsonTree.ChildOf(JsonTree.ChildOf(node, k), orderBy)))
            .OrderBy(c => c, Comparer<(string key, JsonNode? value)>.Create((a, b) =>
            {
                int byValue = JsonTree.CompareValues(a.value, b.value);
                return byValue != 0 ? byValue : JsonTree.CompareKeys(a.key, b.key);
            }))
            .Select(c => c.key).ToList();
    }

    // ---- writes --------------------------------------------------------------------------

    /// <summary>
    /// Sets (or with null removes) the value at <paramref name="keys"/>. <paramref name="expectedVersion"/>
    /// is the version of the one document written that the client last saw; saves need it.
    /// Returns the new version when one document was written. A versioned document written whole
    /// under a <paramref name="writeId"/> notes which write made the new version (see <see cref="VersionWrittenByAsync"/>).
    /// </summary>
    public async Task<long?> WriteAsync(Principal who, string[] keys, JsonNode? value, long? expectedVersion, CancellationToken cancel = default, string? writeId = null)
    {
        if (!AccessRules.CanWrite(who, keys)) throw TreeException.Forbidden($"'{DocumentLayout.Join(keys)}' cannot be written by {Describe(who)}");
        long now = NowMs;
        // Contest entries take the player's own numbers only: a server timestamp is no score.
        value = ServerValues.Resolve(value, now, JsonTree.MaxDepth - keys.Length, allowServerValues: keys.Length == 0 || keys[0] != AccessRules.EventsData);
        if (keys.Length == 0) throw TreeException.BadRequest("the whole tree cannot be replaced in one write");
        int depth = DocumentLayout.DepthOf(keys[0]);
        if (keys.Length < depth) { await ReplaceSubtreeAsync(keys, depth, value, now); return null; }

        var docKeys = keys.Take(depth).ToArray();
        var docPath = DocumentLayout.Join(docKeys);
        var rest = keys.Skip(depth).ToArray();
        if (DocumentLayout.IsVersioned(docKeys) && expectedVersion == null && who.IsPlayer && value != null)
            throw new TreeException(428, $"a write to {docPath} names the version it replaces (0 when there is none yet)");

        if (saves != null && docKeys[0] == AccessRules.Saves && who.IsPlayer && value != null)
            return await InTurn(() => WriteCheckedSaveAsync(docKeys[1], docPath, rest, value, expectedVersion, now, rest.Length == 0 ? writeId : null), cancel);

        if (rest.Length == 0 && expectedVersion != null && value != null && docKeys[0] != AccessRules.EventsData)
        {
            // A whole document named by its version (the autosave): one conditional write, nothing read first.
            return await InTurn(async () =>
            {
                try
                {
                    long v = await PutAsync(docPath, Stored(docPath, value), expectedVersion, now, DocumentLayout.IsVersioned(docKeys) ? writeId : null);
                    feed.PublishChange(docPath);
                    return v;
                }
                catch (VersionConflictException e) { throw new TreeException(409, e.Message); }
            }, cancel);
        }

        for (int attempt = 0; ; attempt++)
        {
            var current = await store.GetDocumentAsync(docPath);
            long currentVersion = current?.Version ?? 0;
            if (expectedVersion != null && expectedVersion != currentVersion)
                throw new TreeException(409, new VersionConflictException(docPath, expectedVersion, currentVersion).Message);
            JsonNode? before = current == null ? null : ParseStored(current.Json);
            JsonNode? after = rest.Length == 0 ? value : Merge(before?.DeepClone(), rest, value);

            ScoreRow? score = null;
            if (docKeys[0] == AccessRules.EventsData)
            {
                bool collects = rest.Length == 1 && rest[0] == "gotReward";
                var outcome = await contests.CheckAsync(who, docKeys[1], docKeys[2], before, after, time.GetUtcNow().UtcDateTime, now, collects);
                score = outcome.Score;
                if (outcome.RecordsReward && !await store.TryRecordRewardAsync(docKeys[1], docKeys[2], now))
                    throw TreeException.Conflict($"the reward of contest '{docKeys[1]}' was already collected");
            }
            try
            {
                long? written;
                if (after == null)
                {
                    if (current != null) await store.DeleteDocumentAsync(docPath, currentVersion);
                    written = 0;
                }
                else
                {
                    written = await store.PutDocumentAsync(docPath, Stored(docPath, after), current == null ? 0 : currentVersion, now, score);
                }
                if (score != null) await boards.UpsertAsync(score);
                feed.PublishChange(docPath);
                return written;
            }
            catch (VersionConflictException e)
            {
                // Someone wrote the document between our read and our write.
                if (expectedVersion != null || attempt >= InternalRetries) throw new TreeException(409, e.Message);
            }
        }
    }

    /// <summary>
    /// A player's save, checked against the one accepted before it: refused with 422 and the reason
    /// (and kept aside for the operators), or written on the version it was checked against.
    /// </summary>
    async Task<long> WriteCheckedSaveAsync(string userId, string docPath, string[] rest, JsonNode value, long? expectedVersion, long now, string? writeId)
    {
        var current = await store.GetDocumentAsync(docPath);
        long currentVersion = current?.Version ?? 0;
        if (expectedVersion != null && expectedVersion != currentVersion)
            throw new TreeException(409, new VersionConflictException(docPath, expectedVersion, currentVersion).Message);
        var after = rest.Length == 0 ? value : Merge(current == null ? null : ParseStored(current.Json), rest, value)!;
        var text = Stored(docPath, after);
        var verdict = await saves!.ReviewAsync(userId, current, text, now);
        if (verdict.Refusal is { } reason)
        {
            await store.KeepRefusedSaveAsync(userId, reason, text, now);
            throw new TreeException(422, "the save was refused: " + reason, SaveRefusedCode);
        }
        try
        {
            long v = await PutAsync(docPath, text, currentVersion, now, writeId);
            await saves.StoredAsync(userId, v, now, verdict);
            feed.PublishChange(docPath);
            return v;
        }
        catch (VersionConflictException e) { throw new TreeException(409, e.Message); }
    }

    /// <summary>Whether <paramref name="keys"/> name one versioned document itself (a player's save).</summary>
    public static bool IsVersionedDocument(string[] keys)
        => keys.Length > 0 && keys.Length == DocumentLayout.DepthOf(keys[0]) && DocumentLayout.IsVersioned(keys);

    /// <summary>
    /// Changes a versioned document in place: <paramref name="changes"/> names the places that
    /// changed since version <paramref name="baseVersion"/> (see <see cref="JsonDelta"/>) and their
    /// values. The document is written only if it is still at that version (else 409, and the
    /// device merges), in one conditional write. When there is no document to change, or the
    /// changes do not fit the one there is, the device is asked for the whole save (428).
    /// </summary>
    public async Task<long> PatchDocumentAsync(Principal who, string[] keys, JsonObject changes, long baseVersion, CancellationToken cancel = default, string? writeId = null)
    {
        if (!AccessRules.CanWrite(who, keys)) throw TreeException.Forbidden($"'{DocumentLayout.Join(keys)}' cannot be written by {Describe(who)}");
        var docPath = DocumentLayout.Join(keys);
        long now = NowMs;
        var resolved = new JsonObject();
        foreach (var (path, value) in changes)
        {
            var below = path.Split('/');
            if (below.Length + keys.Length > JsonTree.MaxDepth || below.Any(k => !DatabasePath.IsValidKey(k)))
                throw TreeException.BadRequest($"'{path}' is not a place in a save");
            resolved[path] = ServerValues.Resolve(value?.DeepClone(), now, JsonTree.MaxDepth - keys.Length - below.Length, allowServerValues: false);
        }
        return await InTurn(() => PatchInTurnAsync(who, keys, docPath, resolved, baseVersion, now, writeId), cancel);
    }

    async Task<long> PatchInTurnAsync(Principal who, string[] keys, string docPath, JsonObject resolved, long baseVersion, long now, string? writeId)
    {
        var current = await store.GetDocumentAsync(docPath);
        long currentVersion = current?.Version ?? 0;
        if (currentVersion != baseVersion) throw new TreeException(409, new VersionConflictException(docPath, baseVersion, currentVersion).Message);
        if (current == null || ParseStored(current.Json) is not JsonObject doc)
            throw new TreeException(428, $"{docPath} holds no save to change; send the whole save");
        try { JsonDelta.Apply(doc, resolved); }
        catch (ArgumentException e) { throw new TreeException(428, $"the changes do not fit {docPath} ({e.Message}); send the whole save"); }
        var text = Stored(docPath, doc);
        // A player's changed save is checked as a whole one is: the delta is only how it travelled.
        SaveReview.Verdict? verdict = null;
        if (saves != null && keys[0] == AccessRules.Saves && who.IsPlayer)
        {
            verdict = await saves.ReviewAsync(keys[1], current, text, now);
            if (verdict.Refusal is { } reason)
            {
                await store.KeepRefusedSaveAsync(keys[1], reason, text, now);
                throw new TreeException(422, "the save was refused: " + reason, SaveRefusedCode);
            }
        }
        try
        {
            long v = await PutAsync(docPath, text, baseVersion, now, writeId);
            if (verdict != null) await saves!.StoredAsync(keys[1], v, now, verdict);
            feed.PublishChange(docPath);
            return v;
        }
        catch (VersionConflictException e) { throw new TreeException(409, e.Message); }
    }

    /// <summary>A document written, with the note of the write that made its version when the write is named.</summary>
    Task<long> PutAsync(string docPath, string text, long? expectedVersion, long now, string? writeId)
        => writeId == null ? store.PutDocumentAsync(docPath, text, expectedVersion, now) : store.PutNotedDocumentAsync(docPath, text, expectedVersion, now, writeId, WriteNotesKept);

    /// <summary>
    /// The version of a versioned document (a player's save) that the write named <paramref name="writeId"/>
    /// made, while that version is among the document's latest <see cref="WriteNotesKept"/>; null when
    /// it made none of them. A device whose answer was lost learns from it that its write went in,
    /// and under which version, even when another device wrote after it.
    /// </summary>
    public async Task<long?> VersionWrittenByAsync(Principal who, string[] keys, string writeId)
    {
        if (!IsVersionedDocument(keys)) throw TreeException.BadRequest("only a save tells which write made its versions");
        if (AccessRules.CanRead(who, keys) == ReadAccess.Denied) throw TreeException.Forbidden($"'{DocumentLayout.Join(keys)}' cannot be read by {Describe(who)}");
        return await store.VersionWrittenByAsync(DocumentLayout.Join(keys), writeId);
    }

    /// <summary>Runs a save write in its turn (see <see cref="SaveWriteGate"/>), at once when the node sets no limit.</summary>
    Task<T> InTurn<T>(Func<Task<T>> write, CancellationToken cancel) => saveWrites == null ? write() : saveWrites.RunAsync(write, cancel);

    /// <summary>
    /// A document as stored. Its text was checked key by key when it was written, and only the
    /// server writes it, so it is parsed as JSON alone: the strict check of a client's text again on
    /// every read and every autosave cost more than the parse itself.
    /// </summary>
    static JsonNode? ParseStored(string json) => JsonNode.Parse(json, documentOptions: StoredOptions);

    static readonly JsonDocumentOptions StoredOptions = new() { MaxDepth = JsonTree.MaxDepth, AllowDuplicateProperties = false };

    /// <summary>A document's stored text, refused with 413 when it is larger than a document may be.</summary>
    string Stored(string docPath, JsonNode value) => Sized(docPath, value.ToJsonString(JsonTree.WriteOptions));

    string Sized(string docPath, string json)
    {
        // UTF-8 takes at most three bytes for each UTF-16 unit; count exactly only when that could be over.
        if (json.Length * 3L > maxDocumentBytes && System.Text.Encoding.UTF8.GetByteCount(json) is int bytes && bytes > maxDocumentBytes)
            throw new TreeException(413, $"{docPath} would hold {bytes} bytes; a document holds at most {maxDocumentBytes}");
        return json;
    }

    static JsonNode? Merge(JsonNode? doc, string[] rest, JsonNode? value)
    {
        var holder = new JsonObject();
        if (doc is JsonObject) holder["d"] = doc;
        JsonTree.Set(holder, ["d", .. rest], value);
        var result = holder["d"];
        holder.Remove("d");
        return result;
    }

    async Task ReplaceSubtreeAsync(string[] keys, int depth, JsonNode? value, long now)
    {
        var docs = new List<(string, string)>();
        Collect(keys, depth, value, docs);
        foreach (var (path, json) in docs) Sized(path, json);
        await store.ReplaceSubtreeAsync(DocumentLayout.Join(keys), docs, now);
        feed.PublishChange(DocumentLayout.Join(keys));
    }

    static void Collect(string[] keys, int depth, JsonNode? value, List<(string, string)> docs)
    {
        if (value == null) return;
        if (keys.Length == depth) { docs.Add((DocumentLayout.Join(keys), value.ToJsonString(JsonTree.WriteOptions))); return; }
        if (value is not JsonObject o) throw TreeException.BadRequest($"'{DocumentLayout.Join(keys)}' holds an object of entries, not a single value");
        foreach (var (k, child) in o) Collect([.. keys, k], depth, child, docs);
    }

    /// <summary>
    /// Sets several children of one node together: every child is checked first (access, values,
    /// contest rules, sizes) and then all are written in one transaction, or none is. Children that
    /// fall in one document are merged into it in one pass, so the cost grows with the size of the
    /// update, not with its square.
    /// </summary>
    public async Task UpdateAsync(Principal who, string[] keys, JsonObject children, CancellationToken cancel = default)
    {
        long now = NowMs;
        var items = new List<(string[] Keys, JsonNode? Value)>(children.Count);
        foreach (var (key, child) in children)
        {
            var childKeys = Keys(DocumentLayout.Join([.. keys, .. key.Split('/')]));
            if (childKeys.Length == 0) throw TreeException.BadRequest("the whole tree cannot be replaced in one update");
            if (!AccessRules.CanWrite(who, childKeys)) throw TreeException.Forbidden($"'{DocumentLayout.Join(childKeys)}' cannot be written by {Describe(who)}; nothing of the update was written");
            items.Add((childKeys, child));
        }
        var paths = items.Select(i => DocumentLayout.Join(i.Keys)).Order(StringComparer.Ordinal).ToList();
        for (int i = 1; i < paths.Count; i++)
            if (paths[i].StartsWith(paths[i - 1] + "/", StringComparison.Ordinal) || paths[i] == paths[i - 1])
                throw TreeException.BadRequest($"'{paths[i - 1]}' and '{paths[i]}' overlap; an update names each place once");
        for (int i = 0; i < items.Count; i++)
        {
            var k = items[i].Keys;
            items[i] = (k, ServerValues.Resolve(items[i].Value?.DeepClone(), now, JsonTree.MaxDepth - k.Length, allowServerValues: k[0] != AccessRules.EventsData));
        }
        cancel.ThrowIfCancellationRequested();

        // Children above the document level replace whole subtrees; the rest are grouped by document.
        var cleared = new List<string>();
        var wholeDocs = new List<(string Path, string Json)>();
        var byDocument = new Dictionary<string, (string[] DocKeys, List<(string[] Below, JsonNode? Value)> Children)>(StringComparer.Ordinal);
        foreach (var (childKeys, value) in items)
        {
            int depth = DocumentLayout.DepthOf(childKeys[0]);
            if (childKeys.Length < depth)
            {
                cleared.Add(DocumentLayout.Join(childKeys));
                Collect(childKeys, depth, value, wholeDocs);
                continue;
            }
            var docKeys = childKeys.Take(depth).ToArray();
            var docPath = DocumentLayout.Join(docKeys);
            if (DocumentLayout.IsVersioned(docKeys) && who.IsPlayer)
                throw new TreeException(428, $"{docPath} is written whole, naming the version it replaces; an update cannot change it");
            if (!byDocument.TryGetValue(docPath, out var group)) byDocument[docPath] = group = (docKeys, new());
            group.Children.Add((childKeys.Skip(depth).ToArray(), value));
        }
        foreach (var (path, json) in wholeDocs) Sized(path, json);

        for (int attempt = 0; ; attempt++)
        {
            var changes = new List<DocumentChange>(byDocument.Count + wholeDocs.Count);
            var rewards = new List<(string, string)>();
            var scores = new List<ScoreRow>();
            foreach (var (path, json) in wholeDocs) changes.Add(new DocumentChange(path, json, null, null));
            foreach (var (docPath, (docKeys, docChildren)) in byDocument)
            {
                cancel.ThrowIfCancellationRequested();
                var current = await store.GetDocumentAsync(docPath);
                JsonNode? before = current == null ? null : ParseStored(current.Json);
                var holder = new JsonObject();
                if (before?.DeepClone() is JsonObject doc) holder["d"] = doc;
                foreach (var (rest, value) in docChildren)
                {
                    if (rest.Length == 0) { holder.Remove("d"); if (value != null) holder["d"] = value.DeepClone(); }
                    else JsonTree.Set(holder, ["d", .. rest], value?.DeepClone());
                }
                var after = holder["d"];
                holder.Remove("d");
                ScoreRow? score = null;
                if (docKeys[0] == AccessRules.EventsData)
                {
                    bool collects = docChildren.Count == 1 && docChildren[0].Below is ["gotReward"];
                    var outcome = await contests.CheckAsync(who, docKeys[1], docKeys[2], before, after, time.GetUtcNow().UtcDateTime, now, collects);
                    score = outcome.Score;
                    if (outcome.RecordsReward) rewards.Add((docKeys[1], docKeys[2]));
                    if (score != null) scores.Add(score);
                }
                changes.Add(new DocumentChange(docPath, after == null ? null : Stored(docPath, after), current?.Version ?? 0, score));
            }
            try
            {
                await store.WriteBatchAsync(new DocumentBatch(cleared, changes, rewards), now, cancel);
            }
            catch (VersionConflictException e)
            {
                // Someone wrote one of the documents between our read and our write: read them all again.
                if (attempt >= InternalRetries) throw new TreeException(409, e.Message);
                continue;
            }
            catch (RewardTakenException e) { throw TreeException.Conflict(e.Message); }
            foreach (var s in scores) await boards.UpsertAsync(s);
            foreach (var prefix in cleared) feed.PublishChange(prefix);
            foreach (var docPath in byDocument.Keys) feed.PublishChange(docPath);
            return;
        }
    }

    static string Describe(Principal who) => who.IsOperator ? "an operator" : who.IsPlayer ? "this player" : "a visitor who is not signed in";

    /// <summary>A request's body; an update's (<paramref name="update"/>) top keys may be paths.</summary>
    internal static JsonNode? ParseBody(string json, bool update = false)
    {
        try { return JsonTree.Parse(json, JsonTree.MaxDepth, allowServerValues: true, pathKeysAtTop: update); }
        catch (JsonException e) { throw TreeException.BadRequest("the body is not JSON: " + e.Message); }
    }
}
