/*
 * Registers the server's routes on the app and turns HTTP requests into calls on the tree, store,
 * accounts, push hub and limits that GameServer holds. Map adds the error middleware first, so
 * handlers and helpers refuse a request by throwing, and the middleware writes the status and JSON
 * body. A database write goes through SignedIn, TakeWrite, key and body parsing, then Audited
 * around the tree call, and is counted in the metrics only once it succeeded. Sign-in routes take
 * from a per-address allowance before the account service is asked, and answer through SignedInAs.
 * The small helpers at the end read headers and bodies and shape the answers.
 */
using Glintwhistle.Server.Access;
using Glintwhistle.Server.Accounts;
using Glintwhistle.Server.Limits;
using Glintwhistle.Server.Storage;
using Glintwhistle.Server.Tree;
using Glintwhistle.Services.Database;
using Glintwhistle.Services.Purchases;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server;

/// <summary>
/// The HTTP face of the server. Database paths follow <c>/v1/db/</c> key by key (each key
/// URL-escaped); a document's version travels in <c>ETag</c> and <c>If-Match</c>; errors come back
/// as <c>{"error": "…"}</c> with a status that says what went wrong (401 not signed in, 403 not
/// allowed, 404 no such contest, 409 stale version or reward already collected, 428 a save written
/// without naming its version). A save's write may carry a <c>Write-Id</c> the device chose; a read
/// of the save naming it (<c>?writeId=</c>) answers which version that write made (<c>writtenAs</c>),
/// so a device whose answer was lost knows its own write even after another device's.
/// </summary>
static class Endpoints
{
    /// <summary>
    /// Handlers capture the server and this clock, so the time route and the purchase routes take
    /// their timestamps from the TimeProvider passed in.
    /// </summary>
    public static void Map(GameServer server, TimeProvider time)
    {
        var app = server.App;
        // Operators' writes and sign-ins, as structured entries: who (the sign-in's session), from
        // where, what path and how it ended. Never a token, a key, a password or the value written.
        var audit = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Glintwhistle.Audit");
        // Wraps the handlers below, so a refusal thrown at any depth of a call ends up here.
        // Exceptions of other types are not translated and travel on up the pipeline.
        app.Use(async (ctx, next) =>
        {
            try { await next(ctx); }
            catch (TreeException e) { await Error(ctx, e.Status, e.Message, e.Code); }
            catch (AuthException e) { await Error(ctx, e.Status, e.Message, e.Code, e.RetryAfterSeconds); }
            catch (VersionConflictException e) { await Error(ctx, 409, e.Message); }
            catch (BadHttpRequestException e) { await Error(ctx, e.StatusCode, e.Message); }
        });

        // Live: the process serves requests (restart it when this fails). Ready: it can do its work
        // (send it players): the database and Redis answer. /health is the live check, as before.
        app.MapGet("/health", () => Results.Text("ok"));
        // The predicate picks no check, so the report is empty and counts as healthy: a database
        // that is down does not make this route fail.
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false, ResponseWriter = HealthJson });
        // Runs only the checks carrying the ready tag. With the default status mapping an
        // unhealthy one answers 503, which takes the node out of rotation without restarting it.
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains(GameServer.ReadyTag), ResponseWriter = HealthJson });
        // Unix milliseconds, and no sign-in is asked for.
        app.MapGet("/v1/time", () => Json(new JsonObject { ["now"] = time.GetUtcNow().ToUnixTimeMilliseconds() }));

        // ---- database ------------------------------------------------------------------
        app.MapGet("/v1/db/{**path}", async Task<IResult> (HttpContext ctx, string? path, string? orderBy, int? limitToFirst, int? limitToLast, string? writeId) =>
        {
            // The sign-in is settled before the path is even parsed, so a caller without one
            // learns nothing about which paths are well formed.
            var who = await SignedIn(ctx, server);
            var keys = RealtimeTree.Keys(path ?? "");
            // A malformed id is refused here, before the tree is read.
            if (writeId != null) CheckWriteId(writeId);
            var read = await server.Tree.ReadAsync(who, keys);
            var body = new JsonObject { ["value"] = read.Value };
            // The version goes out twice, in the body and as a quoted ETag, which ExpectedVersion
            // accepts back in If-Match. A read without a version sets neither.
            if (read.Version is long v) { body["version"] = v; ctx.Response.Headers.ETag = $"\"{v}\""; }
            // The lookup runs after the read, so the write may have landed in between. If the read
            // saw version 7 and the write made 8, the value sent does not hold that write yet, and
            // writtenAs is left out.
            if (writeId != null && await server.Tree.VersionWrittenByAsync(who, keys, writeId) is long made && made <= (read.Version ?? 0)) body["writtenAs"] = made;
            if (orderBy != null)
            {
                // The value stays a JSON object, whose key order clients need not keep, so the
                // order is sent apart as a list of keys.
                var ordered = RealtimeTree.OrderChildren(read.Value, orderBy);
                // The first limit cuts before the last one: of ten keys, limitToFirst 5 and
                // limitToLast 2 leave the fourth and fifth. A negative limit counts as 0.
                if (limitToFirst is int first) ordered = ordered.Take(Math.Max(0, first)).ToList();
                if (limitToLast is int last) ordered = ordered.Skip(Math.Max(0, ordered.Count - last)).ToList();
                if (limitToFirst != null || limitToLast != null)
                {
                    // Only a limit replaces the value by the kept children; with orderBy alone the
                    // whole value is sent. When no child is left the value is null, not an empty
                    // object.
                    var kept = new JsonObject();
                    // The clone is needed because a JsonNode can have only one parent, and this
                    // child still belongs to the value that was read.
                    foreach (var k in ordered) kept[k] = JsonTree.ChildOf(read.Value, k)?.DeepClone();
                    body["value"] = ordered.Count == 0 ? null : kept;
                }
                body["ordered"] = new JsonArray(ordered.Select(k => (JsonNode?)k).ToArray());
            }
            return Json(body);
        });
        // The literal route wins over the catch-all, which would also match a GET with no path
        // after /v1/db.
        app.MapGet("/v1/db", Task (HttpContext ctx) => Error(ctx, 403, "the whole tree is not readable; name a path"));

        app.MapPut("/v1/db/{**path}", async Task<IResult> (HttpContext ctx, string? path) =>
        {
            var who = await SignedIn(ctx, server);
            // Taken before the body is read, so a caller over the limit costs no parsing, and a
            // write refused later still uses up allowance.
            TakeWrite(server, who);
            var keys = RealtimeTree.Keys(path ?? "");
            var value = RealtimeTree.ParseBody(await BodyAsync(ctx));
            // If-Match and Write-Id are read inside the audited call, so an operator's malformed
            // header is logged as a refused write too. The answer carries the version the write
            // made.
            var answer = await Audited(audit, ctx, who, keys, async () => Json(new JsonObject { ["version"] = await server.Tree.WriteAsync(who, keys, value, ExpectedVersion(ctx), ctx.RequestAborted, WriteId(ctx)) }));
            // Reached only when the write did not throw, so refused writes are not counted.
            server.Metrics.Wrote("set");
            return answer;
        });

        app.MapMethods("/v1/db/{**path}", ["PATCH"], async Task<IResult> (HttpContext ctx, string? path) =>
        {
            var who = await SignedIn(ctx, server);
            TakeWrite(server, who);
            var keys = RealtimeTree.Keys(path ?? "");
            // Parsed in update mode, and anything but an object is a 400, as both branches below
            // work on named children.
            if (RealtimeTree.ParseBody(await BodyAsync(ctx), update: true) is not JsonObject children) throw TreeException.BadRequest("an update is an object of child values");
            // A save changed in place: the places that changed since the version the device names.
            if (RealtimeTree.IsVersionedDocument(keys) && ExpectedVersion(ctx) is long baseVersion)
            {
                // Taken only for a versioned document with If-Match present. The base version
                // tells the tree which state the changes were made against, and the answer carries
                // the new version.
                var patched = await Audited(audit, ctx, who, keys, async () => Json(new JsonObject { ["version"] = await server.Tree.PatchDocumentAsync(who, keys, children, baseVersion, ctx.RequestAborted, WriteId(ctx)) }), children.Count);
                server.Metrics.Wrote("patch");
                return patched;
            }
            // Covers the other paths, and a versioned document patched without If-Match. This
            // update reports no version, so the answer is an empty object.
            var answer = await Audited(audit, ctx, who, keys, async () => { await server.Tree.UpdateAsync(who, keys, children, ctx.RequestAborted); return Json(new JsonObject()); },
                children.Count);
            server.Metrics.Wrote("update");
            return answer;
        });

        app.MapDelete("/v1/db/{**path}", async Task<IResult> (HttpContext ctx, string? path) =>
        {
            var who = await SignedIn(ctx, server);
            TakeWrite(server, who);
            var keys = RealtimeTree.Keys(path ?? "");
            // A removal is a write of null through the same WriteAsync, so If-Match guards it as
            // it does a PUT. A Write-Id header is not read here.
            var answer = await Audited(audit, ctx, who, keys, async () => Json(new JsonObject { ["version"] = await server.Tree.WriteAsync(who, keys, null, ExpectedVersion(ctx)) }));
            server.Metrics.Wrote("remove");
            return answer;
        });

        app.Map("/v1/ws", async Task (HttpContext ctx) =>
        {
            if (!ctx.WebSockets.IsWebSocketRequest) { await Error(ctx, 400, "this address takes WebSocket connections"); return; }
            var address = Address(ctx);
            // Admission takes a place for this address before the handshake, so a full node turns
            // the client away with a plain 503 and a Retry-After of 5 seconds.
            if (!server.Hub.TryAdmit(address)) { await Error(ctx, 503, "this node holds as many push connections as it takes, from this address or in all; try again later", retryAfterSeconds: 5); return; }
            WebSocket socket;
            // When the handshake fails RunAsync is never reached, so the place TryAdmit took is
            // given back here; otherwise failed handshakes would slowly fill the node.
            try { socket = await ctx.WebSockets.AcceptWebSocketAsync(); }
            catch { server.Hub.Release(address); throw; }
            // The handler has to wait for RunAsync, because the connection ends when the request
            // does.
            using (socket) await server.Hub.RunAsync(socket, address, ctx.RequestAborted);
        });

        // ---- contests ------------------------------------------------------------------
        app.MapGet("/v1/contests/{contestId}/leaderboard", async Task<IResult> (HttpContext ctx, string contestId, int? top) =>
        {
            var who = await SignedIn(ctx, server);
            // The id is checked as a database key before it is used to look anything up.
            if (!DatabasePath.IsValidKey(contestId)) throw TreeException.BadRequest("not a contest id");
            // Four rows when top is missing, otherwise held to 0 to 100: 250 gives 100 and -1
            // gives 0.
            return Json(await server.LeaderboardAsync(who, contestId, Math.Clamp(top ?? 4, 0, 100)));
        });

        // ---- refused saves -------------------------------------------------------------
        // The saves the check refused, for the operators: each player's latest with its reason,
        // the latest refused first (?user=ID for one player's, with the save itself).
        app.MapGet("/v1/refused-saves", async Task<IResult> (HttpContext ctx, string? user, int? limit) =>
        {
            var who = await SignedIn(ctx, server);
            if (!who.IsOperator) throw TreeException.Forbidden("only operators see refused saves");
            if (user != null)
            {
                // Without a refused save for this player the answer is 404, not an empty object.
                var one = await server.Store.RefusedSaveAsync(user) ?? throw new TreeException(404, $"no save of '{user}' was refused");
                var row = RefusedJson(one);
                // Parsed and nested, so the operator gets the save as JSON rather than as one
                // escaped string.
                row["save"] = JsonNode.Parse(one.Json);
                return Json(row);
            }
            // 100 rows unless asked otherwise, never fewer than 1 or more than 1000 as the limit.
            var list = await server.Store.ListRefusedSavesAsync(Math.Clamp(limit ?? 100, 1, 1000));
            return Json(new JsonObject { ["refused"] = new JsonArray(list.Select(r => (JsonNode?)RefusedJson(r)).ToArray()) });
        });

        // ---- purchases -----------------------------------------------------------------
        // The test store's checkout: a receipt signed with the server's key, nothing charged.
        app.MapPost("/v1/store/test-purchase", async Task<IResult> (HttpContext ctx) =>
        {
            var who = await SignedIn(ctx, server);
            // An operator's sign-in is not a player's, and the receipt must name the user it
            // belongs to.
            if (!who.IsPlayer) throw new AuthException(403, "only a player buys", "not-a-player");
            // Taken before the body is read, so attempts with an unknown product count as well.
            server.Limits.Take(GameServer.TestPurchasesPerAccount, AttemptLimits.AccountKey(who.UserId!));
            var signer = server.Receipts ?? throw new TreeException(404, "this server has no test store");
            var product = Field(await BodyJson(ctx), "productId");
            // GoldOf gives null for an unknown product and for a missing productId, so this line
            // also makes the product non-null for the receipt below.
            if (GoldProducts.GoldOf(product) == null) throw TreeException.BadRequest("not a product of the store");
            // Sixteen random bytes give 32 hex digits after the prefix, so two purchases do not
            // share a transaction id. The save check counts gold by these ids.
            var receipt = signer.Sign(new StoreReceipt("test-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), product!, who.UserId,
                time.GetUtcNow().ToUnixTimeMilliseconds(), null));
            return Json(new JsonObject { ["receipt"] = receipt.ToJson() });
        });
        // The check the game asks before granting: genuine, this player's and a known pack. A
        // receipt re-delivered after a crash is still good (the player's save keeps the
        // transactions already granted); the server notes each one it vouched for, so the save
        // check knows the gold it pays.
        app.MapPost("/v1/store/receipts/check", async Task<IResult> (HttpContext ctx) =>
        {
            var who = await SignedIn(ctx, server);
            // A body without a readable receipt is a 400, whereas a readable one that fails the
            // checks below is a normal answer with valid set to false.
            var receipt = StoreReceipt.FromJson((await BodyJson(ctx))["receipt"]) ?? throw TreeException.BadRequest("the body's receipt is not a receipt");
            // The first test that fails gives the reason. The signature comes before the fields,
            // so user and product are judged only on a receipt known to be genuine.
            string? refusal = server.Receipts == null ? "this server checks no receipts"
                : !server.Receipts.IsGenuine(receipt) ? "the signature does not match"
                : receipt.UserId != who.UserId ? "the receipt belongs to another player"
                : GoldProducts.GoldOf(receipt.ProductId) == null ? "not a product of the store"
                : null;
            if (refusal != null) return Json(new JsonObject { ["valid"] = false, ["reason"] = refusal });
            // Noted before the answer goes out. Once the game has it, it may save the gold at
            // once, and SaveReview asks the store for the vouched gold of new purchases; a later
            // note could get that save refused.
            await server.Store.RecordVouchedPurchaseAsync(receipt.TransactionId, who.UserId!, GoldProducts.GoldOf(receipt.ProductId)!.Value, time.GetUtcNow().ToUnixTimeMilliseconds());
            return Json(new JsonObject { ["valid"] = true, ["transactionId"] = receipt.TransactionId, ["gold"] = GoldProducts.GoldOf(receipt.ProductId) });
        });

        // ---- accounts ------------------------------------------------------------------
        var accounts = server.Accounts;
        // Held in a local for the sign-in handlers below.
        var metrics = server.Metrics;
        app.MapPost("/v1/auth/device", async Task<IResult> (HttpContext ctx) =>
        {
            // Counted before the body is read. Device sign-in has its own allowance, apart from
            // password, sign-up and OIDC.
            server.Limits.Take(GameServer.DeviceSignInPerAddress, Address(ctx));
            return SignedInAs(metrics, "device", await accounts.SignInDeviceAsync(Field(await BodyJson(ctx), "deviceSecret")));
        });
        app.MapPost("/v1/auth/password/signin", async Task<IResult> (HttpContext ctx) =>
        {
            server.Limits.Take(GameServer.SignInPerAddress, Address(ctx));
            var b = await BodyJson(ctx);
            // Field gives null for a missing or non-string value, so the account service is what
            // judges absent credentials.
            return SignedInAs(metrics, "password", await accounts.SignInPasswordAsync(Field(b, "email"), Field(b, "password")));
        });
        app.MapPost("/v1/auth/password/signup", async Task<IResult> (HttpContext ctx) =>
        {
            server.Limits.Take(GameServer.SignUpPerAddress, Address(ctx));
            var b = await BodyJson(ctx);
            // Counted as "sign-up", so new accounts stand apart from returning players in the
            // metrics.
            return SignedInAs(metrics, "sign-up", await accounts.SignUpPasswordAsync(Field(b, "email"), Field(b, "password")));
        });
        app.MapPost("/v1/auth/oidc/{provider}", async Task<IResult> (HttpContext ctx, string provider) =>
        {
            // Counted before the token is checked: a check may ask the issuer for its keys.
            server.Limits.Take(GameServer.OidcSignInPerAddress, Address(ctx));
            return SignedInAs(metrics, "oidc", await accounts.SignInOidcAsync(provider, Field(await BodyJson(ctx), "idToken")));
        });
        app.MapPost("/v1/auth/link/password", async Task<IResult> (HttpContext ctx) =>
        {
            var who = await SignedIn(ctx, server);
            // Each try may cost a password hash and tells whether an address is taken: few per account and per address.
            if (who.IsPlayer) server.Limits.Take(GameServer.LinkPerAccount, AttemptLimits.AccountKey(who.UserId!));
            server.Limits.Take(GameServer.LinkPerAddress, Address(ctx));
            var b = await BodyJson(ctx);
            // Answers with a session like a sign-in does, but through SessionJson, so linking is
            // not counted as a sign-in.
            return SessionJson(await accounts.LinkPasswordAsync(who, Field(b, "email"), Field(b, "password"), Field(b, "refreshToken")));
        });
        app.MapPost("/v1/auth/link/oidc/{provider}", async Task<IResult> (HttpContext ctx, string provider) =>
        {
            // The sign-in decides which account gets linked; the body brings only the tokens.
            var who = await SignedIn(ctx, server);
            var b = await BodyJson(ctx);
            return SessionJson(await accounts.LinkOidcAsync(who, provider, Field(b, "idToken"), Field(b, "refreshToken")));
        });
        app.MapPost("/v1/auth/unlink", async Task<IResult> (HttpContext ctx) =>
        {
            var who = await SignedIn(ctx, server);
            // A missing provider becomes an empty string, which leaves the refusal to UnlinkAsync.
            var providers = await accounts.UnlinkAsync(who, Field(await BodyJson(ctx), "provider") ?? "");
            return Json(new JsonObject { ["providers"] = new JsonArray(providers.Select(p => (JsonNode?)p).ToArray()) });
        });
        app.MapGet("/v1/auth/me", async Task<IResult> (HttpContext ctx) =>
        {
            var who = await SignedIn(ctx, server);
            // Answered before the provider lookup, as the fields that follow describe a player's
            // account.
            if (who.IsOperator) return Json(new JsonObject { ["operator"] = true });
            var providers = await accounts.ProvidersAsync(who);
            return Json(new JsonObject { ["userId"] = who.UserId, ["providers"] = new JsonArray(providers.Select(p => (JsonNode?)p).ToArray()) });
        });
        app.MapDelete("/v1/auth/account", async Task<IResult> (HttpContext ctx) =>
        {
            // The account deleted is the one the access token names; the request has no field to
            // choose another.
            await accounts.DeleteAccountAsync(await SignedIn(ctx, server));
            return Json(new JsonObject());
        });
        app.MapPost("/v1/auth/refresh", async Task<IResult> (HttpContext ctx) =>
        {
            // By address, not by account: the account is known only once the token is used, and a
            // refusal after the use would leave the player with a spent token.
            server.Limits.Take(GameServer.RefreshPerAddress, Address(ctx));
            return SignedInAs(metrics, "refresh", await accounts.RefreshAsync(Field(await BodyJson(ctx), "refreshToken")));
        });
        app.MapPost("/v1/auth/signout", async Task<IResult> (HttpContext ctx) =>
        {
            // Needs only the refresh token, so a device whose access token has expired can still
            // sign out.
            await accounts.SignOutAsync(Field(await BodyJson(ctx), "refreshToken"));
            return Json(new JsonObject());
        });
        app.MapPost("/v1/auth/operator", async Task<IResult> (HttpContext ctx) =>
        {
            server.Limits.Take(GameServer.OperatorPerAddress, Address(ctx));
            Session session;
            // Caught only to leave an audit entry; the rethrow lets the middleware write the
            // answer.
            try { session = await accounts.OperatorSignInAsync(Field(await BodyJson(ctx), "key")); }
            catch (AuthException)
            {
                audit.LogWarning("operator sign-in refused from {Address}", ctx.Connection.RemoteIpAddress?.ToString());
                throw;
            }
            // The session id is read back from the token just issued. It is the id Audited logs
            // with each operator write, so the entries can be tied to this sign-in.
            audit.LogInformation("operator signed in as session {Session} from {Address}", (await server.Tokens.VerifyAsync(session.AccessToken)).SessionId, ctx.Connection.RemoteIpAddress?.ToString());
            return SignedInAs(metrics, "operator", session);
        });
    }

    /// <summary>
    /// Writes the overall status and one entry per check that ran. The live route runs none, so its
    /// checks object is empty.
    /// </summary>
    static Task HealthJson(HttpContext ctx, HealthReport report)
    {
        var checks = new JsonObject();
        foreach (var (name, entry) in report.Entries)
            checks[name] = new JsonObject { ["status"] = entry.Status.ToString().ToLowerInvariant(), ["detail"] = entry.Description };
        ctx.Response.ContentType = "application/json";
        return ctx.Response.WriteAsync(new JsonObject { ["status"] = report.Status.ToString().ToLowerInvariant(), ["checks"] = checks }.ToJsonString());
    }

    /// <summary>Runs a write; when an operator makes it, records it in the audit log, taken or refused.</summary>
    static async Task<IResult> Audited(ILogger audit, HttpContext ctx, Principal who, string[] keys, Func<Task<IResult>> write, int? children = null)
    {
        // A player's write runs directly, without a log entry.
        if (!who.IsOperator) return await write();
        // The path is rebuilt from the parsed keys, so the log shows the place the write
        // addressed, not the escaped URL.
        string method = ctx.Request.Method, path = "/" + DocumentLayout.Join(keys), address = ctx.Connection.RemoteIpAddress?.ToString() ?? "?";
        try
        {
            var result = await write();
            // Children is null for a PUT or DELETE, and the byte count is the request's declared
            // Content-Length, null when the client sent none.
            audit.LogInformation("operator write {Method} {Path} ({Children} children, {Bytes} bytes) by session {Session} from {Address}: done",
                method, path, children, ctx.Request.ContentLength, who.SessionId, address);
            return result;
        }
        catch (Exception e) when (e is TreeException or VersionConflictException or AuthException)
        {
            // Logged with the reason and rethrown, so the client gets the same answer as without
            // auditing.
            audit.LogWarning("operator write {Method} {Path} by session {Session} from {Address}: refused, {Reason}", method, path, who.SessionId, address, e.Message);
            throw;
        }
    }

    /// <summary>
    /// Gives the caller's identity or throws a 401. The code tells the client what to do:
    /// "requires-sign-in" for a missing or expired token, "user-not-found" when the account or
    /// session is gone.
    /// </summary>
    static async Task<Principal> SignedIn(HttpContext ctx, GameServer server)
    {
        string? header = ctx.Request.Headers.Authorization;
        // The scheme must be spelled exactly "Bearer" and followed by a space.
        if (header == null || !header.StartsWith("Bearer ", StringComparison.Ordinal)) throw new AuthException(401, "sign in first", "requires-sign-in");
        // A bad token comes back as a principal that is not signed in, hence the test on the next
        // line.
        var who = await server.Tokens.VerifyAsync(header["Bearer ".Length..].Trim());
        if (!who.IsSignedIn) throw new AuthException(401, "the access token is not valid or has expired; refresh it", "requires-sign-in");
        // A token can outlive its account or session, so one that verifies is still checked
        // against the accounts.
        if (!await server.Accounts.IsActiveAsync(who)) throw new AuthException(401, "the account no longer exists or this sign-in was closed; sign in again", "user-not-found");
        return who;
    }

    /// <summary>Takes one write from the account's allowance (an operator's, from its sign-in's).</summary>
    static void TakeWrite(GameServer server, Principal who)
        => server.Limits.Take(GameServer.WritesPerAccount, who.IsPlayer ? AttemptLimits.AccountKey(who.UserId!) : "session:" + who.SessionId);

    /// <summary>The client's address as the rate limits count it (after a trusted proxy's X-Forwarded-For).</summary>
    static string Address(HttpContext ctx) => AttemptLimits.AddressKey(ctx.Connection.RemoteIpAddress);

    /// <summary>
    /// Null means the caller named no version, which is different from 0, the claim that the
    /// document does not exist yet.
    /// </summary>
    static long? ExpectedVersion(HttpContext ctx)
    {
        string? tag = ctx.Request.Headers.IfMatch;
        if (string.IsNullOrEmpty(tag)) return null;
        // Quotes are optional: "7" with or without them gives 7. A weak tag such as W/"7", a star
        // or a negative number falls through to the 400.
        if (long.TryParse(tag.Trim().Trim('"'), out long v) && v >= 0) return v;
        throw TreeException.BadRequest("If-Match holds a document version: a whole number, 0 when the document does not exist yet");
    }

    /// <summary>The <c>Write-Id</c> a device named its save's write with, or null (a device that names none).</summary>
    static string? WriteId(HttpContext ctx)
    {
        // Two headers of this name are joined with a comma, which CheckWriteId then refuses.
        string? id = ctx.Request.Headers[WriteIdHeader];
        return string.IsNullOrEmpty(id) ? null : CheckWriteId(id);
    }

    public const string WriteIdHeader = "Write-Id";

    /// <summary>
    /// Returns the id unchanged so that it can be used inline, for the header and for the query
    /// alike.
    /// </summary>
    static string CheckWriteId(string id)
        => id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? id
            : throw TreeException.BadRequest("a write id is 1 to 64 letters, digits, '-' or '_'");

    /// <summary>
    /// Reads the whole body into memory as UTF-8. A body over the server's size limit throws
    /// BadHttpRequestException, which the middleware answers with its own status.
    /// </summary>
    static async Task<string> BodyAsync(HttpContext ctx)
    {
        using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }

    /// <summary>
    /// A list, a plain value or null is refused with a 400, so callers can index the result without
    /// checking.
    /// </summary>
    static async Task<JsonObject> BodyJson(HttpContext ctx)
        => RealtimeTree.ParseBody(await BodyAsync(ctx)) as JsonObject ?? throw TreeException.BadRequest("the body is a JSON object");

    /// <summary>
    /// Null for a missing name, a JSON null or another type: {"email": 5} gives null rather than an
    /// exception.
    /// </summary>
    static string? Field(JsonObject body, string name)
        => body[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    static IResult Json(JsonObject body) => Results.Text(body.ToJsonString(JsonTree.WriteOptions), "application/json", Encoding.UTF8);

    /// <summary>
    /// The session argument is awaited before this call, so a refused sign-in throws first and is
    /// not counted.
    /// </summary>
    static IResult SignedInAs(ServerMetrics metrics, string method, Session s)
    {
        metrics.SignedIn(method);
        return SessionJson(s);
    }

    /// <summary>
    /// Leaves out the save itself to keep the list short; the single-player route adds it to this
    /// object.
    /// </summary>
    static JsonObject RefusedJson(RefusedSave r) => new()
    {
        ["userId"] = r.UserId,
        ["reason"] = r.Reason,
        ["refusedAt"] = r.RefusedMs,
        ["refusals"] = r.Refusals,
    };

    /// <summary>
    /// The one shape for sign-in, refresh and link answers, so clients read a session the same way
    /// whichever route gave it.
    /// </summary>
    static IResult SessionJson(Session s) => Json(new JsonObject
    {
        ["userId"] = s.UserId,
        ["accessToken"] = s.AccessToken,
        ["refreshToken"] = s.RefreshToken,
        ["expiresIn"] = s.ExpiresInSeconds,
        ["providers"] = new JsonArray(s.Providers.Select(p => (JsonNode?)p).ToArray()),
        ["isAnonymous"] = s.IsAnonymous,
    });

    static async Task Error(HttpContext ctx, int status, string message, string? code = null, int? retryAfterSeconds = null)
    {
        // Once the response has begun its status and headers are sent, and changing them would
        // throw, so the error is dropped.
        if (ctx.Response.HasStarted) return;
        // Drops headers a handler had already set, such as an ETag, so they do not go out with the
        // error.
        ctx.Response.Clear();
        ctx.Response.StatusCode = status;
        if (retryAfterSeconds is int wait) ctx.Response.Headers.RetryAfter = wait.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ctx.Response.ContentType = "application/json";
        var body = new JsonObject { ["error"] = message };
        // The code is left out when there is none, as for a version conflict, so clients must
        // treat it as optional.
        if (code != null) body["code"] = code;
        await ctx.Response.WriteAsync(body.ToJsonString());
    }
}
