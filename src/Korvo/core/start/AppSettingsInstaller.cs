using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using TarselAnalytics;
using TarselAnalytics.Store;

namespace Korvo.Core;

/// <summary>
/// The app's dependency bindings: the analytics settings record, shipped in
/// assets/settings/analytics.json, and the one analytics service chosen from it.
/// </summary>
public sealed class AppSettingsInstaller(AnalyticsSettings analytics)
{
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", "settings", "analytics.json");

    public AnalyticsSettings Analytics { get; } = analytics;

    /// <summary>Reads the settings file; a missing file gives the record's defaults, a damaged one is a start error.</summary>
    public static AppSettingsInstaller Load(string path)
    {
        if (!File.Exists(path)) return new AppSettingsInstaller(new AnalyticsSettings());
        try
        {
            var settings = JsonSerializer.Deserialize(File.ReadAllText(path), AnalyticsSettingsJson.Default.AnalyticsSettings);
            return new AppSettingsInstaller(settings ?? new AnalyticsSettings());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new StartException($"{path}: the analytics settings cannot be read ({e.Message})");
        }
    }

    /// <summary>Registers the settings record and the one analytics service, by the same rule as <see cref="AnalyticsServiceFactory"/>.</summary>
    public void InstallBindings(IServiceCollection services, AnalyticsPlatform platform)
    {
        services.AddSingleton(Analytics);
        if (!Analytics.useFirebase && !Analytics.useEngineAnalytics)
            TarselLog.Analytics.LogWarning("DummyAnalyticsService: No Analytics are enabled whatsoever");
        services.AddSingleton<IAnalyticsService>(new AnalyticsServiceFactory(Analytics, platform).Create());
    }
}

/// <summary>
/// The settings file's reader, generated at build: read before the first frame, where building a reader by
/// reflection would cost milliseconds.
/// </summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
[System.Text.Json.Serialization.JsonSerializable(typeof(AnalyticsSettings))]
internal sealed partial class AnalyticsSettingsJson : System.Text.Json.Serialization.JsonSerializerContext;
