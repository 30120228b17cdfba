using Glintwhistle.Engine;
using Glintwhistle.Game.Core;

namespace Glintwhistle.Sandbox;

/// <summary>The development scenes, registered beside the game's own by the desktop program.</summary>
public static class SandboxScenes
{
    public const string Showcase = "Showcase";
    public const string BenchMeshes = "BenchMeshes";
    /// <summary>A ground plane and a line of text: what a frame of this window costs at the least.</summary>
    public const string BenchFloor = "BenchFloor";
    public const string ArtGallery = "ArtGallery";
    public const string ArtGalleryService = "ArtGalleryService";
    /// <summary>The showroom with the city's interface on a sample pedestal; the suffixed ones open a dialog over it.</summary>
    public const string Showroom = "Showroom";
    public const string ShowroomUpgrade = "ShowroomUpgrade";
    public const string ShowroomSettings = "ShowroomSettings";
    public const string ShowroomQuit = "ShowroomQuit";
    /// <summary>The planet map turned to its far side, with a city's dialog, with the locked hint, and behind its loading screen over a server that never answers.</summary>
    public const string WorldMapFarSide = "WorldMapFarSide";
    public const string WorldMapDialog = "WorldMapDialog";
    public const string WorldMapHint = "WorldMapHint";
    public const string WorldMapLoading = "WorldMapLoading";
    /// <summary>The account panel over the map: "Account" for a guest, then "Account" followed by a state (Email, Google, Both, EmailError, Switch).</summary>
    public const string Account = "Account";
    /// <summary>A sample contest: its pin and plate, its dialog while it runs and after the finish, and its event city with the countdown, the leaderboard and the event-ended panel.</summary>
    public const string EventMap = "EventMap", EventDialog = "EventDialog", EventReward = "EventReward", EventCity = "EventCity", EventLeaderboard = "EventLeaderboard", EventEnded = "EventEnded";

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var session = GameSession.Of(scenes.Loop);
        scenes.Register(Showcase, _ => ShowcaseScene.Build());
        scenes.Register(BenchMeshes, _ => BenchMeshesScene.Build());
        scenes.Register(BenchFloor, _ => BenchFloorScene.Build());
        scenes.Register(ArtGallery, _ => ArtGalleryScene.Build(service: false));
        scenes.Register(ArtGalleryService, _ => ArtGalleryScene.Build(service: true));
        scenes.Register(Showroom, _ => ShowroomPreview.Build(ShowroomPreview.Opens.Nothing, session));
        scenes.Register(ShowroomUpgrade, _ => ShowroomPreview.Build(ShowroomPreview.Opens.Upgrade, session));
        scenes.Register(ShowroomSettings, _ => ShowroomPreview.Build(ShowroomPreview.Opens.Settings, session));
        scenes.Register(ShowroomQuit, _ => ShowroomPreview.Build(ShowroomPreview.Opens.Quit, session));
        scenes.Register(WorldMapFarSide, _ => WorldMapPreview.Build(session, WorldMapPreview.Opens.FarSide));
        scenes.Register(WorldMapDialog, _ => WorldMapPreview.Build(session, WorldMapPreview.Opens.Dialog));
        scenes.Register(WorldMapHint, _ => WorldMapPreview.Build(session, WorldMapPreview.Opens.Hint));
        scenes.Register(WorldMapLoading, _ => WorldMapPreview.Build(session, WorldMapPreview.Opens.Loading));
        foreach (var state in Enum.GetValues<AccountPanelPreview.State>())
            scenes.Register(state == AccountPanelPreview.State.Guest ? Account : Account + state, _ => AccountPanelPreview.Build(state));
        scenes.Register(EventMap, _ => EventPreview.Build(session, EventPreview.Opens.Map));
        scenes.Register(EventDialog, _ => EventPreview.Build(session, EventPreview.Opens.Dialog));
        scenes.Register(EventReward, _ => EventPreview.Build(session, EventPreview.Opens.Reward));
        scenes.Register(EventCity, _ => EventPreview.Build(session, EventPreview.Opens.City));
        scenes.Register(EventLeaderboard, _ => EventPreview.Build(session, EventPreview.Opens.Leaderboard));
        scenes.Register(EventEnded, _ => EventPreview.Build(session, EventPreview.Opens.Ended));
    }
}
