using Glintwhistle.Engine;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Ui;

namespace Glintwhistle.Game.Core;

/// <summary>
/// The persistent object the start-up modules put their services on. It runs the designer's
/// module list once per process, before the first scene of the game is built: every module
/// creates its service, then every module starts it.
/// </summary>
public sealed class Initialiser : GameBehaviour, ISceneSingleton<Initialiser>
{
    /// <summary>The live one of the loop this code runs under; the loop's own code reads <see cref="In"/>.</summary>
    public static Initialiser? instance => ISceneSingleton<Initialiser>.Instance;

    /// <summary>The live one of <paramref name="loop"/>, or none.</summary>
    public static Initialiser? In(GameLoop? loop) => ISceneSingleton<Initialiser>.In(loop);

    public List<InitModule> initModules = new();
    public bool isInitialized;

    /// <summary>True once the modules of this process have run.</summary>
    public static bool IsInitialized => instance is { IsDestroyed: false, isInitialized: true };

    /// <summary>Runs <paramref name="modules"/> (the game's list when none is given) unless they already ran in this process.</summary>
    public static Initialiser EnsureStarted(IEnumerable<InitModule>? modules = null)
    {
        if (instance is { IsDestroyed: false } running) return running;
        var go = new GameObject("Initialiser");
        DontDestroyOnLoad(go);
        // The word tables are chosen before any module or screen shows a text.
        go.AddComponent<Multilanguage>();
        var initialiser = go.AddComponent<Initialiser>();
        initialiser.initModules = (modules ?? GameInitModules.Create()).ToList();
        initialiser.Run();
        // Once there is a store, every screen says so when progress stops being saved.
        if (initialiser.Session.Online.IsInitialised) SaveHealthBanner.Create();
        // And once the load has repaired a damaged save, it says so once.
        SaveRepairBanner.Create();
        return initialiser;
    }

    void Run()
    {
        foreach (var module in initModules) module.CreateComponent(this);
        foreach (var module in initModules) module.StartInit(this);
        isInitialized = true;
        Log.Info("[Initialiser] started: " + string.Join(", ", initModules.Select(m => m.moduleName)));
    }
}
