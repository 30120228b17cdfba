namespace Glintwhistle.Game.Online;

/// <summary>Extra arguments of a sign-in; the base carries none.</summary>
public class AuthArgs
{
}
