namespace Glintwhistle.Game.Online;

/// <summary>The ways of signing in.</summary>
public enum AuthProvider
{
    Password = 0,
    Google = 2,
    Apple = 10,
    Anonymous = 11,
}
