using Glintwhistle.Server.Push;
using Glintwhistle.Server.Storage;

namespace Glintwhistle.Server.Contests;

/// <summary>
/// Makes the scheduled contests on time. Every node runs one; only the node holding the database
/// lease makes contests, and each contest's id is recorded in the same transaction that writes it,
/// so a contest is made once however many nodes run and however often they restart. A node that
/// stops holding the lease (it stopped, or paused past the lease) is replaced by another at its
/// next wake once the lease has run out.
/// </summary>
public sealed class ContestScheduler(IServerStore store, ChangeFeed feed, IReadOnlyList<ScheduledContest> schedules, TimeProvider time, ILogger log, TimeSpan lease)
{
    public const string LeaseName = "contest-schedule";
    readonly string holder = Guid.NewGuid().ToString("N");
    // Ids this node knows are settled (made by anyone, or taken by an operator), so the database is asked once.
    readonly HashSet<string> settled = new(StringComparer.Ordinal);

    /// <summary>Whether this node held the lease at its last wake.</summary>
    public bool HoldsLease { get; private set; }

    /// <summary>Takes or renews the lease and, holding it, makes every contest that is due; returns the ids made.</summary>
    public Task<IReadOnlyList<string>> RunOnceAsync() => RunAtAsync(time.GetUtcNow());

    async Task<IReadOnlyList<string>> RunAtAsync(DateTimeOffset now)
    {
        HoldsLease = await store.TryHoldLeaseAsync(LeaseName, holder, now.ToUnixTimeMilliseconds(), (now + lease).ToUnixTimeMilliseconds());
        var made = new List<string>();
        if (!HoldsLease) return made;
        foreach (var schedule in schedules)
        {
            foreach (var start in schedule.DueAt(now))
            {
                var id = schedule.IdAt(start);
                if (settled.Contains(id)) continue;
                var json = schedule.DefinitionAt(start).ToJsonString();
                var outcome = await store.TryCreateScheduledContestAsync(id, schedule.Key, start.ToUnixTimeMilliseconds(), json, time.GetUtcNow().ToUnixTimeMilliseconds());
                settled.Add(id);
                if (outcome == ScheduledCreation.Created)
                {
                    made.Add(id);
                    feed.PublishChange("events/" + id);
                    log.LogInformation("scheduled contest {ContestId} made: {Name}, event city {CityId}, starts {Start:O}", id, schedule.Name, schedule.CityId, start);
                }
                else if (outcome == ScheduledCreation.IdTaken)
                    log.LogWarning("scheduled contest {ContestId} was not made: an operator's contest or entries use that id already", id);
            }
        }
        return made;
    }

    /// <summary>When this node wakes next: the next contest's announcement, or sooner to renew or try for the lease.</summary>
    public DateTimeOffset NextWake(DateTimeOffset now)
    {
        var wake = now + lease / 3;
        foreach (var s in schedules)
            if (s.NextDueAfter(now) is { } due && due < wake) wake = due;
        return wake > now ? wake : now + TimeSpan.FromSeconds(1);
    }

    /// <summary>Wakes on the server's clock until <paramref name="stop"/>; a failed wake is logged and tried again at the next.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            // The next wake counts from the moment this one looked at, so a contest that came due
            // while it was busy is made at once rather than missed.
            var now = time.GetUtcNow();
            try { await RunAtAsync(now); }
            catch (System.Data.Common.DbException e) { log.LogWarning(e, "the contest schedule could not run; trying again at its next wake"); }
            var wait = NextWake(now) - time.GetUtcNow();
            try { await Task.Delay(wait > TimeSpan.Zero ? wait : TimeSpan.Zero, time, stop); }
            catch (OperationCanceledException) { return; }
        }
    }
}
