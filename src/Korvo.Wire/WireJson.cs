using System.Text.Json;

namespace Korvo.Wire;

/// <summary>The JSON conventions on the wire: camelCase member names, no indentation.</summary>
public static class WireJson
{
    public static JsonSerializerOptions Options { get; } = new(JsonSerializerDefaults.Web);
}
