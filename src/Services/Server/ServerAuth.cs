using Glintwhistle.Services.Auth;
using System.Text.Json.Nodes;

namespace Glintwhistle.Services.Server;

/// <summary>
/// Accounts on our game server. The anonymous account belongs to this device: a random device
/// secret, kept in the session file, signs it in again on any later run. E-mail and password or an
/// OpenID Connect ID token can be linked to it (the id stays) or used to sign in (the id becomes
/// that account's).
/// </summary>
public sealed class ServerAuth : IAuthService
{
    readonly GameServerClient client;
    AuthUser? user;

    public event Action? StateChanged;

    public ServerAuth(GameServerClient client)
    {
        this.client = client;
        user = FromSession();
        client.UserChanged += () =>
        {
            var now = FromSession();
            if (now == user) return;
            user = now;
            StateChanged?.Invoke();
        };
    }

    public AuthUser? CurrentUser => user;

    AuthUser? FromSession()
    {
        var s = client.Session;
        if (s.UserId == null) return null;
        var providers = s.Providers.Where(p => p != "device").ToList();
        return new AuthUser(s.UserId, "", s.IsAnonymous, providers);
    }

    void Refresh()
    {
        var now = FromSession();
        if (now == user || (now != null && user != null && now.UserId == user.UserId && now.ProviderIds.SequenceEqual(user.ProviderIds))) return;
        user = now;
        StateChanged?.Invoke();
    }

    public Task<AuthUser> SignInAnonymouslyAsync()
    {
        if (user != null) return Task.FromResult(user);
        return Run(() => client.SignInAsync("v1/auth/device", new JsonObject { ["deviceSecret"] = client.Session.EnsureDeviceSecret() }));
    }

    public Task<AuthUser> SignInWithPasswordAsync(string email, string password)
        => Run(() => client.SignInAsync("v1/auth/password/signin", new JsonObject { ["email"] = email, ["password"] = password }));

    /// <summary>Attaches e-mail and password to the signed-in account; its id stays.</summary>
    public Task<AuthUser> LinkPasswordAsync(string email, string password)
        => Run(() => client.SignInAsync("v1/auth/link/password",
            new JsonObject { ["email"] = email, ["password"] = password, ["refreshToken"] = client.Session.RefreshToken }, signedIn: true));

    public Task<AuthUser> SignInWithIdTokenAsync(string provider, string idToken)
        => Run(() => client.SignInAsync("v1/auth/oidc/" + Uri.EscapeDataString(provider), new JsonObject { ["idToken"] = idToken }));

    public Task<AuthUser> LinkIdTokenAsync(string provider, string idToken)
        => Run(() => client.SignInAsync("v1/auth/link/oidc/" + Uri.EscapeDataString(provider),
            new JsonObject { ["idToken"] = idToken, ["refreshToken"] = client.Session.RefreshToken }, signedIn: true));

    /// <summary>Detaches a provider ("password" or an OpenID Connect provider's name).</summary>
    public Task<AuthUser> UnlinkAsync(string provider) => Run(async () =>
    {
        var (answer, _) = await client.SendAsync(HttpMethod.Post, "v1/auth/unlink", new JsonObject { ["provider"] = provider }).ConfigureAwait(false);
        var providers = answer["providers"]?.AsArray().Select(p => (string)p!).ToList() ?? [];
        var s = client.Session;
        s.SignedIn(s.UserId!, s.RefreshToken!, providers.All(p => p == "device"), providers);
        return true;
    });

    /// <summary>Deletes the account with its save and profile on the server, then signs out here.</summary>
    public async Task DeleteAccountAsync()
    {
        await client.SendAsync(HttpMethod.Delete, "v1/auth/account").ConfigureAwait(false);
        await client.SignOutAsync(forgetDevice: true).ConfigureAwait(false);
        Refresh();
    }

    /// <summary>As with the device account kept on disk: signing out forgets this device's account, so the next anonymous sign-in makes a new one.</summary>
    public void SignOut()
    {
        if (user == null) return;
        _ = client.SignOutAsync(forgetDevice: true);
        Refresh();
    }

    Task<AuthUser> Run<T>(Func<Task<T>> work) => Task.Run(async () =>
    {
        await work().ConfigureAwait(false);
        Refresh();
        return user ?? throw new GameServerException(401, "the game server did not sign this device in");
    });

}
