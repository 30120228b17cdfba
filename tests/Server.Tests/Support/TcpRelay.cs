/*
 * Accepts loopback connections on a port the system picks and copies bytes both ways between each
 * one and a fixed target. The constructor starts the accept loop, which pairs a client with an
 * upstream connection and leaves two pumps running for the pair. Cut and Mend steer that loop
 * through the cut flag, and Cut also closes the sockets listed in open. The listener keeps running
 * through a cut, which is why the port stays the same.
 */
using System.Net;
using System.Net.Sockets;

namespace Glintwhistle.Server.Tests.Support;

/// <summary>
/// A loopback relay in front of a service, to take it away and bring it back as a network fault
/// would: <see cref="Cut"/> drops every connection and refuses new ones, <see cref="Mend"/> lets
/// them through again on the same port.
/// </summary>
public sealed class TcpRelay : IAsyncDisposable
{
    readonly IPEndPoint target;
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> open = new();
    readonly Task accepting;
    volatile bool cut;

    public TcpRelay(string hostPort)
    {
        var parts = hostPort.Split(':');
        target = new IPEndPoint(IPAddress.Parse(parts[0]), int.Parse(parts[1]));
        listener.Start();
        accepting = AcceptAsync();
    }

    public string Address => $"127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public void Cut()
    {
        cut = true;
        lock (open)
        {
            foreach (var c in open) c.Dispose();
            open.Clear();
        }
    }

    public void Mend() => cut = false;

    async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // The connection is accepted and then closed at once, so a caller sees it drop rather
            // than fail to connect.
            if (cut) { client.Dispose(); continue; }
            var upstream = new TcpClient();
            try { await upstream.ConnectAsync(target, stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException) { client.Dispose(); upstream.Dispose(); continue; }
            lock (open) { open.Add(client); open.Add(upstream); }
            _ = PumpAsync(client, upstream);
            _ = PumpAsync(upstream, client);
        }
    }

    async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try { await from.GetStream().CopyToAsync(to.GetStream(), stop.Token); }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException or InvalidOperationException) { }
        // When one direction ends, closing both sockets makes the opposite pump end too.
        from.Dispose();
        to.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        Cut();
        // The loop reads the token of stop, so it has to finish before stop is disposed.
        await accepting;
        stop.Dispose();
    }
}
