/*
 * Turns the parsed JSON of an upload into an AnalyticsBatch, or into a message for the sender.
 * Read is the way in: it calls the private read, which walks the batch from its ids through the
 * events to the user properties, and the helpers id, name and text throw a BatchException at the
 * first fault. Read turns that exception into null and its message, so the order of the checks
 * decides which fault is reported. No state is kept between calls.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Korvo.Wire;

namespace Korvo.Services.Analytics;

/// <summary>
/// Checks an uploaded batch member by member: types, sizes and counts. A batch with any fault is
/// refused whole, with a message naming the first fault, so that nothing half-checked is stored.
/// </summary>
public static partial class AnalyticsBatchReader
{
    /// <summary>The batch, or null and the reason it is refused.</summary>
    public static AnalyticsBatch? Read(JsonElement root, out string? error)
    {
        try
        {
            error = null;
            return read(root);
        }
        catch (BatchException e)
        {
            // BatchException messages are written for the sender, and the endpoint returns them as
            // they are.
            error = e.Message;
            return null;
        }
        catch (InvalidOperationException)
        {
            // A \u escape of half a surrogate pair has no string form: the text cannot be read.
            error = "The batch holds a text that is not valid Unicode (a lone surrogate escape).";
            return null;
        }
    }

    private static AnalyticsBatch read(JsonElement root)
    {
        // Kinds are checked before members are read, here and below, because JsonElement throws
        // InvalidOperationException on the wrong kind, and Read would report that as a fault in
        // the Unicode text.
        if (root.ValueKind != JsonValueKind.Object) throw new BatchException("The batch must be a JSON object.");
        var batchId = id(root, "batchId");
        var instance = id(root, "appInstanceId");
        string? userId = null;
        // An absent userId and an explicit null mean the same: the batch has no user.
        if (root.TryGetProperty("userId", out var user) && user.ValueKind != JsonValueKind.Null)
            userId = text(user, "userId", WireLimits.MAX_ID_LENGTH);

        if (!root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            throw new BatchException("'events' must be an array.");
        var count = events.GetArrayLength();
        // The count is checked before any event is read, so an oversized array is refused without
        // walking through its events. An empty array is refused too.
        if (count is 0 or > WireLimits.MAX_EVENTS_PER_BATCH)
            throw new BatchException($"'events' must hold 1 to {WireLimits.MAX_EVENTS_PER_BATCH} events, not {count}.");
        var list = new List<AnalyticsEventRecord>(count);
        var index = 0;
        // The position goes along only for the messages: a fault in the fourth event is reported
        // as events[3].
        foreach (var item in events.EnumerateArray()) list.Add(readEvent(item, index++));

        Dictionary<string, string>? properties = null;
        if (root.TryGetProperty("userProperties", out var props) && props.ValueKind != JsonValueKind.Null)
        {
            if (props.ValueKind != JsonValueKind.Object) throw new BatchException("'userProperties' must be an object.");
            properties = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in props.EnumerateObject())
            {
                // Checked before the entry is added, so exactly the maximum passes and one more is
                // refused. A repeated name replaces the earlier value and does not raise the
                // count.
                if (properties.Count == WireLimits.MAX_USER_PROPERTIES)
                    throw new BatchException($"'userProperties' holds more than {WireLimits.MAX_USER_PROPERTIES} entries.");
                name(property.Name, "a user property");
                properties[property.Name] = text(property.Value, "user property " + property.Name, WireLimits.MAX_TEXT_LENGTH);
            }
        }
        return new AnalyticsBatch(batchId, instance, userId, list, properties);
    }

    private static AnalyticsEventRecord readEvent(JsonElement item, int index)
    {
        var where = $"events[{index}]";
        if (item.ValueKind != JsonValueKind.Object) throw new BatchException($"{where} must be an object.");
        if (!item.TryGetProperty("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String)
            throw new BatchException($"{where}.name must be a text.");
        var eventName = name(nameValue.GetString()!, where + ".name");
        // The kind comes first because TryGetInt64 throws on anything but a number. It returns
        // false for a fraction such as 1.5 or a value beyond 64 bits; zero and negative times are
        // refused by the last test.
        if (!item.TryGetProperty("timeMs", out var time) || time.ValueKind != JsonValueKind.Number || !time.TryGetInt64(out var timeMs) || timeMs <= 0)
            throw new BatchException($"{where}.timeMs must be a whole number of milliseconds since 1970.");
        string? screen = null;
        if (item.TryGetProperty("screen", out var screenValue) && screenValue.ValueKind != JsonValueKind.Null)
            screen = text(screenValue, where + ".screen", WireLimits.MAX_SCREEN_LENGTH);

        Dictionary<string, JsonElement>? parameters = null;
        if (item.TryGetProperty("parameters", out var values) && values.ValueKind != JsonValueKind.Null)
        {
            if (values.ValueKind != JsonValueKind.Object) throw new BatchException($"{where}.parameters must be an object.");
            parameters = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var parameter in values.EnumerateObject())
            {
                if (parameters.Count == WireLimits.MAX_PARAMETERS_PER_EVENT)
                    throw new BatchException($"{where}.parameters holds more than {WireLimits.MAX_PARAMETERS_PER_EVENT} entries.");
                name(parameter.Name, $"{where}: a parameter");
                var value = parameter.Value;
                // The call to text is made for its checks alone, since the element itself is
                // stored. A number such as 1e999 can parse to infinity, hence the test for a
                // finite value; true, false, null, arrays and objects are refused.
                if (value.ValueKind == JsonValueKind.String) text(value, $"{where}.parameters.{parameter.Name}", WireLimits.MAX_TEXT_LENGTH);
                else if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
                    throw new BatchException($"{where}.parameters.{parameter.Name} must be a text or a number.");
                // The element reads from the JsonDocument's memory, which the endpoint disposes;
                // the clone stays readable after that.
                parameters[parameter.Name] = value.Clone();
            }
        }
        return new AnalyticsEventRecord(eventName, timeMs, screen, parameters);
    }

    /// <summary>
    /// Gets a required id: absent, null, not a text and badly formed all give the same message.
    /// GetString is reached only for a text, so it does not return null.
    /// </summary>
    private static string id(JsonElement root, string member)
    {
        if (!root.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.String || !idPattern().IsMatch(value.GetString()!))
            throw new BatchException($"'{member}' must be a text of 8 to {WireLimits.MAX_ID_LENGTH} letters, digits, - or _.");
        return value.GetString()!;
    }

    /// <summary>
    /// Returns the value unchanged if it fits the pattern; some callers use it only for the check.
    /// The parameter what opens the message and says where the name stood.
    /// </summary>
    private static string name(string value, string what)
    {
        if (!namePattern().IsMatch(value))
            throw new BatchException($"{what} '{clip(value)}' is not a name (a letter, then letters, digits or _, at most {WireLimits.MAX_NAME_LENGTH}).");
        return value;
    }

    /// <summary>
    /// The length counts UTF-16 units, so an emoji outside the basic plane counts as two. An empty
    /// text passes. GetString throws InvalidOperationException on a lone surrogate, which Read
    /// turns into its own message.
    /// </summary>
    private static string text(JsonElement value, string what, int maxLength)
    {
        if (value.ValueKind != JsonValueKind.String) throw new BatchException($"{what} must be a text.");
        var s = value.GetString()!;
        if (s.Length > maxLength) throw new BatchException($"{what} is longer than {maxLength} characters.");
        return s;
    }

    /// <summary>
    /// Keeps a refused name from swelling the message: a name of 60 characters shows its first 40
    /// and an ellipsis.
    /// </summary>
    private static string clip(string value) => value.Length <= 40 ? value : value[..40] + "…";

    /// <summary>
    /// The bounds 8 and 64 are written into the pattern, while the message in id takes its upper
    /// bound from WireLimits, so a change to one needs the other.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{8,64}$")]
    private static partial Regex idPattern();

    /// <summary>
    /// One letter and up to 39 more characters make 40 at most: level_up passes, 2nd_try does not.
    /// The message in name quotes WireLimits.MAX_NAME_LENGTH, which has to agree.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,39}$")]
    private static partial Regex namePattern();

    /// <summary>
    /// Private, so that a refusal is told apart from other exceptions and ends in Read.
    /// </summary>
    private sealed class BatchException(string message) : Exception(message);
}
