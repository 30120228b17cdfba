namespace Glintwhistle.Game.Online;

/// <summary>A contest's definition as the operators store it under events/cid/data.</summary>
public struct ContestData
{
    public string appearTime;
    public string startTime;
    public string finishTime;
    public string disappearTime;
    public long cityId;
    public string name;
}
