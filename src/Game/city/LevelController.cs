using Glintwhistle.Engine;

namespace Glintwhistle.Game;

/// <summary>
/// The city level. Keeps the opened counts and the showroom/service flag; sales points, spawning and workers come with the city level.
/// </summary>
public class LevelController : Behaviour
{
    public static LevelController? instance;

    /// <summary>The interface shows the showroom (true) or the service area (false).</summary>
    public bool isShopOpen = true;

    public int OpenPedestals { get; private set; }
    public int OpenRepairPoints { get; private set; }

    protected override void Awake() => instance = this;

    public void Init(int pedestalsEnabled, int repairPointsEnabled)
    {
        OpenPedestals = pedestalsEnabled;
        OpenRepairPoints = repairPointsEnabled;
    }
}
