/*
 * Runs the account service the way players meet it: a guest signs in, links an e-mail and
 * password, and returns from a new data folder. Devices made by one AccountsRig share a service
 * folder, so an account linked on one can be opened from another, while each test builds its own
 * rig and starts with no accounts. Expected failures go through AccountsRig.Refusal, which unwraps
 * the AuthError, and waiting periods are stepped through with the rig's clock instead of slept
 * through. The last tests leave devices aside and check the account file's loading and the
 * Argon2id hash directly.
 */
using Glintwhistle.Services.Auth;

namespace Glintwhistle.Services.Tests.Auth;

public class EmbeddedAccountServiceTests
{
    /// <summary>
    /// Mixed case on purpose: the link test expects the lower-case form back, and other tests sign
    /// in with different casing.
    /// </summary>
    const string Email = "Ann.Driver@Example.com";
    const string Password = "correct horse 42";

    [Fact]
    public void Linking_an_email_keeps_the_id_and_a_reinstall_signs_in_to_the_same_account()
    {
        // Three devices take part: the first links the account, the second reuses its data folder
        // and so stands for a restart, and the third has an empty folder and stands for a
        // reinstall.
        using var rig = new AccountsRig();
        var first = rig.Device(out var firstData);
        var anonymous = AccountsRig.Wait(first.SignInAnonymouslyAsync());
        Assert.True(anonymous.IsAnonymous);

        var linked = AccountsRig.Wait(first.LinkPasswordAsync(Email, Password));
        Assert.Equal(anonymous.UserId, linked.UserId);
        Assert.Equal(["password"], linked.ProviderIds);
        Assert.Equal("ann.driver@example.com", linked.Email);

        // The same device started again is still signed in to the account.
        Assert.Equal(anonymous.UserId, rig.Device(out _, reuse: firstData).CurrentUser?.UserId);

        // A new data folder starts as a new guest; the e-mail, typed as the player likes, finds the account.
        var reinstalled = rig.Device();
        var guest = AccountsRig.Wait(reinstalled.SignInAnonymouslyAsync());
        Assert.NotEqual(anonymous.UserId, guest.UserId);
        // Both the outer spaces and the casing differ from the stored address, so this passes only
        // if the typed text is trimmed and case-folded before the lookup.
        var back = AccountsRig.Wait(reinstalled.SignInWithPasswordAsync("  ann.driver@EXAMPLE.com ", Password));
        Assert.Equal(anonymous.UserId, back.UserId);
        Assert.Equal(anonymous.UserId, reinstalled.CurrentUser?.UserId);
    }

    [Fact]
    public void No_file_holds_the_password_or_a_refresh_token_in_the_clear()
    {
        using var rig = new AccountsRig();
        var device = rig.Device(out var data);
        AccountsRig.Wait(device.SignInAnonymouslyAsync());
        AccountsRig.Wait(device.LinkPasswordAsync(Email, Password));
        // A second signed-in device puts a session created by password sign-in on disk too, beside
        // the one created by linking.
        var other = rig.Device();
        AccountsRig.Wait(other.SignInWithPasswordAsync(Email, Password));

        var stored = rig.EverythingStored();
        Assert.DoesNotContain(Password, stored);
        // Pins the cost settings along with the algorithm: Argon2 version 19, 19456 KiB of memory,
        // two passes, one lane. Changing any of them in the hasher fails here.
        Assert.Contains("$argon2id$v=19$m=19456,t=2,p=1$", stored);
        // The device's session is sealed: what it holds opens only with its key, and the token it
        // opens to appears nowhere on disk.
        var session = new DeviceSession(data).Read(_ => { })!;
        Assert.DoesNotContain(session.RefreshToken, stored);
    }

