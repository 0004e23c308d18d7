using System.Net.Sockets;
using System.IO.Hashing;
using System.Text;

namespace Korvo.Engine.Platform;

/// <summary>
/// Hands a link from a second start of the app to the one already running, over a local socket. The
/// socket lies in a folder only the user can enter (in the user's runtime folder) and is itself
/// readable and writable by the user alone, so no other account can send the running app anything.
/// What arrives is only text of bounded length; the receiver decides what, if anything, it means.
/// One socket per data folder: runs with their own data folders (tests, walks) never meet.
/// </summary>
public sealed class LinkHandOver : IDisposable
{
    public const int MAX_LINK_BYTES = 4096;
    public const string FOLDER_NAME = "korvo";
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(2);
    private static readonly byte[] Ack = "OK\n"u8.ToArray();
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Socket _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Action<string> _received;
    private readonly Action<string>? _problem;

    private LinkHandOver(Socket listener, string path, Action<string> received, Action<string>? problem)
    {
        _listener = listener;
        SocketPath = path;
        _received = received;
        _problem = problem;
        _ = acceptLoop();
    }

    public string SocketPath { get; }

    /// <summary>
    /// The socket's path for a data folder, or null where there is no private place for it (no runtime
    /// folder, a path too long for a local socket, or a system without them).
    /// </summary>
    public static string? SocketPathFor(string dataFolder, string? runtimeFolder)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(runtimeFolder) || !Path.IsPathRooted(runtimeFolder)) return null;
        // A name, not a secret (the folder is the user's own): a fast hash, so the start loads no cryptography library.
        var key = Convert.ToHexString(XxHash128.Hash(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))), 0, 8).ToLowerInvariant();
        var path = Path.Combine(runtimeFolder, FOLDER_NAME, "links-" + key + ".sock");
        // A local socket's path holds at most 107 bytes on Linux (103 on macOS).
        return Encoding.UTF8.GetByteCount(path) <= 100 ? path : null;
    }

    /// <summary>
    /// Gives the link to the app listening at <paramref name="path"/>; true when it took it. False when
    /// none listens (or it does not answer in time): the caller then runs the app itself.
    /// </summary>
    public static bool TrySend(string path, string link)
    {
        var bytes = Encoding.UTF8.GetBytes(link);
        if (bytes.Length > MAX_LINK_BYTES || !File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.ReceiveTimeout = (int)AnswerTimeout.TotalMilliseconds;
            socket.SendTimeout = (int)AnswerTimeout.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(bytes);
            socket.Shutdown(SocketShutdown.Send);
            var answer = new byte[Ack.Length];
            var got = 0;
            while (got < answer.Length)
            {
                var n = socket.Receive(answer, got, answer.Length - got, SocketFlags.None);
                if (n == 0) break;
                got += n;
            }
            return got == Ack.Length && answer.AsSpan().SequenceEqual(Ack);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Listens at <paramref name="path"/> for links from later starts; <paramref name="received"/> runs on a
    /// pool thread with each. Null when another app listens there already or no private socket can be made.
    /// </summary>
    public static LinkHandOver? Listen(string path, Action<string> received, Action<string>? problem = null)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
            // A folder someone else made, or one left open to others, is no private place.
            if ((File.GetUnixFileMode(folder) & ~OwnerOnlyFolder) != 0 || new DirectoryInfo(folder).LinkTarget is not null)
            {
                problem?.Invoke($"The folder '{folder}' is open to other users: links from a second start are not taken.");
                return null;
            }
            if (File.Exists(path))
            {
                // A socket nobody answers on was left by a run that ended without tidying up.
                if (answers(path)) return null;
                File.Delete(path);
            }
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(path));
                File.SetUnixFileMode(path, OwnerOnlyFile);
                listener.Listen(4);
            }
            catch
            {
                listener.Dispose();
                throw;
            }
            return new LinkHandOver(listener, path, received, problem);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            problem?.Invoke($"Links from a second start cannot be taken: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Dispose();
        try { File.Delete(SocketPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool answers(string path)
    {
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private async Task acceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await _listener.AcceptAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
            catch (SocketException e)
            {
                _problem?.Invoke("A second start's link was not taken: " + e.Message);
                continue;
            }
            _ = serve(client);
        }
    }

    private async Task serve(Socket client)
    {
        using (client)
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
        {
            timeout.CancelAfter(AnswerTimeout);
            try
            {
                var buffer = new byte[MAX_LINK_BYTES + 1];
                var length = 0;
                int n;
                while (length < buffer.Length && (n = await client.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, timeout.Token).ConfigureAwait(false)) > 0)
                    length += n;
                if (length == 0 || length > MAX_LINK_BYTES)
                {
                    _problem?.Invoke($"A second start sent {length} bytes: not a link, ignored.");
                    return;
                }
                string link;
                try { link = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length); }
                catch (DecoderFallbackException)
                {
                    _problem?.Invoke("A second start sent text that is not UTF-8: ignored.");
                    return;
                }
                await client.SendAsync(Ack, SocketFlags.None, timeout.Token).ConfigureAwait(false);
                _received(link);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The sender gave up or the app is closing: it starts on its own.
            }
        }
    }
}
