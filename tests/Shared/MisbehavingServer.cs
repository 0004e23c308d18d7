/*
 * Gives tests a local HTTP server whose handler picks a ServerReply for each request, from a
 * complete answer to a dropped connection. The constructor starts listening and accepting at once;
 * each accepted client is then read, recorded, handed to the handler and answered in its own task.
 * One cancellation token runs through the accepting, reading and replying, and Dispose cancels it
 * to end replies that would otherwise wait or write forever. Since requests are served side by
 * side, a handler may be called from several threads at once.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvo.Testing;

/// <summary>What the server does with one request.</summary>
public abstract record ServerReply
{
    /// <summary>A complete answer; <paramref name="headers"/> are sent as given (a Content-Length is added).</summary>
    public sealed record Answer(int Status, byte[] Body, params (string Name, string Value)[] Headers) : ServerReply;

    /// <summary>Reads the request and never answers.</summary>
    public sealed record Silence : ServerReply;

    /// <summary>Answers 200 with a body that never ends: a few bytes every 50 ms until the server stops.</summary>
    public sealed record EndlessBody(byte[] Start) : ServerReply;

    /// <summary>Closes the connection without a word.</summary>
    public sealed record HangUp : ServerReply;

    public static Answer Text(int status, string body, params (string, string)[] headers) => new(status, Encoding.UTF8.GetBytes(body), headers);

    public static Answer Gzip(string body) =>
        new(200, Compress(Encoding.UTF8.GetBytes(body)), ("Content-Encoding", "gzip"));

    public static byte[] Compress(byte[] data)
    {
        var output = new MemoryStream();
        // Disposing the gzip stream writes out the end of the compressed data, so the array is
        // taken only after that; leaveOpen keeps the memory stream from being closed with it.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(data);
        return output.ToArray();
    }
}

/// <summary>One request as the server read it.</summary>
public sealed record ServerRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body = "");

/// <summary>
/// A small HTTP/1.1 server on a loopback port that answers each request as its handler says, including the
/// ways a real server goes wrong (no answer, a body that never ends, a dropped connection). One connection per
/// request: every answer closes it.
/// </summary>
public sealed class MisbehavingServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ServerRequest> _requests = new();
    private readonly Func<ServerRequest, ServerReply> _handler;

    public MisbehavingServer(Func<ServerRequest, ServerReply> handler)
    {
        _handler = handler;
        // Port 0 lets the system choose a free port, which is known only after Start; BaseUrl
        // reads it back from the listener.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _ = acceptAsync();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>
    /// Returns a snapshot, so a list already fetched does not grow as more requests arrive.
    /// </summary>
    public IReadOnlyList<ServerRequest> Requests => _requests.ToArray();

    public void Dispose()
    {
        // Cancelling ends the accept loop as well as the silent and endless replies, which have no
        // other end of their own while the client stays connected.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task acceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a client left in silence does not keep the next one from being
            // accepted.
            _ = serveAsync(client);
        }
    }

    private async Task serveAsync(TcpClient client)
    {
        using (client)
        {
            // A stopped server and a client that goes away are expected ends of a connection, so
            // their exceptions are swallowed below.
            try
            {
                var stream = client.GetStream();
                var request = await readRequestAsync(stream);
                if (request is null) return;
                // Recorded before the handler runs, so a request that gets no answer still shows
                // up in Requests.
                _requests.Enqueue(request);
                await replyAsync(stream, _handler(request));
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task<ServerRequest?> readRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        // Reading one byte at a time stops exactly after the blank line that ends the head,
        // leaving the body's first bytes in the stream for the read below.
        var one = new byte[1];
        while (head.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            head.Add(one[0]);
            var n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = "";
        // The body stays empty when the length is missing, unreadable, zero or above 1 MiB;
        // otherwise exactly that many bytes are awaited.
        if (headers.TryGetValue("Content-Length", out var lengthText) && int.TryParse(lengthText, out var length) && length is > 0 and <= 1024 * 1024)
        {
            var bytes = new byte[length];
            await stream.ReadExactlyAsync(bytes, _stop.Token);
            body = Encoding.UTF8.GetString(bytes);
        }
        return new ServerRequest(first[0], first.Length > 1 ? first[1] : "/", headers, body);
    }

    private async Task replyAsync(NetworkStream stream, ServerReply reply)
    {
        switch (reply)
        {
            case ServerReply.Answer answer:
                var head = new StringBuilder($"HTTP/1.1 {answer.Status} {reason(answer.Status)}\r\n");
                foreach (var (name, value) in answer.Headers) head.Append(name).Append(": ").Append(value).Append("\r\n");
                // The length counts bytes, not characters: the text "é" from Text is sent as 2.
                head.Append("Content-Length: ").Append(answer.Body.Length).Append("\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                await stream.WriteAsync(answer.Body, _stop.Token);
                break;
            case ServerReply.Silence:
                await Task.Delay(Timeout.Infinite, _stop.Token);
                break;
            case ServerReply.EndlessBody endless:
                // No Content-Length is sent, so the client can only take the closing of the
                // connection as the end of the body.
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), _stop.Token);
                await stream.WriteAsync(endless.Start, _stop.Token);
                while (true)
                {
                    await Task.Delay(50, _stop.Token);
                    await stream.WriteAsync("news "u8.ToArray(), _stop.Token);
                }
            case ServerReply.HangUp:
                // Returning is enough: serveAsync disposes the client, which closes the connection
                // with nothing written.
                break;
        }
    }

    private static string reason(int status) => status switch
    {
        200 => "OK",
        304 => "Not Modified",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
