/*
 * Checks what a node does apart from its single services: landing page, health, error answers,
 * schema steps, start, stop and command line. Most tests start a TestNode on a fresh database and
 * talk to it over HTTP, and one sends the same requests to a deployed and an embedded node and
 * compares the answers. The socket tests use EmbeddedServices with a listener opened beforehand,
 * and send a raw request before the node starts. The schema tests call MigrationRunner directly on
 * stores, with no node.
 */
using System.Net;
using Korvo.Services.Storage;
using Korvo.Services.Tests.Support;
using Korvo.Wire;

namespace Korvo.Services.Tests;

/// <summary>What every node does whatever its endpoints: landing page, health, errors as short JSON, the schema steps.</summary>
public sealed class NodeTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Providers), MemberType = typeof(TestDatabase))]
    public async Task The_landing_page_and_health_answer(string provider)
    {
        await using var db = await TestDatabase.CreateAsync(provider);
        await using var node = await TestNode.StartAsync(db.Options());

        var landing = await node.Client.GetAsync(ServiceRoutes.LANDING);
        var probe = await node.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, ServiceRoutes.LANDING));
        var health = await node.Client.GetStringAsync(ServiceRoutes.HEALTH);

        Assert.Equal(HttpStatusCode.OK, landing.StatusCode);
        Assert.Contains("<h1>Korvo services</h1>", await landing.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, probe.StatusCode);
        Assert.Contains("\"status\":\"ok\"", health);
        Assert.Contains($"\"store\":\"{provider}\"", health);
        Assert.Contains("\"analytics\":1", health);
    }

    /// <summary>
    /// An unknown address gives 404, while a known address with the wrong method gives 405. Both
    /// must carry a JSON body, where a bare framework answer would be empty.
    /// </summary>
    [Theory]
    [InlineData("GET", "/nothing/here", HttpStatusCode.NotFound, "nothing at this address")]
    [InlineData("DELETE", ServiceRoutes.REMOTE_CONFIG, HttpStatusCode.MethodNotAllowed, "does not take that method")]
    [InlineData("GET", ServiceRoutes.ANALYTICS_BATCHES, HttpStatusCode.MethodNotAllowed, "does not take that method")]
    public async Task A_request_nothing_answers_gets_a_short_JSON_error(string method, string path, HttpStatusCode status, string message)
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        await using var node = await TestNode.StartAsync(db.Options());

        var answer = await node.Client.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));

        Assert.Equal(status, answer.StatusCode);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        Assert.Contains(message, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_bare_host_of_a_node_inside_the_app_answers_every_kind_of_request_as_the_deployed_node_does()
    {
        await using var deployedDb = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        await using var embeddedDb = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        await using var deployed = await TestNode.StartAsync(deployedDb.Options());
        await using var embedded = await TestNode.StartAsync(embeddedDb.Options() with { Embedded = true });
        // This tag goes to both nodes. They have separate databases, so the embedded one can
        // answer 304 only if it works out the same tag for the same configuration.
        var tag = (await deployed.Client.GetAsync(ServiceRoutes.REMOTE_CONFIG)).Headers.ETag!.ToString();
        // The filler alone is one character over the bound, and the nine characters of JSON around
        // it make it ten. All are ASCII, so characters and bytes agree.
        var oversized = "{\"id\":\"" + new string('x', (int)ServicesApp.MAX_REQUEST_BODY + 1) + "\"}";
        // These are factories, not messages, because an HttpRequestMessage can be sent just once
        // and every request here goes to two nodes.
        Func<HttpRequestMessage>[] requests =
        [
            () => new(HttpMethod.Get, ServiceRoutes.LANDING),
            () => new(HttpMethod.Get, ServiceRoutes.HEALTH),
            () => new(HttpMethod.Get, "/nothing/here"),
            () => new(HttpMethod.Delete, ServiceRoutes.REMOTE_CONFIG),
            () => new(HttpMethod.Get, ServiceRoutes.REMOTE_CONFIG),
            () => new(HttpMethod.Get, ServiceRoutes.REMOTE_CONFIG) { Headers = { { "If-None-Match", tag } } },
            () => new(HttpMethod.Post, ServiceRoutes.ANALYTICS_BATCHES) { Content = new StringContent("{ not json", System.Text.Encoding.UTF8, "application/json") },
            // The client waits for the node's go-ahead before it sends the body, as a well-behaved client of a bounded
            // server does: the refusal then comes before any of the body, instead of racing the send (a broken pipe).
            () => new(HttpMethod.Post, ServiceRoutes.ANALYTICS_BATCHES)
            {
                Content = new StringContent(oversized, System.Text.Encoding.UTF8, "application/json"),
                Headers = { ExpectContinue = true },
            },
        ];

        foreach (var request in requests)
        {
            var expected = await deployed.Client.SendAsync(request());
            var got = await embedded.Client.SendAsync(request());
            var what = $"{expected.RequestMessage!.Method} {expected.RequestMessage.RequestUri}";
            // Written with Assert.True for the sake of its message, which names the request. A
            // plain comparison would not tell which one in the loop differed.
            Assert.True(expected.StatusCode == got.StatusCode, $"{what}: {expected.StatusCode} from the deployed node, {got.StatusCode} from the embedded one");
            Assert.Equal(expected.Content.Headers.ContentType?.MediaType, got.Content.Headers.ContentType?.MediaType);
            Assert.Equal(expected.Headers.ETag?.ToString(), got.Headers.ETag?.ToString());
            // The bodies must agree to the letter, health included, so a value that differs
            // between nodes, such as a start time, would fail here.
            Assert.Equal(await expected.Content.ReadAsStringAsync(), await got.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task A_database_that_fails_answers_500_and_503_without_its_inner_workings()
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        await using var node = await TestNode.StartAsync(db.Options());
        // The database file is replaced by something that is no database under the running node.
        File.Delete(Path.Combine(db.DataDir, ServicesOptions.SQLITE_FILE + "-wal"));
        File.Delete(Path.Combine(db.DataDir, ServicesOptions.SQLITE_FILE + "-shm"));
        // Pooled connections may still hold the old file open. Clearing the pools makes the next
        // request open the path anew and meet the replaced content, where a reused connection
        // could go on answering from the old database.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.WriteAllText(Path.Combine(db.DataDir, ServicesOptions.SQLITE_FILE), "not a database at all, only text");

        var config = await node.Client.GetAsync(ServiceRoutes.REMOTE_CONFIG);
        var health = await node.Client.GetAsync(ServiceRoutes.HEALTH);

        Assert.Equal(HttpStatusCode.InternalServerError, config.StatusCode);
        var body = await config.Content.ReadAsStringAsync();
        // The whole body is compared, so no detail of the SQLite error can slip into the answer.
        Assert.Equal("{\"error\":\"The services failed to answer; try again later.\"}", body);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        // Lines of a .NET stack trace begin with " at ", so its absence shows that no trace was
        // sent.
        Assert.DoesNotContain(" at ", await health.Content.ReadAsStringAsync());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Providers), MemberType = typeof(TestDatabase))]
    public async Task Schema_steps_run_once_even_when_nodes_start_together(string provider)
    {
        await using var db = await TestDatabase.CreateAsync(provider);
        // The second step alters the table the first one creates, so the order matters, and
        // running either step twice would be an SQL error.
        Migration[] steps =
        [
            new("demo", 1, "table", "CREATE TABLE demo (id TEXT PRIMARY KEY)"),
            new("demo", 2, "column", "ALTER TABLE demo ADD COLUMN n INTEGER"),
        ];
        // Four stores over one database stand for four nodes starting at the same moment.
        var stores = Enumerable.Range(0, 4).Select(_ => db.OpenStore()).ToList();

        var ran = await Task.WhenAll(stores.Select(s => MigrationRunner.ApplyAsync(s, steps)));
        // The whole list is passed again with one step added. The two recorded steps are passed
        // over, so the count returned is 1.
        var later = await MigrationRunner.ApplyAsync(stores[0], [.. steps, new("demo", 3, "index", "CREATE INDEX demo_n ON demo (n)")]);

        // ApplyAsync returns how many steps that call ran. The sum must be 2 however the four
        // calls shared the work between them.
        Assert.Equal(2, ran.Sum());
        Assert.Equal(1, later);
        Assert.Equal(3, (await MigrationRunner.VersionsAsync(stores[0]))["demo"]);
        foreach (var store in stores.OfType<IAsyncDisposable>()) await store.DisposeAsync();
    }

    [Fact]
    public async Task A_node_whose_database_cannot_be_reached_fails_its_start_and_frees_its_port()
    {
        var port = freePort();
        // Nothing listens on this second port, so the attempt to reach PostgreSQL fails.
        var closedPort = freePort();
        var options = new ServicesOptions
        {
            Urls = [$"http://127.0.0.1:{port}"],
            PostgresConnection = $"Host=127.0.0.1;Port={closedPort};Username=nobody;Timeout=2",
            Log = _ => { },
        };

        await Assert.ThrowsAsync<Npgsql.NpgsqlException>(() => ServicesApp.StartAsync(options));

        // The node had started listening beside the database's opening: it must not be left behind.
        using var again = new System.Net.Sockets.TcpListener(IPAddress.Loopback, port);
        // Start is the check itself: it throws if the failed node still listens on the port.
        again.Start();
    }

    /// <summary>A health request written to the socket as raw bytes, so that it is surely sent before anything listens.</summary>
    private static async Task<System.Net.Sockets.NetworkStream> sendHealthRequestAsync(System.Net.Sockets.TcpClient client, int port)
    {
        // Connecting succeeds before any code accepts, since the system completes connections to a
        // listening socket and queues them. The caller keeps ownership of the client and must hold
        // it open while it reads the stream.
        await client.ConnectAsync(IPAddress.Loopback, port);
        var stream = client.GetStream();
        // "Connection: close" makes the server end the connection after its answer. The tests read
        // to the end of the stream and would otherwise wait on a connection kept open.
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"GET {ServiceRoutes.HEALTH} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        return stream;
    }

    [Fact]
    public async Task A_node_on_a_socket_that_listens_before_its_start_answers_what_came_meanwhile_and_closes_it_when_it_stops()
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        var listener = EmbeddedServices.ListenOnLoopback();
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        using var early = new System.Net.Sockets.TcpClient();
        var stream = await sendHealthRequestAsync(early, port);

        // From here the node owns the listener. The test never closes the socket, and checks after
        // the node's disposal that the port refuses connections.
        var node = await EmbeddedServices.StartAsync(db.DataDir, listener, log: null);
        var answer = await new StreamReader(stream).ReadToEndAsync();

        Assert.Equal(new Uri($"http://127.0.0.1:{port}"), node.BaseAddress);
        Assert.StartsWith("HTTP/1.1 200", answer);
        Assert.Contains("\"status\":\"ok\"", answer);
        // Disposed by hand and not at the end of the scope, because the connection attempt below
        // must come after the stop.
        await node.DisposeAsync();
        using var late = new System.Net.Sockets.TcpClient();
        await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() => late.ConnectAsync(IPAddress.Loopback, port));
    }

    [Fact]
    public async Task A_node_on_a_socket_that_listens_before_its_start_and_cannot_start_closes_it_so_waiting_requests_fail()
    {
        // GetTempFileName creates a real file. Given as the data folder, it keeps the database
        // from being opened there, so the start must fail.
        var notAFolder = Path.GetTempFileName();
        try
        {
            var listener = EmbeddedServices.ListenOnLoopback();
            var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
            using var waiting = new System.Net.Sockets.TcpClient();
            var stream = await sendHealthRequestAsync(waiting, port);

            await Assert.ThrowsAnyAsync<Exception>(() => EmbeddedServices.StartAsync(notAFolder, listener, log: null));

            // The request that waited fails: closed or reset with no answer if the node had not taken it yet, or
            // told that the database cannot be reached if it had. Never answered as if the node were up.
            var answer = "";
            // A reset connection raises an IOException and leaves the answer empty, just as an
            // orderly close without an answer does. Both count as a failed request.
            try { answer = await new StreamReader(stream).ReadToEndAsync(); }
            catch (IOException) { }
            if (answer.Length > 0)
            {
                Assert.StartsWith("HTTP/1.1 503", answer);
                Assert.Contains("database cannot be reached", answer);
            }
            using var late = new System.Net.Sockets.TcpClient();
            // A refused connection proves that the failed start closed the listener, which the
            // caller had opened. Left open, it would go on queueing requests that nobody answers.
            await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() => late.ConnectAsync(IPAddress.Loopback, port));
        }
        finally { File.Delete(notAFolder); }
    }

    /// <summary>
    /// Port 0 lets the system choose, and the chosen number can be read once the probe has started.
    /// The probe is closed on return so that the caller can bind the port, and nothing reserves it
    /// in between.
    /// </summary>
    private static int freePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Fact]
    public async Task Schema_steps_with_a_gap_in_their_numbers_are_refused()
    {
        await using var db = await TestDatabase.CreateAsync(TestDatabase.SQLITE);
        // The SQL of both steps is valid, so the jump from 1 to 3 is the one thing to refuse. The
        // message must name the group whose numbering is at fault.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => MigrationRunner.ApplyAsync(db.OpenStore(),
            [new("demo", 1, "a", "CREATE TABLE a (x TEXT)"), new("demo", 3, "c", "CREATE TABLE c (x TEXT)")]));
        Assert.Contains("'demo'", e.Message);
    }

    [Theory]
    [InlineData(new[] { "--urls" }, "--urls needs a value")]
    [InlineData(new[] { "--port", "1" }, "Unknown option '--port'")]
    public void A_bad_command_line_is_refused(string[] args, string message)
    {
        Assert.Contains(message, Assert.Throws<ArgumentException>(() => ServicesOptions.Parse(args)).Message);
    }

    [Fact]
    public void The_command_line_reads_every_option()
    {
        // The semicolon separates addresses in --urls but belongs to the value in --db, which must
        // come through whole. The address in brackets shows that the colons of IPv6 do no harm.
        var options = ServicesOptions.Parse(["--urls", "http://127.0.0.1:1;http://[::1]:1", "--db", "Host=x;Database=y", "--data-dir", "/tmp/d"]);
        Assert.Equal(["http://127.0.0.1:1", "http://[::1]:1"], options.Urls);
        Assert.Equal("Host=x;Database=y", options.PostgresConnection);
        Assert.Equal("/tmp/d", options.DataDir);
    }
}
