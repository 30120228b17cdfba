using Glintwhistle.Services.Auth;
using Glintwhistle.Services.Auth.Oidc;

namespace Glintwhistle.Services.Tests.Auth;

/// <summary>
/// The embedded account service as one machine runs it: a service folder shared by every "device",
/// and a data folder per device (a reinstall is a new data folder). Optionally a loopback issuer.
/// </summary>
public sealed class AccountsRig : IDisposable
{
    readonly TempFolder root = new();
    readonly List<IDisposable> owned = new();
    int devices;

    public ManualClock Clock { get; } = new(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    public string ServiceDir => root.File("service");
    public TestSupport.LoopbackOidcIssuer? Issuer { get; private set; }
    public TestSupport.ScriptedBrowser Browser { get; } = new();
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };

    public AccountsRig(bool withIssuer = false)
    {
        if (withIssuer) Issuer = new TestSupport.LoopbackOidcIssuer(() => Clock.UtcNow);
    }

    public IdTokenVerifier Verifier() => new(Issuer == null ? [] : [Issuer.AsIssuer()], Http, Clock);

    public OidcSignIn SignIn() => new(Issuer!.AsIssuer(), 0, Browser, Http, Verifier());

    /// <summary>A device: its own data folder, or <paramref name="dataDir"/> to start the same device again.</summary>
    public EmbeddedAccountService Device(out string dataDir, string? reuse = null)
    {
        dataDir = reuse ?? root.File("device" + ++devices);
        Directory.CreateDirectory(dataDir);
        var anonymous = new DeviceAnonymousAuth(Path.Combine(dataDir, "device_user.txt"));
        return new EmbeddedAccountService(new AccountStore(ServiceDir, Clock), anonymous, new DeviceSession(dataDir), Issuer == null ? null : Verifier());
    }

    public EmbeddedAccountService Device() => Device(out _);

    /// <summary>Every byte the accounts left on disk, device folders and service folder alike, as text.</summary>
    public string EverythingStored()
        => string.Join("\n", Directory.EnumerateFiles(root.Path, "*", SearchOption.AllDirectories).Select(f => File.ReadAllText(f)));

    public static T Wait<T>(Task<T> task) => task.WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();

    public static AuthError Refusal(Func<Task> work)
    {
        var e = Assert.Throws<AuthServiceException>(() => work().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult());
        return e.Error;
    }

    public void Dispose()
    {
        Issuer?.Dispose();
        Browser.Dispose();
        Http.Dispose();
        root.Dispose();
    }
}
