using System.Net;
using System.Net.Sockets;

namespace ConvoyRush.GmServer.Tests;

/// <summary>
/// A TCP relay on 127.0.0.1 in front of a server, which a test can make go silent: while it hangs,
/// it relays nothing either way and new connections are taken and left waiting, as a database that
/// stopped answering; once resumed, everything held goes on.
/// </summary>
public sealed class LoopbackForwarder : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string _targetHost;
    private readonly int _targetPort;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private volatile TaskCompletionSource _flowing = Flowing();

    public LoopbackForwarder(string targetHost, int targetPort)
    {
        _targetHost = targetHost;
        _targetPort = targetPort;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Stops relaying, until <see cref="Resume"/>.</summary>
    public void Hang() => _flowing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Resume() => _flowing.TrySetResult();

    private static TaskCompletionSource Flowing()
    {
        var flowing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        flowing.SetResult();
        return flowing;
    }

    private async Task AcceptAsync()
    {
        var connections = new List<Task>();
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                connections.Add(RelayAsync(client));
            }
        }
        catch (OperationCanceledException)
        {
        }
        await Task.WhenAll(connections);
    }

    private async Task RelayAsync(TcpClient client)
    {
        using (client)
        {
            if (!await FlowsAsync(_stop.Token))
                return;
            using var server = new TcpClient();
            await server.ConnectAsync(_targetHost, _targetPort, _stop.Token);
            using var either = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            var up = CopyAsync(client.GetStream(), server.GetStream(), either.Token);
            var down = CopyAsync(server.GetStream(), client.GetStream(), either.Token);
            await Task.WhenAny(up, down);
            await either.CancelAsync();
            await WaitQuietlyAsync(Task.WhenAll(up, down));
        }
    }

    private async Task CopyAsync(Stream from, Stream to, CancellationToken cancellationToken)
    {
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await from.ReadAsync(buffer, cancellationToken);
            if (read == 0)
                return;
            // A hung relay holds what it read, as a server that stopped answering.
            if (!await FlowsAsync(cancellationToken))
                return;
            await to.WriteAsync(buffer.AsMemory(0, read), cancellationToken);
        }
    }

    /// <summary>Waits while the relay hangs; false when it is stopped meanwhile.</summary>
    private async Task<bool> FlowsAsync(CancellationToken cancellationToken)
    {
        try
        {
            await _flowing.Task.WaitAsync(cancellationToken);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static async Task WaitQuietlyAsync(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception exception) when (exception is OperationCanceledException or IOException or SocketException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        await WaitQuietlyAsync(_accepting);
        _stop.Dispose();
    }
}
