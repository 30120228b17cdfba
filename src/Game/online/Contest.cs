using Glintwhistle.Engine;
using Glintwhistle.Services.Database;
using System.Collections;
using System.Globalization;

namespace Glintwhistle.Game.Online;

/// <summary>
/// A timed event in one event city. Works out its phase from the server-corrected clock and
/// tells its listeners twice a second.
/// </summary>
public class Contest
{
    public const float TickSeconds = 0.5f;

    public enum State { DidNotAppeare = 0, Appeared = 1, Started = 2, Finished = 3, Ended = 4 }

    public delegate void TickDelegate(TimeSpan timeLeft, State state);

    public string id;
    public bool userEntered;
    public bool gotReward;
    public DateTime appearTime;
    public DateTime startTime;
    public DateTime finishTime;
    public DateTime disappearTime;
    public int cityId;
    public string name = "";
    public List<ContestReward> rewards = new();

    public event TickDelegate? Tick;

    public State CurrentState { get; private set; }
    public TimeSpan TimeSpan { get; private set; }
    public bool HasTickListeners => Tick != null;

    /// <summary>
    /// Null until Init; once set, it stops a repeated Init from starting a second routine, which
    /// would double the ticks.
    /// </summary>
    Routine? ticking;

    readonly Func<DateTime> clock;

    /// <summary>A contest timed by <paramref name="clock"/> (the game's server-corrected clock); the running game's when none is given.</summary>
    public Contest(string id, Func<DateTime>? clock = null)
    {
        this.id = id;
        this.clock = clock ?? PlayerRecords.GetCurrentTime;
    }

    public void SetData(ContestData data)
    {
        name = data.name;
        appearTime = ParseTime(data.appearTime, nameof(data.appearTime));
        startTime = ParseTime(data.startTime, nameof(data.startTime));
        finishTime = ParseTime(data.finishTime, nameof(data.finishTime));
        disappearTime = ParseTime(data.disappearTime, nameof(data.disappearTime));
        Log.Info(string.Format("[Online] {0} = ${1}", data.appearTime, appearTime));
        cityId = unchecked((int)data.cityId);
    }

    /// <summary>A zone in the text converts the time to UTC; text without one is taken as UTC already.</summary>
    static DateTime ParseTime(string? text, string field)
    {
        if (text == null) throw new FormatException($"the contest's {field} is missing");
        return DateTime.Parse(text, CultureInfo.CurrentCulture, DateTimeStyles.AdjustToUniversal);
    }

    public void InitRewards(DataSnapshot rewardsData)
    {
        var list = new List<ContestReward>();
        foreach (var child in rewardsData.Children)
        {
            var reward = JsonFields.FromJson<ContestReward>(child.GetRawJsonValue() ?? "null");
            // A child whose JSON reads as null is skipped, so the list can be shorter than the
            // stored children.
            if (reward != null) list.Add(reward);
        }
        // Tiers end up in ascending percentage whatever their stored order, and the old list stays
        // in place if reading a child throws.
        rewards = list.OrderBy(r => r.percentage).ToList();
    }

    /// <summary>Computes the phase now and ticks on <paramref name="loop"/> from half a second on, for as long as the game runs.</summary>
    public void Init(GameLoop loop)
    {
        CalculateTime();
        ticking ??= loop.Routines.Start(TickRoutine());
    }

    IEnumerator TickRoutine()
    {
        while (true)
        {
            yield return new WaitForSeconds(TickSeconds);
            CalculateTime();
            Tick?.Invoke(TimeSpan, CurrentState);
        }
    }

    public void CalculateTime()
    {
        var now = clock();
        if (now < appearTime) Set(State.DidNotAppeare, TimeSpan.Zero);
        else if (now < startTime) Set(State.Appeared, startTime - now);
        else if (now < finishTime) Set(State.Started, finishTime - now);
        else if (now < disappearTime) Set(State.Finished, disappearTime - now);
        else Set(State.Ended, TimeSpan.Zero);
    }

    void Set(State state, TimeSpan left)
    {
        CurrentState = state;
        TimeSpan = left;
    }

    /// <summary>Removes every listener.</summary>
    public void Unsubscribe() => Tick = null;
}
