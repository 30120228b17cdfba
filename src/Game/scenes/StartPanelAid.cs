using Glintwhistle.Engine;
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Ui;
using System.Collections;

namespace Glintwhistle.Game.Scenes;

/// <summary>Opens the dialog named by "--panel" (or shares) once the city has settled, so a screenshot can show it.</summary>
public sealed class StartPanelAid : GameBehaviour
{
    /// <summary>Frames to wait: the HUD has slid in and the first cars have landed.</summary>
    public const int DelayFrames = 120;
    public string panel = "";

    protected override void Start() => StartCoroutine(Open());

    IEnumerator Open()
    {
        for (int i = 0; i < DelayFrames; i++) yield return null;
        if (panel == "settings") SettingsUIController.ShowPanel();
        else if (panel == "languages")
        {
            SettingsUIController.ShowPanel();
            SettingsUIController.In(Loop)?.OpenLanguageList();
        }
        else if (panel == "saves")
        {
            SettingsUIController.ShowPanel();
            SettingsUIController.In(Loop)?.OpenSavesAndNumbers();
        }
        else if (panel == "access")
        {
            SettingsUIController.ShowPanel();
            SettingsUIController.In(Loop)?.OpenAccessibility();
        }
        else if (panel == "keys") KeyboardHelpUIController.In(Loop)?.Show();
        else if (panel == "statistics") StatisticsUIController.ShowPanel();
        else if (panel == "share") ShareController.ShareMessage();
        else if (panel == "upgrade" && LevelController.In(Loop) is { } level && level.pedestals.Length > 0) UpdateUIController.ShowPedestal(level.pedestals[0]);
    }
}
