/*
 * Accepts connections on a background loop and serves each in its own task, so a delayed answer
 * does not hold up the next request. Serving reads the head, then the body by its framing, queues
 * the request, asks Respond for the answer and closes the connection after one exchange. The
 * answer settings are read while a request is served, so tests should set them before sending.
 * Disposing cancels the token shared by the loop and the delays.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ConvoyRush.Tests.Support;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with an ephemeral port. Each request is recorded as it
/// arrived (head and decoded body) and answered by <see cref="Respond"/>.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer()
    {
        // Listening starts before the constructor returns, so the port is known and clients can
        // connect at once.
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The answer to a request: status, body and a delay before answering.</summary>
    public Func<ReceivedRequest, (int Status, string Body, TimeSpan Delay)> Respond { get; set; } = _ => (200, "ok", TimeSpan.Zero);

    /// <summary>
    /// Connections are served concurrently, so the queue must accept writes from several tasks.
    /// </summary>
    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>A "Location" header sent with every answer, for redirects.</summary>
    public string? Location { get; set; }

    /// <summary>Answers without a length, in chunks, so a reader cannot tell the size up front.</summary>
    public bool ChunkedAnswers { get; set; }

    public void Dispose()
    {
        // Cancelling ends a pending accept and any delay still running; stopping then closes the
        // listening socket.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so the loop goes straight back to accepting.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the connection on every way out, matching the "Connection: close" header sent
        // below.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = await ReadHead(stream);
            var lines = head.Split("\r\n");
            var request = lines[0].Split(' ');
            // Splitting at the first colon only keeps a value such as "12:30:00" whole. The blank
            // entries come from the empty line that ends the head.
            var headers = lines.Skip(1).Where(l => l.Length > 0)
                .Select(l => l.Split(':', 2))
                .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
            // Such a client may hold its body back until it sees this interim answer, so it must
            // go out before the body is read.
            if (headers.TryGetValue("Expect", out var expect) && expect.Equals("100-continue", StringComparison.OrdinalIgnoreCase))
                await stream.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray());
            // Chunked encoding takes precedence over a length; with neither header the body is
            // empty.
            var body = headers.TryGetValue("Transfer-Encoding", out var encoding) && encoding.Contains("chunked", StringComparison.OrdinalIgnoreCase)
                ? await ReadChunked(stream)
                : await ReadExactly(stream, headers.TryGetValue("Content-Length", out var length) ? int.Parse(length, System.Globalization.CultureInfo.InvariantCulture) : 0);
            var received = new ReceivedRequest(request[0], request[1], headers, body);
            // Queued before Respond and the delay, so a test can see the request while its answer
            // is still held back.
            Received.Enqueue(received);
            var (status, text, delay) = Respond(received);
            if (delay > TimeSpan.Zero)
                await Task.Delay(delay, _stop.Token);
            var bytes = Encoding.UTF8.GetBytes(text);
            var framing = ChunkedAnswers ? "Transfer-Encoding: chunked" : $"Content-Length: {bytes.Length}";
            var location = Location is null ? "" : $"Location: {Location}\r\n";
            var answer = $"HTTP/1.1 {status} Status\r\nContent-Type: text/plain; charset=utf-8\r\n{framing}\r\n{location}Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
            // The whole body goes out as one chunk and a closing zero chunk: "ok" becomes 2, ok, 0
            // and an empty line.
            if (ChunkedAnswers)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"{bytes.Length:x}\r\n"));
                await stream.WriteAsync(bytes);
                await stream.WriteAsync("\r\n0\r\n\r\n"u8.ToArray());
            }
            else
            {
                await stream.WriteAsync(bytes);
            }
        }
        catch (Exception exception) when (exception is IOException or OperationCanceledException or SocketException)
        {
        }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        // Reads one byte at a time, because a larger read could swallow the start of the body,
        // which is read from the stream separately.
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            // A read of zero bytes means the peer has closed. The IOException ends this connection
            // quietly in Serve.
            if (await stream.ReadAsync(one) == 0)
                throw new IOException("connection closed in the request head");
            head.Add(one[0]);
        }
        return Encoding.ASCII.GetString([.. head]);
    }

    private static async Task<byte[]> ReadExactly(NetworkStream stream, int count)
    {
        var buffer = new byte[count];
        // Loops over partial reads until the buffer is full, and throws if the peer closes early.
        await stream.ReadExactlyAsync(buffer);
        return buffer;
    }

    private static async Task<byte[]> ReadChunked(NetworkStream stream)
    {
        var body = new List<byte>();
        while (true)
        {
            var sizeLine = await ReadLine(stream);
            // The size is hexadecimal and may be followed by an extension after a semicolon:
            // "1a;x=1" gives 26.
            var size = Convert.ToInt32(sizeLine.Split(';')[0], 16);
            if (size == 0)
            {
                await ReadLine(stream);
                return [.. body];
            }
            body.AddRange(await ReadExactly(stream, size));
            // Consumes the line break after the chunk's data; otherwise the next size line would
            // be read as empty.
            await ReadLine(stream);
        }
    }

    private static async Task<string> ReadLine(NetworkStream stream)
    {
        var line = new List<byte>();
        var one = new byte[1];
        while (!(line.Count >= 2 && line[^2] == '\r' && line[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0)
                throw new IOException("connection closed in a chunk");
            line.Add(one[0]);
        }
        // Drops the trailing line break, so an empty line comes back as an empty string.
        return Encoding.ASCII.GetString([.. line])[..^2];
    }
}

public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}
