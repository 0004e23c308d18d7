using System.Text.Json;

namespace Korvo.Wire;

/// <summary>
/// The remote configuration as served: each key's value as JSON (true/false, a number or a text). The
/// client reads a value as a Boolean, a 64-bit integer or a text, as the caller asks.
/// </summary>
public sealed record RemoteConfigDocument(IReadOnlyDictionary<string, JsonElement> Values);
