using System.Text.Json.Serialization;

namespace Korvo.Wire;

/// <summary>The EEA check's answer: one member, true when the request comes from the EEA or its origin is unknown.</summary>
public sealed record EeaAnswer([property: JsonPropertyName("is_request_in_eea_or_unknown")] bool IsRequestInEeaOrUnknown);
