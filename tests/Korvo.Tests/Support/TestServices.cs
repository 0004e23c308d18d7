using Korvo.Core;
using Korvo.Engine.Platform;
using Korvo.Engine.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Tests.Support;

/// <summary>The container a test engine needs for the app's components: the application facts and the shared settings.</summary>
internal static class TestServices
{
    public static readonly ApplicationFacts Facts = new("Korvo", "1.0", "", "");

    public static IServiceProvider Create(IStoredPreferences preferences, out UserSettings settings)
    {
        settings = new UserSettings(preferences);
        return new ServiceCollection().AddSingleton(Facts).AddSingleton(settings)
            .AddSingleton<TarselAnalytics.IAnalyticsService>(new TarselAnalytics.DummyAnalyticsService()).BuildServiceProvider();
    }
}
