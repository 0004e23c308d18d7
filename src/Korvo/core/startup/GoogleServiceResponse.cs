using System.Text.Json;

namespace Korvo.Core.Startup;

/// <summary>The EEA check's answer: a JSON object with one boolean member, <c>is_request_in_eea_or_unknown</c>.</summary>
public sealed class GoogleServiceResponse
{
    public const string MEMBER = "is_request_in_eea_or_unknown";

    private GoogleServiceResponse(bool inEeaOrUnknown) => is_request_in_eea_or_unknown = inEeaOrUnknown;

#pragma warning disable IDE1006 // the member's name on the wire
    public bool is_request_in_eea_or_unknown { get; }
#pragma warning restore IDE1006

    public bool IsFromEEA => is_request_in_eea_or_unknown;

    /// <summary>
    /// Reads a response body: null for a JSON null; a <see cref="JsonException"/> for anything else that is
    /// not an object carrying the member as a boolean. A body without the member is an error, not an answer of
    /// "outside": only a plain "false" lets the start skip the consent notice.
    /// </summary>
    public static GoogleServiceResponse? Read(string body)
    {
        using var document = JsonDocument.Parse(body);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"The answer is a JSON {root.ValueKind}, not an object.");
        if (!root.TryGetProperty(MEMBER, out var member)) throw new JsonException($"The answer has no member '{MEMBER}'.");
        return member.ValueKind switch
        {
            JsonValueKind.True => new GoogleServiceResponse(true),
            JsonValueKind.False => new GoogleServiceResponse(false),
            _ => throw new JsonException($"The member '{MEMBER}' is a {member.ValueKind}, not a boolean."),
        };
    }
}
