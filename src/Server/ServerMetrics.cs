using System.Diagnostics.Metrics;

namespace Glintwhistle.Server;

/// <summary>
/// The node's own measurements, exported with ASP.NET Core's request metrics (rate, latency and
/// status of every request) for Prometheus at <c>/metrics</c>: sign-ins by method, tree writes,
/// pushes sent, and as gauges the push connections, the password hashes and the save writes running and waiting.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Glintwhistle.Server";
    readonly Counter<long> signIns, writes, pushes;

    public ServerMetrics(IMeterFactory meters, Func<int> connections, Func<(long Running, long Waiting)> hashes, Func<(long Running, long Waiting)>? saveWrites = null)
    {
        var meter = meters.Create(MeterName);
        signIns = meter.CreateCounter<long>("glintwhistle.sign_ins", "{sign-in}", "sign-ins that succeeded, by method");
        writes = meter.CreateCounter<long>("glintwhistle.writes", "{write}", "writes to the tree that succeeded, by kind");
        pushes = meter.CreateCounter<long>("glintwhistle.pushes", "{message}", "values pushed to subscribers");
        meter.CreateObservableGauge("glintwhistle.push_connections", () => connections(), "{connection}", "push connections open on this node");
        meter.CreateObservableGauge("glintwhistle.password_hashes", () => new[]
        {
            new Measurement<long>(hashes().Running, new KeyValuePair<string, object?>("state", "running")),
            new Measurement<long>(hashes().Waiting, new KeyValuePair<string, object?>("state", "waiting")),
        }, "{hash}", "password hashes running and waiting for a turn");
        if (saveWrites != null)
            meter.CreateObservableGauge("glintwhistle.save_writes", () => new[]
            {
                new Measurement<long>(saveWrites().Running, new KeyValuePair<string, object?>("state", "running")),
                new Measurement<long>(saveWrites().Waiting, new KeyValuePair<string, object?>("state", "waiting")),
            }, "{write}", "save writes running and waiting for a turn");
    }

    public void SignedIn(string method) => signIns.Add(1, new KeyValuePair<string, object?>("method", method));
    public void Wrote(string kind) => writes.Add(1, new KeyValuePair<string, object?>("kind", kind));
    public void Pushed() => pushes.Add(1);
}
