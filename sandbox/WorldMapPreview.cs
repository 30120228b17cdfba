/*
 * Opens the planet map and then brings it into the requested state. Build prepares the online
 * services, starts the game's initialiser and builds the map scene before adding this component;
 * its coroutine then waits for loading to end and acts once on the map.
 */
using Glintwhistle.Engine;
using Glintwhistle.Game.Art;
using Glintwhistle.Game.Cameras;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Services;
using Glintwhistle.Services.Auth;
using Glintwhistle.Services.Database;
using System.Collections;

namespace Glintwhistle.Sandbox;

/// <summary>
/// The planet map in one of its states, for looking at it: the globe turned to the far side, a
/// city's dialog, the locked hint, and the loading screen and its retry prompt over a server
/// that never answers.
/// </summary>
public sealed class WorldMapPreview : Behaviour
{
    public enum Opens { FarSide, Dialog, Hint, Loading }

    public Opens opens;

    public static void Build(GameSession session, Opens opens)
    {
        // The stalled database has to be in place before the initialiser and the map start.
        // Services that are already initialised are left alone.
        if (opens == Opens.Loading && !session.Online.IsInitialised)
        {
            var store = new EmbeddedRealtimeDatabase(Path.Combine(AppPaths.UserDataDir, OnlineServices.DatabaseFileName), SystemClock.Instance);
            session.Online.Init(new UnreachableDatabase(store), new DeviceAnonymousAuth(Path.Combine(AppPaths.UserDataDir, OnlineServices.DeviceUserFileName)));
        }
        Initialiser.EnsureStarted();
        WorldMapScene.Build(session);
        new GameObject("Preview").AddComponent(new WorldMapPreview { opens = opens });
    }

    protected override void Start() => StartCoroutine(Show());

    IEnumerator Show()
    {
        // The wait checks once per frame. Loading skips it and has no case in the switch, so the
        // loading screen is left to run by itself.
        var loading = PlanetLoadingScreenBehavior.instance;
        while (loading != null && loading.IsRunning && opens != Opens.Loading) yield return null;
        var map = PlanetUIController.instance;
        // Without a map there is nothing to act on, so the preview ends quietly.
        if (map == null) yield break;
        switch (opens)
        {
            case Opens.FarSide:
                var planet = CameraPlanetController.instance?.planet;
                if (planet != null) planet.rotation = GlobeDirection.FacingCamera(GlobeDirection.From(-12f, 128f));
                break;
            case Opens.Dialog:
                // Opens the dialog for city 0, with a null background if the map has no city
                // database.
                PlanetUIController.ClickedOnCity(0, false, map.citiesDatabase?.cities[0].background);
                break;
            case Opens.Hint:
                map.ShowHint(this.Session.Words.Get("plate_locked_hint"));
                break;
        }
    }
}
