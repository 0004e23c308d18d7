using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Korvo.Wire;

/// <summary>
/// The JSON conventions on the wire: camelCase member names, no indentation. The documents of this
/// assembly are read and written by generated code (no reflection at the first request); other types
/// fall back to the reflection-based serializer.
/// </summary>
public static class WireJson
{
    public static JsonSerializerOptions Options { get; } = new(JsonSerializerDefaults.Web)
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(WireJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };
}

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(ErrorBody))]
[JsonSerializable(typeof(HealthReport))]
[JsonSerializable(typeof(AnalyticsBatch))]
[JsonSerializable(typeof(AnalyticsBatchReceipt))]
[JsonSerializable(typeof(RemoteConfigDocument))]
[JsonSerializable(typeof(AdFillRequest))]
[JsonSerializable(typeof(AdFillAnswer))]
[JsonSerializable(typeof(AdAdaptersDocument))]
[JsonSerializable(typeof(ShortLinkRequest))]
[JsonSerializable(typeof(ShortLinkAnswer))]
[JsonSerializable(typeof(EeaAnswer))]
internal sealed partial class WireJsonContext : JsonSerializerContext;
