using System.Text.Json;

namespace Korvo.Wire;

/// <summary>
/// One upload of analytics from one installation. The batch id makes the upload idempotent: a batch
/// sent again (after a lost answer, or to another service node) is stored once.
/// </summary>
public sealed record AnalyticsBatch(
    string BatchId,
    string AppInstanceId,
    string? UserId,
    IReadOnlyList<AnalyticsEventRecord> Events,
    IReadOnlyDictionary<string, string>? UserProperties);

/// <summary>
/// One event: its name, when it happened (milliseconds since 1970, UTC), the screen shown then and its
/// parameters (each a text or a number).
/// </summary>
public sealed record AnalyticsEventRecord(
    string Name,
    long TimeMs,
    string? Screen,
    IReadOnlyDictionary<string, JsonElement>? Parameters);

/// <summary>The collector's answer: whether the batch was new, and how many events it held.</summary>
public sealed record AnalyticsBatchReceipt(string BatchId, bool Duplicate, int Events);
