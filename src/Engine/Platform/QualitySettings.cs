namespace Glintwhistle.Engine;

/// <summary>Display pacing the window backend applies: 0 = no vertical sync, 1 = every refresh, 2 = every second refresh.</summary>
public static class QualitySettings
{
    static int vSync = 1;

    public static int vSyncCount
    {
        get => vSync;
        set => vSync = Math.Clamp(value, 0, 4);
    }
}
