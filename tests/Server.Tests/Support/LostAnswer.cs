using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Glintwhistle.Server.Tests.Support;

/// <summary>
/// A save write whose answer never reaches the device: once armed, the next write of a save goes in
/// on the server as any other, but its answer is held back until the device gives up on it (the
/// game stopped, the connection went), or with <c>hold: false</c> not held at all, and the
/// connection is then dropped without one.
/// </summary>
public sealed class LostAnswer
{
    volatile bool armed, hold;
    readonly TaskCompletionSource written = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The next save write loses its answer.</summary>
    public void Arm(bool hold = true)
    {
        this.hold = hold;
        armed = true;
    }

    /// <summary>True once the held write has gone in on the server.</summary>
    public bool WentIn => written.Task.IsCompleted;

    public void Install(WebApplication app) => app.Use(async (ctx, next) =>
    {
        if (!armed || ctx.Request.Method is not ("PUT" or "PATCH") || !ctx.Request.Path.StartsWithSegments("/v1/db/saves"))
        {
            await next(ctx);
            return;
        }
        armed = false;
        ctx.Response.Body = Stream.Null;
        await next(ctx);
        written.TrySetResult();
        if (hold)
        {
            try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
            catch (OperationCanceledException) { }
        }
        ctx.Abort();
    });
}
