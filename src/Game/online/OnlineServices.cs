using Glintwhistle.Game.Core;
using Glintwhistle.Services.Auth;
using Glintwhistle.Services.Database;

namespace Glintwhistle.Game.Online;

/// <summary>
/// The names of the hosted services' files, and the names the game's design text uses for the
/// running game's services (<see cref="HostedServices"/>, its session's <c>Online</c>); code that
/// has its session reads <c>Session.Online</c> instead.
/// </summary>
public static class OnlineServices
{
    public const string DatabaseFileName = "cloud_database.json";
    public const string DeviceUserFileName = "device_user.txt";

    public static bool IsInitialised => GameSession.Current.Online.IsInitialised;

    public static void Init(IRealtimeDatabase database, IAuthService auth) => GameSession.Current.Online.Init(database, auth);

    public static void Init() => GameSession.Current.Online.Init();
}
