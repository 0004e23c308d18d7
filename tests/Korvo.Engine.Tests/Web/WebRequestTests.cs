/*
 * Runs web requests against a local server that can answer properly, stall, hang up or send too
 * much, and checks the result, status, error and body each request ends with. A test sends a path
 * through send, then polls with awaitDone until the request finishes. The server picks its
 * behaviour from the path and records the requests it received. The last tests cover how
 * reachability is judged and how a game without a network answers.
 */
using System.Net.NetworkInformation;
using Korvo.Engine.Web;

namespace Korvo.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Compressed once and shared, so the body received can be compared byte for byte with the one
    /// served.
    /// </summary>
    private static readonly byte[] Packed = ServerReply.Compress("hello, packed"u8.ToArray());

    /// <summary>
    /// xUnit creates the class anew for each test case, so each has its own server and an empty
    /// request record.
    /// </summary>
    private readonly MisbehavingServer _server = new(request => request.Path switch
    {
        "/plain" => ServerReply.Text(200, "hello", ("X-Extra", "yes")),
        "/packed" => new ServerReply.Answer(200, Packed, ("Content-Encoding", "gzip")),
        "/missing" => ServerReply.Text(404, "no such page"),
        "/big" => new ServerReply.Answer(200, new byte[5000]),
        "/endless" => new ServerReply.EndlessBody(new byte[990]),
        "/silent" => new ServerReply.Silence(),
        "/hangup" => new ServerReply.HangUp(),
        _ => ServerReply.Text(500, "?"),
    });

    private readonly HttpWebAccess _web = new();

    public void Dispose()
    {
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// setUp runs between creating and sending, the one moment when headers and limits can still be
    /// set, as a request refuses new headers once sent.
    /// </summary>
    private WebRequest send(string path, Action<WebRequest>? setUp = null)
    {
        var request = _web.Get(_server.BaseUrl + path);
        setUp?.Invoke(request);
        request.Send();
        return request;
    }

    // Requests finish in the background; the main thread only ever polls, as a frame would.
    private static WebRequest awaitDone(WebRequest request)
    {
        // A request that never finishes fails the test after 20 seconds instead of hanging the
        // run.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(request.IsDone, "the request did not finish");
        return request;
    }

    [Fact]
    public void An_answer_gives_status_headers_of_any_case_and_body_and_the_request_headers_reach_the_server()
    {
        var request = awaitDone(send("/plain", r => r.SetRequestHeader("Accept-Encoding", "gzip")));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("", request.Error);
        Assert.Equal("hello", request.Text);
        // The server sent X-Extra; the lookup in lower case must find it all the same.
        Assert.Equal("yes", request.ResponseHeaders["x-extra"]);
        Assert.Equal("5", request.ResponseHeaders["Content-Length"]);
        Assert.Equal("gzip", Assert.Single(_server.Requests).Headers["Accept-Encoding"]);
    }

    [Fact]
    public void A_gzip_body_arrives_as_it_was_sent_never_unpacked_by_the_client()
    {
        var request = awaitDone(send("/packed", r => r.SetRequestHeader("Accept-Encoding", "gzip")));

        // Still the packed bytes, with the encoding header kept, so unpacking is left to the
        // caller.
        Assert.Equal(Packed, request.Data);
        Assert.Equal("gzip", request.ResponseHeaders["Content-Encoding"]);
    }

    [Fact]
    public void An_error_status_is_an_http_error_with_the_status_line_as_its_text_and_keeps_the_body()
    {
        var request = awaitDone(send("/missing"));

        // A 404 counts as an HTTP error and not as a network error, because the server did answer.
        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal("no such page", request.Text);
    }

    [Theory]
    [InlineData("/big")]
    [InlineData("/endless")]
    public void A_body_over_the_limit_fails_without_being_kept_whether_announced_or_streamed(string path)
    {
        // The limit must be set before sending. The 5000 bytes of /big exceed it from the start,
        // while the 990 bytes given to /endless fit under it on their own, so that case has to be
        // caught as the body keeps coming.
        var request = awaitDone(send(path, r => r.MaxBodyBytes = 1000));

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.True(request.IsNetworkError);
        Assert.Contains("1000 bytes", request.Error);
        // Data is empty after the failure, so no partial body is handed out.
        Assert.Empty(request.Data);
    }

    [Fact]
    public void A_dropped_connection_and_a_closed_port_are_network_errors_with_a_reason()
    {
        var hungUp = awaitDone(send("/hangup"));
        string closedPort;
        // The probe server is disposed straight away, which leaves an address where nothing
        // listens any more.
        using (var probe = new MisbehavingServer(_ => new ServerReply.HangUp())) closedPort = probe.BaseUrl;
        var refused = _web.Get(closedPort + "/");
        refused.Send();
        awaitDone(refused);

        foreach (var request in new[] { hungUp, refused })
        {
            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            // No status line ever arrived, so the code stays 0 and the reason is found in Error
            // alone.
            Assert.Equal(0, request.ResponseCode);
            Assert.NotEqual("", request.Error);
        }
    }

    [Fact]
    public void A_request_without_an_answer_shows_no_status_and_no_error_until_it_is_given_up()
    {
        var request = send("/silent");
        // Gives the request time to reach the silent server, so the checks below see one that is
        // waiting.
        Thread.Sleep(200);

        Assert.False(request.IsDone);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Error);
        Assert.True(request.HasDownloadHandler);

        request.Dispose();
        // Disposing gives up the wait and drops the handler; Data can still be read and is empty.
        Assert.False(request.HasDownloadHandler);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void Offline_nothing_is_reachable_and_requests_fail_at_once_without_a_connection()
    {
        _web.Offline = true;
        var request = awaitDone(send("/plain"));

        Assert.Equal(NetworkReachability.NotReachable, _web.Reachability);
        Assert.Equal(HttpWebAccess.OFFLINE_ERROR, request.Error);
        // The server saw nothing, which proves the request failed before any connection was made.
        Assert.Empty(_server.Requests);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/")]
    [InlineData("not an address")]
    public void Only_web_addresses_are_requested(string url)
    {
        // Get accepts any string without throwing. The refusal shows once Send is called, and at
        // once, so no polling is needed here.
        var request = _web.Get(url);
        request.Send();

        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Contains("not an http or https address", request.Error);
    }

    [Fact]
    public void Headers_are_set_before_sending_and_a_request_is_sent_once()
    {
        var request = send("/plain");
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("A", "b"));
        // A second Send throws even while the first is still under way.
        Assert.Throws<InvalidOperationException>(request.Send);
        awaitDone(request).Dispose();
    }

    /// <summary>
    /// Interfaces that are down, loopbacks and tunnels count for nothing. Of the rest, a modem
    /// alone means carrier data, and a local connection wins over a modem when both are up. An
    /// unknown kind counts as local.
    /// </summary>
    public static TheoryData<string, (NetworkInterfaceType, OperationalStatus)[], NetworkReachability> Interfaces => new()
    {
        { "only the loopback", [(NetworkInterfaceType.Loopback, OperationalStatus.Up)], NetworkReachability.NotReachable },
        { "ethernet up", [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "wi-fi down", [(NetworkInterfaceType.Wireless80211, OperationalStatus.Down)], NetworkReachability.NotReachable },
        { "a modem only", [(NetworkInterfaceType.Wwanpp, OperationalStatus.Up)], NetworkReachability.ReachableViaCarrierDataNetwork },
        { "modem and wi-fi", [(NetworkInterfaceType.Wwanpp2, OperationalStatus.Up), (NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "a tunnel alone", [(NetworkInterfaceType.Tunnel, OperationalStatus.Up)], NetworkReachability.NotReachable },
        { "an interface of unknown kind", [(NetworkInterfaceType.Unknown, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void Reachability_follows_the_interfaces_that_are_up(string _, (NetworkInterfaceType, OperationalStatus)[] interfaces, NetworkReachability expected)
    {
        // Classify works on the list it is given, so the outcome does not depend on the network of
        // the machine running the test.
        Assert.Equal(expected, HttpWebAccess.Classify(interfaces));
    }

    [Fact]
    public void Local_services_are_reachable_whatever_the_interfaces_say_unless_offline()
    {
        _web.ServicesAreLocal = true;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, _web.Reachability);
        // Offline takes precedence over ServicesAreLocal, which is still set.
        _web.Offline = true;
        Assert.Equal(NetworkReachability.NotReachable, _web.Reachability);
    }

    [Fact]
    public void An_engine_without_a_network_fails_every_request_and_records_it()
    {
        // A game built without arguments gets NoWebAccess as its Web, which the cast below relies
        // on.
        var game = new Game();
        var request = game.Web.Get("https://example.com/");
        request.Send();

        Assert.Equal(NetworkReachability.NotReachable, game.Web.Reachability);
        Assert.True(request.IsDone);
        Assert.Equal(NoWebAccess.ERROR, request.Error);
        // The address is recorded although the request failed, so a test can see what the game
        // asked for.
        Assert.Equal(["https://example.com/"], ((NoWebAccess)game.Web).Requested);
    }
}
