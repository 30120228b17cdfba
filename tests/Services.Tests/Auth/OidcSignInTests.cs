/*
 * Takes a Google sign-in from browser request to linked account, using a loopback issuer and a
 * scripted browser. OidcSignIn produces a credential holding an ID token and its nonce, and the
 * device's account service then checks that credential again when linking or signing in. Faults
 * are therefore injected at both stages: through the issuer's Next setting for the browser flow,
 * and through a token requested directly from the issuer for the service. The last test uses the
 * redirect listener alone over plain HTTP.
 */
using Glintwhistle.Services.Auth;
using Glintwhistle.Services.Auth.Oidc;
using Fault = Glintwhistle.TestSupport.LoopbackOidcIssuer.Fault;

namespace Glintwhistle.Services.Tests.Auth;

public class OidcSignInTests
{
    [Fact]
    public void The_whole_flow_links_a_Google_identity_that_a_second_device_then_signs_in_with()
    {
        using var rig = new AccountsRig(withIssuer: true);
        var device = rig.Device();
        var guest = AccountsRig.Wait(device.SignInAnonymouslyAsync());

        var credential = AccountsRig.Wait(rig.SignIn().SignInAsync());
        var linked = AccountsRig.Wait(device.LinkIdTokenAsync(credential));
        Assert.Equal(guest.UserId, linked.UserId);
        Assert.Equal(["google.com"], linked.ProviderIds);

        // The browser was sent to the issuer with a PKCE challenge, a nonce and the loopback redirect.
        var asked = rig.Browser.Opened.Single().Query;
        Assert.Contains("code_challenge_method=S256", asked);
        // The match stops at the encoded colon because the port after it is not fixed by the test.
        Assert.Contains("redirect_uri=http%3A%2F%2F127.0.0.1%3A", asked);
        Assert.Contains("nonce=", asked);

        var other = rig.Device();
        AccountsRig.Wait(other.SignInAnonymouslyAsync());
        // Runs the flow again for a new token, since one that has already been used would be
        // refused.
        var back = AccountsRig.Wait(other.SignInWithIdTokenAsync(AccountsRig.Wait(rig.SignIn().SignInAsync())));
        Assert.Equal(guest.UserId, back.UserId);

        // The same Google account cannot be linked to a second player: that is a switch, not a link.
        var third = rig.Device();
        AccountsRig.Wait(third.SignInAnonymouslyAsync());
        Assert.Equal(AuthError.CredentialAlreadyInUse, AccountsRig.Refusal(async () => await third.LinkIdTokenAsync(AccountsRig.Wait(rig.SignIn().SignInAsync()))));
        // The service needs the token only to check it; the raw text must not end up in any device
        // or service file.
        Assert.DoesNotContain(credential.IdToken, rig.EverythingStored());
    }

    [Theory]
    [InlineData(Fault.BadSignature)]
    [InlineData(Fault.NoSignature)]
    [InlineData(Fault.WrongAudience)]
    [InlineData(Fault.WrongIssuer)]
    [InlineData(Fault.Expired)]
    [InlineData(Fault.StaleNonce)]
    [InlineData(Fault.WrongState)]
    public void A_faulty_answer_is_refused_by_the_sign_in(Fault fault)
    {
        using var rig = new AccountsRig(withIssuer: true);
        AccountsRig.Wait(rig.SignIn().SignInAsync()); // an earlier sign-in, whose nonce a stale token carries
        // Set after the clean sign-in, so the fault falls on the second flow.
        rig.Issuer!.Next = fault;
        var e = Assert.Throws<AuthServiceException>(() => AccountsRig.Wait(rig.SignIn().SignInAsync()));
        Assert.Equal(AuthError.InvalidCredential, e.Error);
    }

    [Theory]
    [InlineData(Fault.BadSignature, "signature")]
    [InlineData(Fault.WrongAudience, "another client")]
    [InlineData(Fault.Expired, "expired")]
    [InlineData(Fault.WrongIssuer, "another issuer")]
    public void The_account_service_checks_the_token_itself(Fault fault, string reason)
    {
        // A client that skipped its own checks still cannot get a faulty token past the service.
        using var rig = new AccountsRig(withIssuer: true);
        var device = rig.Device();
        var guest = AccountsRig.Wait(device.SignInAnonymouslyAsync());
        // The nonce in the token matches the one in the credential below, which leaves the
        // injected fault as the reason for refusal.
        var token = rig.Issuer!.IdToken("nonce-1", fault);
        var e = Assert.Throws<AuthServiceException>(() => AccountsRig.Wait(device.LinkIdTokenAsync(new IdTokenCredential("google.com", token, "nonce-1"))));
        Assert.Equal(AuthError.InvalidCredential, e.Error);
        // These faults share one error code, so the message is what shows that the intended check
        // refused the token and not another one.
        Assert.Contains(reason, e.Message);
        Assert.Equal(guest, device.CurrentUser);
    }

    [Fact]
    public void A_token_is_good_for_one_sign_in_and_only_with_its_own_nonce()
    {
        using var rig = new AccountsRig(withIssuer: true);
        var device = rig.Device();
        AccountsRig.Wait(device.SignInAnonymouslyAsync());
        var credential = AccountsRig.Wait(rig.SignIn().SignInAsync());

        // The mismatched nonce is tried first because it must not use up the token: the same
        // credential has to work on the next line.
        Assert.Equal(AuthError.InvalidCredential, AccountsRig.Refusal(() => device.SignInWithIdTokenAsync(credential with { Nonce = "someone else's" })));
        var first = AccountsRig.Wait(device.SignInWithIdTokenAsync(credential));
        var replay = rig.Device();
        AccountsRig.Wait(replay.SignInAnonymouslyAsync());
        // A different device presents the used token, so the record of used tokens must reach
        // beyond the device that used it.
        Assert.Equal(AuthError.InvalidCredential, AccountsRig.Refusal(() => replay.SignInWithIdTokenAsync(credential)));
        Assert.NotEqual(first.UserId, replay.CurrentUser!.UserId);
    }

    [Fact]
    public async Task The_loopback_redirect_answers_only_its_callback()
    {
        // Port 0 lets the system pick a free port, which is then read back from the redirect.
        using var redirect = new LoopbackRedirect(0);
        using var http = new HttpClient();
        var wait = redirect.WaitAsync(CancellationToken.None);
        // Browsers ask for an icon on their own. Such a request must get a 404 and leave the wait
        // pending, or the sign-in would end without a code.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync($"http://127.0.0.1:{redirect.Port}/favicon.ico")).StatusCode);
        Assert.False(wait.IsCompleted);
        // Covers both ways a plus sign can appear: "%2B" decodes to a literal plus, giving "a+b",
        // while a bare "+" decodes to a space, giving "s 1".
        var page = await http.GetStringAsync(redirect.RedirectUri + "?code=a%2Bb&state=s+1");
        Assert.Contains("return to Glintwhistle Motors", page);
        var query = await wait.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal("a+b", query["code"]);
        Assert.Equal("s 1", query["state"]);
    }
}
