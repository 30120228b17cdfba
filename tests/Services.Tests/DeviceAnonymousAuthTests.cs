using Glintwhistle.Services.Auth;

namespace Glintwhistle.Services.Tests;

public class DeviceAnonymousAuthTests : IDisposable
{
    readonly TempFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task The_anonymous_id_is_made_once_and_found_again_on_the_next_run()
    {
        var file = folder.File("user.txt");
        var first = new DeviceAnonymousAuth(file);
        Assert.Null(first.CurrentUser);
        int changes = 0;
        first.StateChanged += () => changes++;
        var user = await first.SignInAnonymouslyAsync();
        Assert.True(DeviceAnonymousAuth.IsValidUserId(user.UserId));
        Assert.Same(user, await first.SignInAnonymouslyAsync());
        Assert.Equal(1, changes);

        var nextRun = new DeviceAnonymousAuth(file);
        Assert.Equal(user.UserId, nextRun.CurrentUser?.UserId);

        nextRun.SignOut();
        Assert.Null(new DeviceAnonymousAuth(file).CurrentUser);
        Assert.NotEqual(user.UserId, (await nextRun.SignInAnonymouslyAsync()).UserId);
    }

    [Theory]
    [InlineData("../saves")]
    [InlineData("abc/def")]
    [InlineData("")]
    public void A_stored_id_that_is_not_a_safe_key_is_kept_aside_and_not_used(string stored)
    {
        var file = folder.File("user.txt");
        File.WriteAllText(file, stored);
        var logs = new List<string>();
        var auth = new DeviceAnonymousAuth(file, logs.Add);
        Assert.Null(auth.CurrentUser);
        if (stored.Length == 0) return;
        Assert.Equal(stored, File.ReadAllText(file + ".unreadable"));
        Assert.Single(logs);
    }
}
