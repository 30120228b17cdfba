namespace Glintwhistle.Game.Online;

/// <summary>
/// What the sign-in panel asks of the screen it opens over: the planet map hides its city list and
/// dims itself while the panel is up, and rebuilds itself after a change of account.
/// </summary>
public interface ISignInPanelHost
{
    void HideCitiesUI();
    void ShowCitiesUI();
    void EnableBlocker();
    void DisableBlocker();
    /// <summary>Rebuilds the map from the save now loaded (the planet map's InitDataUI).</summary>
    void RebuildMap();
}