    [Fact]
    public void Refusals_name_their_reason_and_change_nothing()
    {
        using var rig = new AccountsRig();
        var owner = rig.Device();
        AccountsRig.Wait(owner.SignInAnonymouslyAsync());
        AccountsRig.Wait(owner.LinkPasswordAsync(Email, Password));
        var player = rig.Device();
        var guest = AccountsRig.Wait(player.SignInAnonymouslyAsync());

        // Delegates keep each attempt from starting until the loop reaches it. The weak passwords
        // fail for different reasons: five characters, one character repeated twelve times, and
        // the address itself used as password. The upper-case address shows that the in-use check
        // ignores case, and "a@b" that an @ alone does not make an address.
        var cases = new (Func<Task> work, AuthError expected)[]
        {
            (() => player.SignInWithPasswordAsync(Email, "wrong password"), AuthError.WrongPassword),
            (() => player.SignInWithPasswordAsync("nobody@example.com", Password), AuthError.UserNotFound),
            (() => player.LinkPasswordAsync(Email.ToUpperInvariant(), "another pass 1"), AuthError.EmailAlreadyInUse),
            (() => player.LinkPasswordAsync("new@example.com", "short"), AuthError.WeakPassword),
            (() => player.LinkPasswordAsync("new@example.com", "aaaaaaaaaaaa"), AuthError.WeakPassword),
            (() => player.LinkPasswordAsync("new@example.com", "new@example.com"), AuthError.WeakPassword),
            (() => player.LinkPasswordAsync("not an address", Password), AuthError.InvalidEmail),
            (() => player.LinkPasswordAsync("a@b", Password), AuthError.InvalidEmail),
            (() => player.UnlinkAsync("password"), AuthError.NoSuchProvider),
        };
        foreach (var (work, expected) in cases)
        {
            Assert.Equal(expected, AccountsRig.Refusal(work));
            // Comparing after each attempt, not once at the end, shows which refusal disturbed the
            // guest.
            Assert.Equal(guest, player.CurrentUser);
        }
        // The owner's account is untouched by all of that.
        Assert.Equal(owner.CurrentUser!.UserId, AccountsRig.Wait(rig.Device().SignInWithPasswordAsync(Email, Password)).UserId);
    }

    [Fact]
    public void Wrong_passwords_in_a_row_make_the_player_wait_longer_each_time()
    {
        using var rig = new AccountsRig();
        var owner = rig.Device();
        AccountsRig.Wait(owner.SignInAnonymouslyAsync());
        AccountsRig.Wait(owner.LinkPasswordAsync(Email, Password));
        var thief = rig.Device();

        // The clock stands still here, so all the free misses fall at the same instant and the
        // first wait is measured from it.
        for (int i = 0; i < AccountStore.FreeWrongPasswords; i++)
            Assert.Equal(AuthError.WrongPassword, AccountsRig.Refusal(() => thief.SignInWithPasswordAsync(Email, "guess " + i)));
        // Now even the right password waits: 1 s after the third miss.
        Assert.Equal(AuthError.TooManyRequests, AccountsRig.Refusal(() => thief.SignInWithPasswordAsync(Email, Password)));
        rig.Clock.Advance(TimeSpan.FromSeconds(1.5));
        // The first wait is over after 1.5 s, so this guess is judged as a password again, and as
        // another miss it sets a longer wait.
        Assert.Equal(AuthError.WrongPassword, AccountsRig.Refusal(() => thief.SignInWithPasswordAsync(Email, "guess 4")));
        rig.Clock.Advance(TimeSpan.FromSeconds(1.5));
        // The new wait is bracketed from both sides: 1.5 s after the latest miss the right
        // password is still held back, and at 2.5 s it is accepted.
        Assert.Equal(AuthError.TooManyRequests, AccountsRig.Refusal(() => thief.SignInWithPasswordAsync(Email, Password)));
        rig.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(owner.CurrentUser!.UserId, AccountsRig.Wait(thief.SignInWithPasswordAsync(Email, Password)).UserId);
        // A success clears the count: one more miss does not make the owner wait.
        Assert.Equal(AuthError.WrongPassword, AccountsRig.Refusal(() => thief.SignInWithPasswordAsync(Email, "typo")));
        // Works without moving the clock. Had the earlier misses still counted, the typo just
        // before would have started another wait.
        AccountsRig.Wait(thief.SignInWithPasswordAsync(Email, Password));
    }

