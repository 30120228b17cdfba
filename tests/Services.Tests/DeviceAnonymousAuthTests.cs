/*
 * Checks how a device keeps its anonymous player id in one small text file. Each new
 * DeviceAnonymousAuth on the same path stands for another run of the game: it loads the id when
 * constructed, and SignInAnonymouslyAsync makes one when there is none. Damaged content is moved
 * to a ".unreadable" file, and a callback listing the players with saves can then restore the id.
 * A failed write still leaves the player signed in, with TryStoreId to try again later.
 */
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
        // A second call returns the same object and raises no further event, so callers may sign
        // in repeatedly.
        Assert.Same(user, await first.SignInAnonymouslyAsync());
        Assert.Equal(1, changes);

        var nextRun = new DeviceAnonymousAuth(file);
        Assert.Equal(user.UserId, nextRun.CurrentUser?.UserId);

        nextRun.SignOut();
        // Signing out must clear the file as well as the object, or this new instance would find
        // the old id again.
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
        // For an empty file only the missing user is checked; whether it is set aside or logged is
        // left open.
        if (stored.Length == 0) return;
        Assert.Equal(stored, File.ReadAllText(file + ".unreadable"));
        Assert.Single(logs);
    }

    static Func<Task<IReadOnlyList<string>>> Saved(params string[] ids) => () => Task.FromResult<IReadOnlyList<string>>(ids);

    /// <summary>
    /// An id is recovered only when the choice is clear: one valid saved id is taken, while two,
    /// none, or one that is not a valid id lead to a new player.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Abc123" }, "Abc123")]
    [InlineData(new[] { "Abc123", "Def456" }, null)]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "../x" }, null)]
    public async Task A_damaged_id_file_keeps_the_one_player_with_a_save_and_otherwise_starts_a_new_one(string[] saved, string? kept)
    {
        var file = folder.File("user.txt");
        // The byte 0xFF never occurs in valid UTF-8, so the file cannot be decoded as text even
        // though the bytes around it are plain letters.
        File.WriteAllBytes(file, [(byte)'A', (byte)'b', 0xFF, (byte)'1']); // one bad byte
        var logs = new List<string>();
        var auth = new DeviceAnonymousAuth(file, logs.Add, Saved(saved));
        Assert.Null(auth.CurrentUser);
        var user = await auth.SignInAnonymouslyAsync();
        if (kept != null) Assert.Equal(kept, user.UserId);
        else Assert.DoesNotContain(user.UserId, saved);
        // Whether recovered or new, the chosen id is written back, so the next run does not go
        // through recovery again.
        Assert.Equal(user.UserId, new DeviceAnonymousAuth(file).CurrentUser?.UserId);
        Assert.True(File.Exists(file + ".unreadable"));
    }

    [Fact]
    public async Task A_missing_id_file_is_a_new_player_even_beside_other_saves()
    {
        var file = folder.File("user.txt");
        // With no file there is no sign of damage, so the saved id is not adopted: it may belong
        // to someone else.
        var auth = new DeviceAnonymousAuth(file, savedUsers: Saved("Abc123"));
        Assert.NotEqual("Abc123", (await auth.SignInAnonymouslyAsync()).UserId);
    }

    [Fact]
    public async Task An_id_that_cannot_be_written_still_signs_in_and_is_written_once_there_is_room()
    {
        var file = folder.File("user.txt");
        // A directory occupying the temporary path makes creating a file there fail on any
        // platform, without needing a full disk.
        Directory.CreateDirectory(file + ".tmp"); // the write has nowhere to go, as on a full disk
        var logs = new List<string>();
        var auth = new DeviceAnonymousAuth(file, logs.Add);
        var user = await auth.SignInAnonymouslyAsync();
        Assert.False(auth.IdStored);
        Assert.False(auth.TryStoreId());
        Assert.Contains(logs, l => l.Contains("could not be written"));

        Directory.Delete(file + ".tmp");
        Assert.True(auth.TryStoreId());
        // The retry writes the id already in use. A new one would cut the player off from what was
        // saved under the first.
        Assert.Equal(user.UserId, File.ReadAllText(file));
    }
}
