using Korvo.Services;
using Korvo.Services.Storage;
using Npgsql;

namespace Korvo.Services.Tests.Support;

/// <summary>
/// A database of its own for one test: a SQLite folder, or a fresh database on the PostgreSQL cluster
/// that ./test.sh starts (named by KORVO_TEST_POSTGRES). Nodes started on it share it.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string SQLITE = "sqlite";
    public const string POSTGRES = "postgresql";
    public const string POSTGRES_VARIABLE = "KORVO_TEST_POSTGRES";

    public static readonly TheoryData<string> Providers = new() { SQLITE, POSTGRES };

    private readonly TempFolder? _folder;
    private readonly string? _postgresDatabase;

    private TestDatabase(string provider, TempFolder? folder, string? postgresConnection, string? postgresDatabase)
    {
        Provider = provider;
        _folder = folder;
        PostgresConnection = postgresConnection;
        _postgresDatabase = postgresDatabase;
    }

    public string Provider { get; }

    public string? PostgresConnection { get; }

    public string DataDir => _folder?.Path ?? Path.GetTempPath();

    /// <summary>The cluster's connection string, or null when this machine has none for the tests.</summary>
    public static string? ClusterConnection => Environment.GetEnvironmentVariable(POSTGRES_VARIABLE) is { Length: > 0 } value ? value : null;

    /// <summary>Skips the calling test, with the reason, when it asks for PostgreSQL and none is running.</summary>
    public static void SkipUnlessAvailable(string provider) =>
        Skip.If(provider == POSTGRES && ClusterConnection is null,
            $"PostgreSQL is not available: {POSTGRES_VARIABLE} is not set (./test.sh starts a throwaway cluster where PostgreSQL is installed).");

    public static async Task<TestDatabase> CreateAsync(string provider)
    {
        SkipUnlessAvailable(provider);
        if (provider == SQLITE) return new TestDatabase(provider, new TempFolder(), null, null);

        var name = "korvo_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(ClusterConnection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        var connection = new NpgsqlConnectionStringBuilder(ClusterConnection) { Database = name }.ToString();
        return new TestDatabase(provider, null, connection, name);
    }

    public ServicesOptions Options(string url = "http://127.0.0.1:0") => new()
    {
        Urls = [url],
        DataDir = DataDir,
        PostgresConnection = PostgresConnection,
        ContentDir = Path.Combine(AppContext.BaseDirectory, "content"),
        Log = _ => { },
    };

    /// <summary>A store on this database, as a node would open it.</summary>
    public IServiceStore OpenStore() => PostgresConnection is { } connection
        ? new PostgresServiceStore(connection)
        : new SqliteServiceStore(Path.Combine(DataDir, ServicesOptions.SQLITE_FILE));

    public async ValueTask DisposeAsync()
    {
        _folder?.Dispose();
        if (_postgresDatabase is null) return;
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(ClusterConnection);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_postgresDatabase} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }
}
