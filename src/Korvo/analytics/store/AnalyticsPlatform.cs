using Korvo.Engine.Platform;
using Microsoft.Data.Sqlite;
using TarselAnalytics.Crash;
using TarselAnalytics.Upload;

namespace TarselAnalytics.Store;

/// <summary>
/// What the analytics service talks to, in place of the vendor's SDK: the dependency check (the
/// store opens, or says why not), the store itself, the uploads to the collector, the crash reports
/// and the main thread for continuations. One per run, owned by the app.
/// </summary>
public sealed class AnalyticsPlatform : IAsyncDisposable
{
    private readonly string _storePath;
    private readonly Func<AnalyticsStore, AnalyticsUploader?> _uploads;
    private readonly TimeProvider _time;
    private AnalyticsStore? _store;
    private AnalyticsUploader? _uploader;
    private Task<DependencyStatus>? _check;
    private bool _disposed;

    public AnalyticsPlatform(string dataFolder, MainThreadQueue mainThread, CrashReports crashReports,
        Func<AnalyticsStore, AnalyticsUploader?>? uploads = null, TimeProvider? time = null, string? storePath = null)
    {
        _storePath = storePath ?? AnalyticsStore.PathIn(dataFolder);
        MainThread = mainThread;
        CrashReports = crashReports;
        _uploads = uploads ?? (_ => null);
        _time = time ?? TimeProvider.System;
    }

    public MainThreadQueue MainThread { get; }

    public CrashReports CrashReports { get; }

    /// <summary>The store once the dependency check has passed; null before, or when it failed.</summary>
    public AnalyticsStore? Store => Volatile.Read(ref _store);

    public AnalyticsUploader? Uploader => _uploader;

    /// <summary>Why the store could not be opened, when it could not.</summary>
    public string? Problem { get; private set; }

    /// <summary>Whether the crash reporter collects (the store's switch; off while there is no store).</summary>
    public bool CrashlyticsCollectionEnabled => Store?.CrashlyticsCollectionEnabled ?? false;

    public bool HasCrashReport() => CrashReports.HasReport();

    /// <summary>
    /// Opens the store on a worker thread and answers whether it can be used. Asked again, it gives
    /// the same answer. When the store opens, uploads start.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => _check ??= Task.Run(check);

    private DependencyStatus check()
    {
        try
        {
            var store = AnalyticsStore.Open(_storePath, _time);
            Volatile.Write(ref _store, store);
            _uploader = _uploads(store);
            _uploader?.Start();
            return DependencyStatus.Available;
        }
        catch (SqliteException e)
        {
            Problem = e.Message;
            return e.SqliteErrorCode is 14 or 23 ? DependencyStatus.UnavailablePermission : DependencyStatus.UnavailableInvalid;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = e.Message;
            return DependencyStatus.UnavailablePermission;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        if (_check is not null)
        {
            try { await _check.ConfigureAwait(false); }
            catch (Exception) { /* reported through the status already */ }
        }
        if (_uploader is not null) await _uploader.DisposeAsync().ConfigureAwait(false);
        Store?.Dispose();
    }
}
