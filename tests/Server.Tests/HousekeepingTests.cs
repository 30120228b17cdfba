/*
 * Checks the server's upkeep and limits: purging expired refresh tokens, the mode of the database
 * file, the exact spelling of access tokens and the allowance of test purchases. Each test starts
 * with a server set to purge every 0.2 seconds and to allow three test purchases per account.
 * Time.Advance ages tokens on the server's clock, and RefreshTokenCount then looks into the SQLite
 * file to see what is left.
 */
using Glintwhistle.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Glintwhistle.Server.Tests;

public sealed class HousekeepingTests : IAsyncLifetime
{
    readonly string dir = TempDir.Make("housekeeping");
    TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(dir, adjust: s =>
    {
        s.PurgeEverySeconds = 0.2;
        s.TestStoreKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        s.TestPurchasesPerAccount = new(3, 3600);
    });

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        TempDir.Remove(dir);
    }

    long RefreshTokenCount()
    {
        // Read-only and without pooling, so counting changes nothing and no idle connection keeps
        // the file open when the folder is removed.
        using var db = new SqliteConnection($"Data Source={server.Node.Settings.ResolvedSqlitePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM refresh_tokens";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task Expired_refresh_tokens_are_purged_on_schedule_while_live_ones_stay()
    {
        var old = await server.DeviceSignInAsync();
        Assert.Equal(200, (await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = old.RefreshToken })).Status);
        await server.DeviceSignInAsync();
        // The first sign-in, its refresh and the second sign-in each left a row; refreshing does
        // not delete the token it replaces.
        Assert.Equal(3, RefreshTokenCount());
        server.Time.Advance(TimeSpan.FromDays(31));
        var fresh = await server.DeviceSignInAsync();
        // Real time, not the server's clock: the purge runs in the background and the test has to
        // wait for it.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (RefreshTokenCount() != 1)
        {
            Assert.True(DateTime.UtcNow < until, $"waited 10 s for the expired refresh tokens to be purged; {RefreshTokenCount()} are left");
            await Task.Delay(50);
        }
        Assert.Equal(200, (await server.PostAsync("/v1/auth/refresh", new JsonObject { ["refreshToken"] = fresh.RefreshToken })).Status);
    }

    [Fact]
    public async Task The_database_file_is_readable_by_the_server_user_only_even_when_an_earlier_run_left_it_wider()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        var file = server.Node.Settings.ResolvedSqlitePath;
        await server.DeviceSignInAsync();
        foreach (var f in new[] { file, file + "-wal" }.Where(File.Exists))
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
        // The server is stopped before the mode is widened, so the next start is what has to
        // narrow it.
        await server.DisposeAsync();
        File.SetUnixFileMode(file, File.GetUnixFileMode(file) | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        server = await TestServer.StartAsync(dir);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public async Task An_access_token_spelled_another_way_is_refused()
    {
        var p = await server.DeviceSignInAsync();
        var parts = p.AccessToken.Split('.');
        // Padding and the other Base64 alphabet can decode to the same bytes, so a check on
        // decoded bytes alone would let such spellings through.
        string[] respelled =
        [
            p.AccessToken + "=", p.AccessToken + "==", $"{parts[0]}.{parts[1]}=.{parts[2]}", $"{parts[0]}=.{parts[1]}.{parts[2]}",
            $"{parts[0]}.{parts[1]}.{parts[2]}%3D", $"{parts[0]}.{parts[1]}.{parts[2].Replace('-', '+').Replace('_', '/')}",
        ];
        Assert.Equal(200, (await server.GetAsync($"users/{p.UserId}", p.AccessToken)).Status);
        // A signature without - or _ leaves the last spelling equal to the token itself, which is
        // valid and has to be skipped.
        foreach (var token in respelled.Where(t => t != p.AccessToken))
            Assert.True((await server.GetAsync($"users/{p.UserId}", token)).Status == 401, token);
    }

    [Fact]
    public async Task The_test_store_signs_only_so_many_receipts_for_one_player()
    {
        var buyer = await server.DeviceSignInAsync();
        var product = Services.Purchases.GoldProducts.All.First().StoreId;
        var statuses = new List<int>();
        for (int i = 0; i < 4; i++) statuses.Add((await server.PostAsync("/v1/store/test-purchase", new JsonObject { ["productId"] = product }, buyer.AccessToken)).Status);
        Assert.Equal([200, 200, 200, 429], statuses);
        // The allowance is counted per account, so another player still gets a receipt.
        var other = await server.DeviceSignInAsync();
        Assert.Equal(200, (await server.PostAsync("/v1/store/test-purchase", new JsonObject { ["productId"] = product }, other.AccessToken)).Status);
    }
}
