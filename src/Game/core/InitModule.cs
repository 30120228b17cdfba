namespace Glintwhistle.Game.Core;

/// <summary>
/// One start-up module: it creates the service it stands for on the initialiser's object and
/// then starts it. Its other fields are its designer settings.
/// </summary>
public abstract class InitModule
{
    public string moduleName = "";

    /// <summary>Creates the service object and applies the settings that need no other service.</summary>
    public abstract void CreateComponent(Initialiser initialiser);

    /// <summary>Starts work that may rely on what other modules created; runs after this module's <see cref="CreateComponent"/>.</summary>
    public virtual void StartInit(Initialiser initialiser) { }

    public override string ToString() => moduleName;
}