    [Fact]
    public void Signing_out_forgets_the_account_on_this_device_and_starts_a_new_guest()
    {
        using var rig = new AccountsRig();
        var device = rig.Device(out var data);
        var first = AccountsRig.Wait(device.SignInAnonymouslyAsync());
        AccountsRig.Wait(device.LinkPasswordAsync(Email, Password));
        // Read before signing out, because afterwards the session is gone and its token is needed
        // to show that the service has dropped it as well.
        var session = new DeviceSession(data).Read(_ => { })!;
        int changes = 0;
        device.StateChanged += () => changes++;

        device.SignOut();
        Assert.Null(device.CurrentUser);
        Assert.True(changes > 0);
        // A new DeviceSession reads the folder afresh, so this checks the disk and not what the
        // device object remembers.
        Assert.Null(new DeviceSession(data).Read(_ => { }));
        var fresh = AccountsRig.Wait(device.SignInAnonymouslyAsync());
        Assert.NotEqual(first.UserId, fresh.UserId);
        // The refresh token the device held no longer opens the account.
        Assert.Null(new AccountStore(rig.ServiceDir, rig.Clock).Resolve(session.RefreshToken));
        // The expression yields a user only when the restarted device came back as the first
        // account. Having no user and being the fresh guest both give null and pass.
        Assert.Null(rig.Device(out _, reuse: data).CurrentUser is { } u && u.UserId == first.UserId ? u : null);
    }

    [Fact]
    public void A_guest_id_alone_does_not_open_an_account_that_has_a_sign_in()
    {
        using var rig = new AccountsRig();
        var device = rig.Device(out var data);
        var uid = AccountsRig.Wait(device.SignInAnonymouslyAsync()).UserId;
        AccountsRig.Wait(device.LinkPasswordAsync(Email, Password));
        // The device keeps its guest id file but loses the sealed session (or someone copies the id).
        File.Delete(Path.Combine(data, DeviceSession.FileName));

        var again = rig.Device(out _, reuse: data);
        Assert.Null(again.CurrentUser);
        // The stored guest id now belongs to an account with a sign-in, so the device gets a new
        // id instead of reopening that one.
        Assert.NotEqual(uid, AccountsRig.Wait(again.SignInAnonymouslyAsync()).UserId);
        Assert.Equal(uid, AccountsRig.Wait(again.SignInWithPasswordAsync(Email, Password)).UserId);
    }

    [Fact]
    public void An_account_file_that_cannot_be_read_is_refused_rather_than_started_over()
    {
        using var rig = new AccountsRig();
        // No store has run in this rig yet, so the folder has to be made before a broken file can
        // be planted in it.
        Directory.CreateDirectory(rig.ServiceDir);
        var file = Path.Combine(rig.ServiceDir, AccountStore.FileName);
        File.WriteAllText(file, "{ not json");
        var e = Assert.Throws<InvalidDataException>(() => new AccountStore(rig.ServiceDir, rig.Clock));
        Assert.Contains(AccountStore.FileName, e.Message);
        // The constructor has to throw before it writes anything, or the only copy of the accounts
        // would be replaced by an empty one.
        Assert.Equal("{ not json", File.ReadAllText(file));
    }

    /// <summary>
    /// The cases are a salt and hash of only four characters each, the argon2i variant, a memory
    /// cost near a terabyte, and text with no fields at all. Verify must return false for each,
    /// since an exception would fail the test as well.
    /// </summary>
    [Theory]
    [InlineData("$argon2id$v=19$m=19456,t=2,p=1$AAAA$AAAA")]
    [InlineData("$argon2i$v=19$m=19456,t=2,p=1$c2FsdHNhbHRzYWx0c2FsdA$aGFzaGhhc2hoYXNoaGFzaGhhc2hoYXNoaGFzaGhhc2g")]
    [InlineData("$argon2id$v=19$m=999999999,t=2,p=1$c2FsdHNhbHRzYWx0c2FsdA$aGFzaGhhc2hoYXNoaGFzaGhhc2hoYXNoaGFzaGhhc2g")]
    [InlineData("plain text")]
    public void A_damaged_or_foreign_hash_is_a_mismatch_not_a_crash(string encoded)
        => Assert.False(Argon2idPasswordHash.Verify(Password, encoded));

    [Fact]
    public void A_hash_verifies_only_its_own_password()
    {
        var hash = new Argon2idPasswordHash().Hash(Password);
        Assert.True(Argon2idPasswordHash.Verify(Password, hash));
        // A trailing space counts: unlike the e-mail address, a password is not trimmed.
        Assert.False(Argon2idPasswordHash.Verify(Password + " ", hash));
        // Argon2 gives equal output for equal input, so two different hashes of one password mean
        // that each call used its own salt.
        Assert.NotEqual(hash, new Argon2idPasswordHash().Hash(Password));
    }
}
