/*
 * Checks how a device keeps its anonymous player id in a file, and what it does when that file is
 * missing, damaged, replaced or cannot be written. Each test makes a DeviceAnonymousAuth on a file
 * in its own temporary folder, signs in, and often makes a second instance on the same file to
 * stand for the next run of the game. Saved supplies the list of players with a save, which
 * decides who is signed in when the file alone cannot.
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
        // The second sign-in returns the same user object and must not raise the event again, so
        // the count stays at 1.
        first.StateChanged += () => changes++;
        var user = await first.SignInAnonymouslyAsync();
        Assert.True(DeviceAnonymousAuth.IsValidUserId(user.UserId));
        Assert.Same(user, await first.SignInAnonymouslyAsync());
        Assert.Equal(1, changes);

        var nextRun = new DeviceAnonymousAuth(file);
        Assert.Equal(user.UserId, nextRun.CurrentUser?.UserId);

        nextRun.SignOut();
        // A new instance finds no user, which shows that signing out reaches the file and not just
        // the instance in memory.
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
        // An empty file only has to give no user, so the checks for a copy set aside and a log
        // line do not apply to it.
        if (stored.Length == 0) return;
        Assert.Equal(stored, File.ReadAllText(file + ".unreadable"));
        Assert.Single(logs);
    }

    static Func<Task<IReadOnlyList<string>>> Saved(params string[] ids) => () => Task.FromResult<IReadOnlyList<string>>(ids);

    /// <summary>
    /// A saved id is taken only when it is the single one and well formed: two ids leave the choice
    /// open, and "../x" is alone but not valid as an id.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Abc123" }, "Abc123")]
    [InlineData(new[] { "Abc123", "Def456" }, null)]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "../x" }, null)]
    public async Task A_damaged_id_file_keeps_the_one_player_with_a_save_and_otherwise_starts_a_new_one(string[] saved, string? kept)
    {
        var file = folder.File("user.txt");
        // The byte 0xFF never occurs in UTF-8, so the file cannot be decoded as text.
        File.WriteAllBytes(file, [(byte)'A', (byte)'b', 0xFF, (byte)'1']); // one bad byte
        var logs = new List<string>();
        var auth = new DeviceAnonymousAuth(file, logs.Add, Saved(saved));
        // Nobody is chosen at construction, even when one save exists; the choice shows only after
        // signing in.
        Assert.Null(auth.CurrentUser);
        var user = await auth.SignInAnonymouslyAsync();
        if (kept != null) Assert.Equal(kept, user.UserId);
        else Assert.DoesNotContain(user.UserId, saved);
        // This instance gets no list of saves, so it can find the id only if the sign-in wrote it
        // back to the file.
        Assert.Equal(user.UserId, new DeviceAnonymousAuth(file).CurrentUser?.UserId);
        Assert.True(File.Exists(file + ".unreadable"));
    }

    public static TheoryData<string?, string[], bool, string?> MissingOrReplaced => new()
    {
        // what the id file holds (null: no file), the players with a save, whether the store is the device's own, who signs in (null: a new player)
        { null, ["Abc123"], true, "Abc123" },
        { null, ["Abc123"], false, null }, // a store other devices share: their players are not this device's
        { null, ["Abc123", "Def456"], true, null },
        { null, [], true, null },
        { "Abc1", ["Abc123"], true, "Abc123" }, // the id cut short
        { "Xyz789", ["Abc123"], true, "Abc123" }, // another well-formed id
        { "Xyz789", ["Abc123", "Def456"], true, "Xyz789" },
        { "Xyz789", ["Abc123"], false, "Xyz789" },
        { "Abc123", ["Abc123", "Def456"], true, "Abc123" },
    };

    [Theory]
    [MemberData(nameof(MissingOrReplaced))]
    public async Task A_missing_or_replaced_id_file_keeps_the_one_player_saved_on_this_device(string? stored, string[] saved, bool ownStore, string? signedIn)
    {
        var file = folder.File("user.txt");
        if (stored != null) File.WriteAllText(file, stored);
        var auth = new DeviceAnonymousAuth(file, savedUsers: Saved(saved), ownStore: ownStore);
        var user = await auth.SignInAnonymouslyAsync();
        if (signedIn != null) Assert.Equal(signedIn, user.UserId);
        else Assert.DoesNotContain(user.UserId, saved);
        Assert.Equal(user.UserId, new DeviceAnonymousAuth(file).CurrentUser?.UserId);
        // With several to choose from, none is taken for the player, and the game is told which there are.
        bool several = saved.Length > 1 && !saved.Contains(stored) && ownStore;
        // For example, a stored "Xyz789" with saves of Abc123 and Def456 stays signed in, yet both
        // others are reported. A stored "Abc123" is one of the two, so nothing is reported.
        Assert.Equal(several ? saved : [], auth.OtherSavedUsers);
        // When another id wins, the old text is kept whole beside the file, as with "Abc1" when
        // Abc123 is signed in.
        if (stored != null && signedIn != stored) Assert.Equal(stored, File.ReadAllText(file + ".replaced"));
    }

    [Fact]
    public async Task A_player_who_signed_out_starts_anew_even_when_one_save_is_there()
    {
        var file = folder.File("user.txt");
        File.WriteAllText(file, "Abc123");
        var auth = new DeviceAnonymousAuth(file, savedUsers: Saved("Abc123"), ownStore: true);
        Assert.Equal("Abc123", (await auth.SignInAnonymouslyAsync()).UserId);
        // With one save in the device's own store, a missing id would normally lead back to
        // Abc123. Signing out has to override that, or the player could never start anew.
        auth.SignOut();
        Assert.NotEqual("Abc123", (await auth.SignInAnonymouslyAsync()).UserId);
    }

    [Fact]
    public async Task An_id_that_cannot_be_written_still_signs_in_and_is_written_once_there_is_room()
    {
        var file = folder.File("user.txt");
        // A folder at this path keeps a file of that name from being created, so the test depends
        // on the id being written through file + ".tmp".
        Directory.CreateDirectory(file + ".tmp"); // the write has nowhere to go, as on a full disk
        var logs = new List<string>();
        var auth = new DeviceAnonymousAuth(file, logs.Add);
        var user = await auth.SignInAnonymouslyAsync();
        Assert.False(auth.IdStored);
        // The retry fails while the folder is there, but the player stays signed in under the id
        // held in memory.
        Assert.False(auth.TryStoreId());
        Assert.Contains(logs, l => l.Contains("could not be written"));

        Directory.Delete(file + ".tmp");
        Assert.True(auth.TryStoreId());
        // The id written late is the one handed out at sign-in, so the player does not change once
        // storing works.
        Assert.Equal(user.UserId, File.ReadAllText(file));
    }
}
