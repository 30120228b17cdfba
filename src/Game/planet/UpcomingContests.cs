using Glintwhistle.Engine;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Online;
using System.Collections;

namespace Glintwhistle.Game.Planet;

/// <summary>
/// Puts a contest on the map the moment it appears, while the map is open: the save load offers
/// only contests already announced, so one whose appear time comes later would otherwise wait
/// for the next load to get its pin and plate.
/// </summary>
public class UpcomingContests : GameBehaviour
{
    protected override void Start() => StartCoroutine(Watch());

    IEnumerator Watch()
    {
        var wait = new WaitForSeconds(Contest.TickSeconds);
        while (true)
        {
            yield return wait;
            if (AddAppeared() > 0) PlanetUIController.InitDataUI();
        }
    }

    /// <summary>Adds to the map's contests those loaded but not offered that are now announced or running; returns how many.</summary>
    public int AddAppeared()
    {
        var saves = Session.Saves;
        var db = saves.Database;
        if (db == null || saves.GameSave == null) return 0;
        int added = 0;
        foreach (var contest in db.Contests.All)
        {
            if (contest.gotReward || saves.AvailableEvents.Contains(contest)) continue;
            contest.CalculateTime();
            // The load offers every contest announced or running at its time, so one of those left
            // out has appeared since.
            if (contest.CurrentState is not (Contest.State.Appeared or Contest.State.Started)) continue;
            saves.AvailableEvents.Add(contest);
            added++;
        }
        return added;
    }
}
