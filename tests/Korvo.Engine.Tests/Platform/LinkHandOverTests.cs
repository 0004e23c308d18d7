/*
 * Checks LinkHandOver, which passes a link from a second start of the app to the first over a Unix
 * socket whose path is derived from the data folder. Each socket test works on paths under a
 * temporary runtime folder, sends through TrySend or a raw socket, and waits on blocking
 * collections for what the listener's callbacks deliver. Links and reported problems go to
 * separate collections, so a refusal can be told from a delivery. The tests that open sockets
 * return early on Windows.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using Korvo.Engine.Platform;

namespace Korvo.Engine.Tests.Platform;

public sealed class LinkHandOverTests : IDisposable
{
    private readonly string _runtime = Directory.CreateTempSubdirectory("kr-").FullName;

    public void Dispose() => Directory.Delete(_runtime, recursive: true);

    /// <summary>
    /// Gives the same path for the same data folder, which is what lets separate calls within one
    /// test reach one listener.
    /// </summary>
    private string path(string data = "/data/a") => LinkHandOver.SocketPathFor(data, _runtime)!;

    /// <summary>
    /// Blocks for up to five seconds, so a link delivered from another thread is still seen and a
    /// lost one fails the test instead of hanging it.
    /// </summary>
    private static string receive(BlockingCollection<string> links) =>
        links.TryTake(out var link, TimeSpan.FromSeconds(5)) ? link : throw new TimeoutException("no link arrived");

    [Fact]
    public void A_second_start_hands_its_link_to_the_first_over_a_socket_only_the_user_can_reach()
    {
        if (OperatingSystem.IsWindows()) return;
        var links = new BlockingCollection<string>();
        using var first = LinkHandOver.Listen(path(), links.Add)!;

        Assert.True(LinkHandOver.TrySend(path(), "https://korvo.app/?move=jab"));
        Assert.Equal("https://korvo.app/?move=jab", receive(links));
        Assert.True(LinkHandOver.TrySend(path(), "korvo:https://korvo.app/?move=ünïcode"));
        Assert.Equal("korvo:https://korvo.app/?move=ünïcode", receive(links));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.SocketPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(first.SocketPath)!));
        // A second listener on the same data folder finds the first one there.
        Assert.Null(LinkHandOver.Listen(path(), links.Add));
    }

    [Fact]
    public void Runs_on_other_data_folders_never_meet_and_nothing_listens_after_the_first_ends()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.NotEqual(path("/data/a"), path("/data/b"));
        var links = new BlockingCollection<string>();
        var first = LinkHandOver.Listen(path("/data/a"), links.Add)!;
        Assert.False(LinkHandOver.TrySend(path("/data/b"), "https://korvo.app/?move=jab"));
        first.Dispose();
        Assert.False(File.Exists(path("/data/a")));
        Assert.False(LinkHandOver.TrySend(path("/data/a"), "https://korvo.app/?move=jab"));
    }

    [Fact]
    public void A_socket_left_by_a_run_that_crashed_is_replaced()
    {
        if (OperatingSystem.IsWindows()) return;
        var stale = path();
        // The folder is made for its owner alone, because Listen refuses one that others can write
        // to and would then not get as far as the stale socket.
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Bound and never listening, as a run that ended abruptly leaves it.
        using var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        dead.Bind(new UnixDomainSocketEndPoint(stale));
        Assert.True(File.Exists(stale));

        var links = new BlockingCollection<string>();
        using var listener = LinkHandOver.Listen(stale, links.Add);
        Assert.NotNull(listener);
        Assert.True(LinkHandOver.TrySend(stale, "https://korvo.app/?move=cross"));
        Assert.Equal("https://korvo.app/?move=cross", receive(links));
    }

    [Fact]
    public void Oversized_or_broken_text_is_never_taken_and_a_folder_open_to_others_is_refused()
    {
        if (OperatingSystem.IsWindows()) return;
        var links = new BlockingCollection<string>();
        var problems = new BlockingCollection<string>();
        using var listener = LinkHandOver.Listen(path(), links.Add, problems.Add)!;
        Assert.False(LinkHandOver.TrySend(path(), new string('a', LinkHandOver.MAX_LINK_BYTES + 1)));

        // The raw socket goes round TrySend's own length check, so here the listener must refuse:
        // first ten bytes over the limit, then 0xC3, which opens a two-byte UTF-8 character that
        // 0x28 cannot continue.
        sendRaw(path(), new byte[LinkHandOver.MAX_LINK_BYTES + 10]);
        sendRaw(path(), [0xC3, 0x28]);
        // Both problems are awaited before the links are checked; an earlier look could find them
        // empty just because nothing had been read yet.
        Assert.True(problems.TryTake(out _, TimeSpan.FromSeconds(5)));
        Assert.True(problems.TryTake(out _, TimeSpan.FromSeconds(5)));
        Assert.Empty(links);

        var open = Path.Combine(_runtime, "open");
        Directory.CreateDirectory(Path.Combine(open, LinkHandOver.FOLDER_NAME));
        // The mode is set after creation because the process's umask could strip the rights for
        // others from a mode given at creation.
        File.SetUnixFileMode(Path.Combine(open, LinkHandOver.FOLDER_NAME), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
        Assert.Null(LinkHandOver.Listen(LinkHandOver.SocketPathFor("/data/a", open)!, links.Add, problems.Add));
    }

    /// <summary>Bytes as any local program could send them; the app may hang up without answering.</summary>
    private static void sendRaw(string socket, byte[] bytes)
    {
        using var raw = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        raw.Connect(new UnixDomainSocketEndPoint(socket));
        try
        {
            raw.Send(bytes);
            // Closing the sending side marks the end of the data, and Receive then waits for an
            // answer or a hang-up before the socket is closed.
            raw.Shutdown(SocketShutdown.Send);
            raw.Receive(new byte[4]);
        }
        catch (SocketException)
        {
        }
    }

    [Fact]
    public void There_is_no_socket_without_a_private_folder_or_with_a_path_too_long()
    {
        Assert.Null(LinkHandOver.SocketPathFor("/data/a", null));
        Assert.Null(LinkHandOver.SocketPathFor("/data/a", "relative/run"));
        // That is 121 characters before any folder or socket name is added, more than a Unix
        // socket address holds.
        Assert.Null(LinkHandOver.SocketPathFor("/data/a", "/" + new string('r', 120)));
    }
}
