namespace Glintwhistle.Game.Online;

/// <summary>The e-mail and password of an e-mail sign-in. Its text form leaves the password out, so it never reaches a log.</summary>
public class PasswordAuthArgs : AuthArgs
{
    public string email;
    public string password;

    public PasswordAuthArgs(string email, string password)
    {
        this.email = email;
        this.password = password;
    }

    public override string ToString() => $"PasswordAuthArgs({email})";
}
