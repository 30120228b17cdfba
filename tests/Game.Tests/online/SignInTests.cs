/*
 * Plays sign-in from start-up to account deletion against a test service and checks the user id,
 * money, link flags and panel texts that come out. In the tests built on an AccountsWorld, Start
 * brings up a device with a guest of its own, a call on Panel or Accounts begins an operation, and
 * Settle runs the game until a condition holds. A second Start in the same world is a new device
 * on the same service, which is how an e-mail or Google account comes to be taken already.
 * Map.Rebuilds counts the reloads that follow a switch or a sign-out, so waiting on it comes
 * before reading the new player's state.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;
using Glintwhistle.Services.Auth;
using Glintwhistle.TestSupport;

namespace Glintwhistle.Game.Tests.Online;

public class SignInTests
{
    /// <summary>
    /// Shared by the tests on purpose: linking the same pair after a second Start runs into the
    /// account the first device made. The password is also searched for word for word in the stored
    /// files, so it has to be text that would not turn up there by chance.
    /// </summary>
    const string Email = "racer@example.com";
    const string Password = "pit stop 2026";

    /// <summary>
    /// Reads a link flag from the preferences of the current game; a key that was never set reads
    /// 0, the same as one that was cleared. The test with two games reads each game's own
    /// Storage.Preferences instead.
    /// </summary>
    static int Flag(string key) => PlayerPrefs.GetInt(key);

    /// <summary>
    /// Two fixtures run one after the other on the same folder while a single log sink listens to
    /// both. The second must come up with the first one's id and add no anonymous sign-in line.
    /// </summary>
    [Fact]
    public void Start_up_signs_in_anonymously_once_and_not_at_all_for_a_remembered_player()
    {
        using var logs = new MemoryLogSink();
        var dir = Path.Combine(Path.GetTempPath(), "gw-anon-" + Guid.NewGuid().ToString("N"));
        try
        {
            string uid;
            bool AnonSignInLogged() => logs.Lines.Any(l => l.text.StartsWith("[Accounts]: User signed in anon successfully", StringComparison.Ordinal));
            // The block ends the first game before the second opens the same folder, so the second
            // can only know the player from what was left on disk.
            using (var first = new OnlineFixture(dir: dir, accounts: new OnlineFixture.AccountsSetUp(dir)))
            {
                Assert.True(first.WaitFor(AnonSignInLogged));
                // A few frames more give a second anonymous sign-in the chance to show up in the
                // log before the lines are counted.
                first.Host.RunFrames(5);
                uid = first.Uid;
            }
            // Assert.Single fails on no match as well as on two, so this checks both that the
            // sign-in happened and that it was not repeated.
            Assert.Single(logs.Lines, l => l.text.StartsWith("[Accounts]: User signed in anon successfully", StringComparison.Ordinal));
            using var again = new OnlineFixture(dir: dir, accounts: new OnlineFixture.AccountsSetUp(dir));
            again.Host.RunFrames(5);
            Assert.Equal(uid, again.Uid);
            // The sink still holds the line from the first run, so exactly one match now means the
            // second run added none.
            Assert.Single(logs.Lines, l => l.text.StartsWith("[Accounts]: User signed in anon successfully", StringComparison.Ordinal));
            Assert.True(logs.Contains("[Online]: the services are ready to start"));
            Assert.True(logs.Contains("[Accounts]: Initialised"));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The first device turns its guest into an e-mail account, then a second device finds the
    /// e-mail taken and switches to that account. The id and the 12,345 money must survive both
    /// steps.
    /// </summary>
    [Fact]
    public void Linking_an_email_keeps_the_id_and_the_save_and_a_new_data_folder_signs_in_to_them()
    {
        using var world = new AccountsWorld();
        world.Start();
        var uid = world.Uid;
        world.Money = 12_345;
        // The save has to reach the service before the next Start, because the second device loads
        // it from there.
        world.SaveAndFlush();
        Assert.False(world.Accounts.IsRealAccountLinked());
        Assert.True(world.Accounts.IsAccountLinked(AuthProvider.Anonymous), "the anonymous handler counts any signed-in player as linked");

        world.LinkEmail(Email, Password);
        world.Settle(() => Flag(AuthPasswordHandler.LOCAL_LINK_PREFS) == 1);
        Assert.Equal(uid, world.Uid);
        Assert.Equal(12_345, world.Money);
        Assert.Equal(1, Flag(AuthPasswordHandler.LOCAL_LINK_PREFS));
        Assert.True(world.Accounts.IsRealAccountLinked());
        Assert.Equal("#" + uid, world.Panel.playername!.text);
        Assert.Equal(world.Panel.SignOutCaption, world.Panel.emailButtonText!.text);
        Assert.False(world.Panel.emailField!.interactable);
        Assert.False(world.Panel.passwordField!.interactable);
        Assert.Equal(SignInPanelBehavior.MaskedPassword, world.Panel.passwordField.text);
        // Linking keeps the same player, so nothing is reloaded; the count moves only later, when
        // the second device switches accounts.
        Assert.Equal(0, world.Map.Rebuilds);

        // A reinstall: a new data folder, a new guest with a save of its own.
        world.Start();
        Assert.NotEqual(uid, world.Uid);
        // The new guest starts with nothing, so the 12,345 seen after the switch can only have
        // come from the loaded save.
        Assert.Equal(0, world.Money);
        Assert.Equal(0, Flag(AuthPasswordHandler.LOCAL_LINK_PREFS));
        world.LinkEmail(Email, Password);
        // The e-mail already belongs to the first device's account, so linking it here asks
        // whether to switch instead of finishing.
        world.Settle(() => world.Panel.IsOverridePanelOpen);
        Assert.Equal(world.Panel.EmailTakenText, world.Panel.overrideDescriptionText!.text);
        world.Panel.OveridePanelLoadButton();
        // The rebuild shows that the switch has gone as far as reloading the game; before it, the
        // guest's money could still be the one in memory.
        world.Settle(() => world.Map.Rebuilds == 1);
        Assert.Equal(uid, world.Uid);
        Assert.Equal(12_345, world.Money);
        Assert.Equal(uid, world.Fx.Session.Saves.SaveOwner);
        Assert.Equal(1, Flag(AuthPasswordHandler.LOCAL_LINK_PREFS));
        Assert.Equal("#" + uid, world.Panel.playername!.text);

        // No file of either device or of the service holds the password or the device's token in the clear.
        var stored = string.Join("\n", Directory.EnumerateFiles(Path.GetDirectoryName(world.ServiceDir)!, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).Select(File.ReadAllText));
        Assert.DoesNotContain(Password, stored);
        // Read gives back the token in the form the device uses, so the search below looks for its
        // plain value and not for whatever form the disk holds.
        var session = new DeviceSession(world.Fx.Dir).Read(_ => { })!;
        Assert.DoesNotContain(session.RefreshToken, stored);
    }

    /// <summary>
    /// The first device only serves to make the e-mail taken. The second opens the switch, cancels
    /// it, and must still be the same guest with the same money.
    /// </summary>
    [Fact]
    public void Cancelling_the_switch_leaves_everything_as_it_was()
    {
        using var world = new AccountsWorld();
        world.Start();
        world.LinkEmail(Email, Password);
        world.Settle(() => Flag(AuthPasswordHandler.LOCAL_LINK_PREFS) == 1);

        world.Start();
        var guest = world.Uid;
        // The first account was never given any money, so 77 still being there at the end shows
        // that its save was not loaded over the guest's.
        world.Money = 77;
        world.LinkEmail(Email, Password);
        world.Settle(() => world.Panel.IsOverridePanelOpen);
        world.Panel.OverridePanelCancelButton();
        // With no condition to wait for, this lets work that the cancel may have left pending run
        // out before the state is checked.
        world.Settle();
        Assert.False(world.Panel.IsOverridePanelOpen);
        Assert.Equal(guest, world.Uid);
        Assert.Equal(77, world.Money);
        Assert.False(world.Accounts.IsAccountLinked(AuthProvider.Password));
        Assert.Equal(0, world.Map.Rebuilds);
    }

    /// <summary>
    /// The first device registers the e-mail, and a guest on the second then tries three bad
    /// entries. After each one the guest, the flag and the map must be untouched and the popup
    /// still open for another try.
    /// </summary>
    [Fact]
    public void Refused_emails_and_passwords_say_why_and_change_nothing()
    {
        using var world = new AccountsWorld();
        world.Start();
        world.LinkEmail(Email, Password);
        world.Settle(() => Flag(AuthPasswordHandler.LOCAL_LINK_PREFS) == 1);

        world.Start();
        var guest = world.Uid;
        // The first two are refused while linking. The third uses a registered e-mail, so linking
        // leads to the switch panel first, and the wrong password only comes out when the load
        // button tries to sign in with it; viaSwitch marks that extra step.
        var cases = new (string email, string password, bool viaSwitch, string shown)[]
        {
            ("new@example.com", "short", false, world.Panel.WeakPasswordText),
            ("not an e-mail", Password, false, world.Panel.InvalidEmailText),
            (Email, "not the password", true, world.Panel.WrongPasswordText),
        };
        foreach (var (email, password, viaSwitch, shown) in cases)
        {
            world.LinkEmail(email, password);
            if (viaSwitch)
            {
                world.Settle(() => world.Panel.IsOverridePanelOpen);
                world.Panel.OveridePanelLoadButton();
            }
            world.Settle(() => world.Panel.warningPasswordText!.text.Length > 0);
            Assert.Equal(shown, world.Panel.warningPasswordText!.text);
            Assert.True(world.Panel.IsEmailPopupOpen, "an error keeps the popup open");
            Assert.Equal(guest, world.Uid);
            Assert.False(world.Accounts.IsAccountLinked(AuthProvider.Password));
            Assert.Equal(0, Flag(AuthPasswordHandler.LOCAL_LINK_PREFS));
            Assert.Equal(0, world.Map.Rebuilds);
            // The wait above ends on any text at all, so a message left from this case would end
            // the next case's wait before its own answer came.
            world.Panel.warningPasswordText.text = "";
        }
    }

    /// <summary>
    /// Signing out of a linked account goes through the e-mail button and ends in a new guest with
    /// no money, while the old account's save of 500 stays on the service.
    /// </summary>
    [Fact]
    public void Signing_out_makes_a_fresh_guest_resets_the_flags_and_reloads()
    {
        using var world = new AccountsWorld();
        world.Start();
        var uid = world.Uid;
        world.Money = 500;
        world.SaveAndFlush();
        world.LinkEmail(Email, Password);
        world.Settle(() => Flag(AuthPasswordHandler.LOCAL_LINK_PREFS) == 1);
        int signOuts = 0;
        bool? created = null;
        // The check inside the handler pins the order: the link flag must already be cleared when
        // listeners hear of the sign-out. The counter catches a repeated event, and created starts
        // as null so that an event that never came is not taken for an answer.
        world.Accounts.OnSignOutEvent += made => { signOuts++; created = made; Assert.Equal(0, Flag(AuthPasswordHandler.LOCAL_LINK_PREFS)); };

        world.Panel.ShowEmailPopup(); // the e-mail button reads "Sign out" now
        world.Settle(() => world.Map.Rebuilds == 1);
        Assert.Equal(1, signOuts);
        Assert.True(created);
        Assert.NotEqual(uid, world.Uid);
        Assert.Equal(0, world.Money);
        Assert.Equal(world.Uid, world.Fx.Session.Saves.SaveOwner);
        Assert.Equal(0, Flag(AuthPasswordHandler.LOCAL_LINK_PREFS));
        Assert.Equal(0, Flag(AuthGoogleHandler.LOCAL_LINK_PREFS));
        Assert.Equal(world.Panel.SignInEmailCaption, world.Panel.emailButtonText!.text);
        Assert.True(world.Panel.emailField!.interactable);
        // The old account's save is still there for whoever signs in to it.
        Assert.Contains("\"money\":500", world.Fx.Read("saves/" + uid).GetRawJsonValue());
    }

    /// <summary>
    /// Covers the gap between signing in to another account and loading its save, when the user id
    /// is the owner's but the save in memory is still the guest's.
    /// </summary>
    [Fact]
    public void The_save_in_memory_is_never_written_over_the_account_being_switched_to()
    {
        using var world = new AccountsWorld();
        world.Start();
        var owner = world.Uid;
        world.Money = 9_000;
        world.SaveAndFlush();
        world.LinkEmail(Email, Password);
        world.Settle(() => Flag(AuthPasswordHandler.LOCAL_LINK_PREFS) == 1);

        world.Start();
        world.Money = 3;
        bool signedIn = false;
        // Logging in through Accounts and not through the panel leaves out the reload that the
        // panel's switch brings, which holds the game in that gap.
        world.Accounts.LoginAccount(AuthProvider.Password, (_, _) => signedIn = true, null, new PasswordAuthArgs(Email, Password));
        world.Settle(() => signedIn);
        // Signed in to the owner's account while the guest's save is still loaded: the autosave must not land.
        Assert.Equal(owner, world.Uid);
        Assert.False(world.Fx.Session.Saves.SaveBelongsToSignedInUser);
        // Were this save let through, the guest's 3 would replace the owner's 9,000 on the
        // service; the flush makes sure a write would have arrived before the record is read.
        world.Fx.Session.Saves.SaveGame();
        world.Fx.Flush();
        Assert.Contains("\"money\":9000", world.Fx.Read("saves/" + owner).GetRawJsonValue());
        bool reloaded = false;
        // Loading the owner's own save ends the mismatch, and the money in memory becomes 9,000.
        world.Fx.Session.Saves.ReloadGameSave(() => reloaded = true);
        world.Settle(() => reloaded);
        Assert.Equal(9_000, world.Money);
    }

    /// <summary>
    /// Walks one player through no link, Google only, Google with e-mail, and e-mail only. The id
    /// stays the same throughout, and the Google button's caption tells what pressing it would do
    /// in each state.
    /// </summary>
    [Fact]
    public void Google_links_end_to_end_and_the_captions_follow_every_account_state()
    {
        using var world = new AccountsWorld();
        world.Start();
        var uid = world.Uid;
        string Caption() => world.Panel.googleButtonText!.text;
        Assert.Equal(world.Panel.SignInGoogleCaption, Caption());

        world.Panel.SignInGoogle();
        world.Settle(() => Flag(AuthGoogleHandler.LOCAL_LINK_PREFS) == 1);
        // The flag is only one result of linking, so this lets the others, such as the captions,
        // catch up before they are read.
        world.Settle();
        Assert.Equal(uid, world.Uid);
        Assert.Equal(1, Flag(AuthGoogleHandler.LOCAL_LINK_PREFS));
        Assert.Equal(world.Panel.SignOutCaption, Caption());
        Assert.Equal(world.Panel.SignInEmailCaption, world.Panel.emailButtonText!.text);

        world.LinkEmail(Email, Password);
        world.Settle(() => Flag(AuthPasswordHandler.LOCAL_LINK_PREFS) == 1);
        world.Settle();
        Assert.Equal(world.Panel.UnlinkGoogleCaption, Caption());
        Assert.Equal(world.Panel.SignOutCaption, world.Panel.emailButtonText!.text);

        world.Panel.SignInGoogle(); // with both linked: unlink Google only
        // Waits for both the account and the stored flag, since either could change before the
        // other.
        world.Settle(() => !world.Accounts.IsAccountLinked(AuthProvider.Google) && Flag(AuthGoogleHandler.LOCAL_LINK_PREFS) == 0);
        world.Settle();
        Assert.True(world.Accounts.IsAccountLinked(AuthProvider.Password));
        Assert.Equal(uid, world.Uid);
        Assert.Equal(world.Panel.LinkGoogleCaption, Caption());

        // The table of captions, row by row.
        Assert.Equal(world.Panel.UnlinkGoogleCaption, world.Panel.GoogleCaption(google: true, password: true, apple: false));
        // Google with Apple still reads as sign out: it is a linked password that turns the button
        // into unlink.
        Assert.Equal(world.Panel.SignOutCaption, world.Panel.GoogleCaption(true, false, true));
        Assert.Equal(world.Panel.LinkGoogleCaption, world.Panel.GoogleCaption(false, true, false));
        // Apple alone already counts as a real account, so Google is offered as a further link and
        // not as a sign-in.
        Assert.Equal(world.Panel.LinkGoogleCaption, world.Panel.GoogleCaption(false, false, true));
        Assert.Equal(world.Panel.SignInGoogleCaption, world.Panel.GoogleCaption(false, false, false));
    }

    /// <summary>
    /// The second device picks a Google account that the first has linked, so it is offered the
    /// switch. After switching, only Google is linked, and the same button signs out.
    /// </summary>
    [Fact]
    public void A_Google_account_of_another_player_offers_the_switch_and_signing_out_of_it_reloads()
    {
        using var world = new AccountsWorld();
        world.Start();
        var owner = world.Uid;
        world.Money = 4_200;
        world.SaveAndFlush();
        world.Panel.SignInGoogle();
        world.Settle(() => Flag(AuthGoogleHandler.LOCAL_LINK_PREFS) == 1);

        world.Start();
        world.Panel.SignInGoogle();
        world.Settle(() => world.Panel.IsOverridePanelOpen);
        Assert.Equal(world.Panel.CredentialTakenText, world.Panel.overrideDescriptionText!.text);
        world.Panel.OveridePanelLoadButton();
        world.Settle(() => world.Map.Rebuilds == 1);
        Assert.Equal(owner, world.Uid);
        Assert.Equal(4_200, world.Money);
        Assert.Equal(world.Panel.SignOutCaption, world.Panel.googleButtonText!.text);

        // Starts at -1 so that an event that never fired cannot pass for a flag that was found
        // cleared.
        int googleFlagAtSignOut = -1;
        world.Accounts.OnSignOutEvent += _ => googleFlagAtSignOut = Flag(AuthGoogleHandler.LOCAL_LINK_PREFS);
        world.Panel.SignInGoogle(); // only Google linked: its button signs out
        // The count is 2 because the switch above made the first rebuild and the sign-out makes
        // the second.
        world.Settle(() => world.Map.Rebuilds == 2);
        Assert.Equal(0, googleFlagAtSignOut); // cleared before the new guest is announced
        Assert.NotEqual(owner, world.Uid);
        Assert.Equal(0, Flag(AuthGoogleHandler.LOCAL_LINK_PREFS));
        Assert.Equal(world.Panel.SignInGoogleCaption, world.Panel.googleButtonText!.text);
    }

    /// <summary>
    /// A good sign-in comes first, so the Google account is known to the service and the fault in
    /// the token is what stands between the new guest and it. The refusal must leave that guest in
    /// place, with nothing linked.
    /// </summary>
    [Theory]
    [InlineData(LoopbackOidcIssuer.Fault.BadSignature)]
    [InlineData(LoopbackOidcIssuer.Fault.WrongAudience)]
    [InlineData(LoopbackOidcIssuer.Fault.Expired)]
    [InlineData(LoopbackOidcIssuer.Fault.StaleNonce)]
    public void A_refused_Google_token_shows_the_failure_and_links_nothing(LoopbackOidcIssuer.Fault fault)
    {
        using var world = new AccountsWorld();
        world.Start();
        world.Panel.SignInGoogle();
        world.Settle(() => Flag(AuthGoogleHandler.LOCAL_LINK_PREFS) == 1);
        world.Panel.SignInGoogle(); // signs out to a fresh guest
        world.Settle(() => world.Map.Rebuilds == 1);
        var guest = world.Uid;

        // Set only now, after the good sign-in, so that the fault falls on the next token.
        world.Issuer.Next = fault;
        world.Panel.SignInGoogle();
        world.Settle(() => world.Panel.warningSignInText!.text.Length > 0);
        Assert.Equal(world.Panel.GoogleFailedText, world.Panel.warningSignInText!.text);
        Assert.Equal("Invalid Credential", world.Panel.warningPasswordText!.text);
        Assert.Equal(guest, world.Uid);
        Assert.False(world.Accounts.IsAccountLinked(AuthProvider.Google));
        Assert.Equal(0, Flag(AuthGoogleHandler.LOCAL_LINK_PREFS));
    }

    /// <summary>
    /// Both calls have nothing to work on: Google is not linked and Apple has no handler. They end
    /// in a log line, and asking whether Apple is linked gives false.
    /// </summary>
    [Fact]
    public void Unlinking_Google_that_is_not_linked_only_logs_and_Apple_has_no_handler()
    {
        using var world = new AccountsWorld();
        world.Start();
        using var logs = new MemoryLogSink();
        int calls = 0;
        // The same counter sits in both callbacks, so 0 at the end means that neither success nor
        // failure was reported.
        world.Accounts.UnlinkAccount(AuthProvider.Google, () => calls++, () => calls++);
        world.Accounts.LinkAccount(AuthProvider.Apple);
        world.Settle();
        Assert.Equal(0, calls);
        Assert.True(logs.Contains("[Accounts]: Google account is not linked, aborting unlinking"));
        Assert.True(logs.Contains("Doesn't contain provider Apple"));
        Assert.False(world.Accounts.IsAccountLinked(AuthProvider.Apple));
        Assert.Null(world.Accounts.Handler(AuthProvider.Apple));
    }

    [Fact]
    public void Password_arguments_that_are_missing_stop_with_a_log_line_and_no_callback()
    {
        using var world = new AccountsWorld();
        world.Start();
        using var logs = new MemoryLogSink();
        int calls = 0;
        // The null stands where PasswordAuthArgs is expected. Callers hear nothing back in this
        // case, so code that waits for one of the callbacks must pass real arguments.
        world.Accounts.LinkAccount(AuthProvider.Password, (_, _) => calls++, (_, _) => calls++, null);
        world.Settle();
        Assert.Equal(0, calls);
        Assert.True(logs.Contains("[Accounts]: Wrong auth arguments!"));
    }

    /// <summary>
    /// Deletes a guest and finds both its save and its user record gone, then asks the same for an
    /// account with an e-mail, which must keep its id and its save.
    /// </summary>
    [Fact]
    public void An_anonymous_account_is_deleted_with_its_records_but_a_linked_one_never()
    {
        using var world = new AccountsWorld();
        world.Start();
        var guest = world.Uid;
        // Puts the guest's save on the service first, so that its absence afterwards is the work
        // of the deletion.
        world.SaveAndFlush();
        bool deleted = false;
        world.Accounts.DeleteAnonAccount(() => deleted = true, _ => { });
        world.Settle(() => deleted);
        world.Fx.Flush();
        Assert.False(world.Fx.Read("saves/" + guest).Exists);
        Assert.False(world.Fx.Read("users/" + guest).Exists);
        // No new guest takes the deleted one's place, unlike after a sign-out from the panel, so
        // the user stays null until the next Start.
        Assert.Null(world.Accounts.User);

        world.Start();
        world.LinkEmail(Email, Password);
        world.Settle(() => Flag(AuthPasswordHandler.LOCAL_LINK_PREFS) == 1);
        var kept = world.Uid;
        world.SaveAndFlush();
        world.Accounts.DeleteAnonAccount(() => deleted = false, _ => { });
        world.Settle();
        Assert.Equal(kept, world.Uid);
        Assert.True(world.Fx.Read("saves/" + kept).Exists);
    }

    [Fact]
    public void Display_names_are_checked_before_they_are_saved()
    {
        using var world = new AccountsWorld();
        world.Start();
        var before = world.Fx.Session.Saves.Username;
        // Two characters are too few and 21 too many; the other two are of allowed length but hold
        // a backslash or markup. On a refusal the field goes back to the stored name.
        foreach (var bad in new[] { "ab", new string('x', 21), "back\\slash", "<b>name</b>" })
        {
            world.Panel.usernameField!.text = bad;
            world.Panel.OnUsernameEdited();
            Assert.Equal(before, world.Fx.Session.Saves.Username);
            Assert.Equal(before, world.Panel.usernameField.text);
            Assert.NotEqual("", world.Panel.NameWarningText!.text);
        }
        // Spaces at the ends are dropped and a run inside becomes one, so this is stored as
        // "Speedy Gonzo". Accepting it also clears the warning left by the last bad name.
        world.Panel.usernameField!.text = "  Speedy   Gonzo ";
        world.Panel.OnUsernameEdited();
        world.Fx.Flush();
        Assert.Equal("Speedy Gonzo", world.Fx.Session.Saves.Username);
        Assert.Equal("Speedy Gonzo", world.Fx.Read("users/" + world.Uid + "/name").Value);
        Assert.Equal("", world.Panel.NameWarningText!.text);
    }

    /// <summary>
    /// A bare host has no service set up for it, so the check fails. The start still logs that it
    /// finished, so that line alone does not mean the services are ready; IsInitialised and
    /// OnServicesReady tell that.
    /// </summary>
    [Fact]
    public void A_failed_service_check_reports_nothing_ready_and_is_not_retried()
    {
        using var host = new HeadlessHost();
        using var logs = new MemoryLogSink();
        bool ready = false;
        var online = GameSession.Of(host.Loop).Online;
        online.OnServicesReady += () => ready = true;
        online.StartCore(logsEnabled: true);
        host.RunFrames(3);
        Assert.False(ready);
        Assert.False(online.IsInitialised);
        Assert.True(logs.Contains("[Online] Initialization started"));
        Assert.True(logs.Contains("[Online]: the services could not start:"));
        Assert.True(logs.Contains("[Online] Initialization finished"));
    }

    [Fact]
    public async Task Two_games_side_by_side_have_their_own_player_and_a_sign_out_in_one_leaves_the_other_signed_in()
    {
        // Each game starts in a flow of its own, as two games in one process do; the test drives both.
        using var a = await Task.Run(() => new OnlineFixture());
        using var b = await Task.Run(() => new OnlineFixture());
        using var idle = await Task.Run(() => new HeadlessHost());
        try
        {
            var (first, second) = (a.Uid, b.Uid);
            Assert.NotEqual(first, second);
            Assert.False(GameSession.Of(idle.Loop).Online.IsInitialised, "a game that started no services has none, whatever runs beside it");
            int heardA = 0, heardB = 0;
            a.Session.Accounts.OnSignOutEvent += _ => heardA++;
            b.Session.Accounts.OnSignOutEvent += _ => heardB++;
            // Set by hand in both games so that the sign-out has a flag to clear in one and a flag
            // it must leave alone in the other.
            foreach (var game in new[] { a, b }) game.Host.Loop.Storage.Preferences.SetInt(AuthPasswordHandler.LOCAL_LINK_PREFS, 1);

            // Without a new guest the user stays null, which makes the signed-out state easy to
            // tell from a change of player.
            a.Session.Accounts.SignOut(createNewAnonAccount: false);
            a.Host.RunFrames(3);
            // The second game runs as well, so that a sign-out leaking into it would have the
            // frames to show itself.
            b.Host.RunFrames(3);

            Assert.Null(a.Session.Accounts.User);
            Assert.Equal(second, b.Uid);
            Assert.Equal((1, 0), (heardA, heardB));
            Assert.Equal(0, a.Host.Loop.Storage.Preferences.GetInt(AuthPasswordHandler.LOCAL_LINK_PREFS));
            Assert.Equal(1, b.Host.Loop.Storage.Preferences.GetInt(AuthPasswordHandler.LOCAL_LINK_PREFS));
        }
        finally
        {
            // Each fixture ends only its own game.
            idle.Dispose();
            b.Shutdown();
            a.Shutdown();
        }
    }

    /// <summary>
    /// The host is started without any online services, so Show must leave the panel closed instead
    /// of opening it with nothing behind it.
    /// </summary>
    [Fact]
    public void The_panel_does_not_open_without_a_database_connection()
    {
        using var host = new HeadlessHost();
        var panel = SignInPanelBehavior.Ensure();
        panel.Show();
        Assert.False(panel.IsOpen);
    }

    /// <summary>
    /// A space goes in before a capital inside the name, so EmailAlreadyInUse becomes four words,
    /// while the capital that opens Failure gets none.
    /// </summary>
    [Theory]
    [InlineData("WrongPassword", "Wrong Password")]
    [InlineData("EmailAlreadyInUse", "Email Already In Use")]
    [InlineData("Failure", "Failure")]
    public void Error_names_are_split_into_words(string name, string shown)
        => Assert.Equal(shown, SignInPanelBehavior.DisplayError(name));
}
