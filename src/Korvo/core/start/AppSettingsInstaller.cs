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

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads the settings file; a missing file gives the record's defaults, a damaged one is a start error.</summary>
    public static AppSettingsInstaller Load(string path)
    {
        if (!File.Exists(path)) return new AppSettingsInstaller(new AnalyticsSettings());
        try
        {
            return new AppSettingsInstaller(read(File.ReadAllBytes(path)));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new StartException($"{path}: the analytics settings cannot be read ({e.Message})");
        }
    }

    /// <summary>
    /// Two switches, read from the document the preferences' reader has already brought in before the first frame;
    /// a serializer's reader of its own would cost that frame milliseconds of first-time compilation.
    /// </summary>
    /// <exception cref="JsonException">Not JSON, not an object, a setting that is not one, or a switch that is not true or false.</exception>
    private static AnalyticsSettings read(byte[] utf8)
    {
        var settings = new AnalyticsSettings();
        using var document = JsonDocument.Parse(utf8, ReadOptions);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return settings;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file must hold one object of switches");
        foreach (var setting in root.EnumerateObject())
        {
            var on = setting.Value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new JsonException($"\"{setting.Name}\" must be true or false"),
            };
            switch (setting.Name)
            {
                case nameof(AnalyticsSettings.useFirebase): settings.useFirebase = on; break;
                case nameof(AnalyticsSettings.useEngineAnalytics): settings.useEngineAnalytics = on; break;
                default:
                    throw new JsonException($"\"{setting.Name}\" is not a setting (known: {nameof(AnalyticsSettings.useFirebase)}, {nameof(AnalyticsSettings.useEngineAnalytics)})");
            }
        }
        return settings;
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
