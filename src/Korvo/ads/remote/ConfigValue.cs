using System.Globalization;
using System.Text.Json;

namespace Korvo.Ads.Remote;

/// <summary>Where a configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor registered: the type's empty value.</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>
/// One configuration value, read as the caller asks: a Boolean, a 64-bit integer or a text. A value
/// that does not read as the asked type gives false, 0 or its text.
/// </summary>
public readonly struct ConfigValue
{
    private readonly JsonElement _value;
    private readonly bool _present;

    internal ConfigValue(JsonElement value, ValueSource source)
    {
        _value = value;
        _present = true;
        Source = source;
    }

    public ValueSource Source { get; }

    public bool BooleanValue => _present && _value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.Number => _value.TryGetDouble(out var d) && d != 0,
        JsonValueKind.String => isTrueText(_value.GetString()!),
        _ => false,
    };

    public long LongValue
    {
        get
        {
            if (!_present) return 0;
            switch (_value.ValueKind)
            {
                case JsonValueKind.Number when _value.TryGetInt64(out var whole):
                    return whole;
                case JsonValueKind.Number when _value.TryGetDouble(out var d) && double.IsFinite(d):
                    return (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue);
                case JsonValueKind.String when long.TryParse(_value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed):
                    return parsed;
                case JsonValueKind.True:
                    return 1;
                default:
                    return 0;
            }
        }
    }

    public string StringValue => !_present ? "" : _value.ValueKind switch
    {
        JsonValueKind.String => _value.GetString()!,
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Number => _value.GetRawText(),
        _ => "",
    };

    private static bool isTrueText(string text) =>
        text.Equals("true", StringComparison.OrdinalIgnoreCase) || text == "1"
        || text.Equals("yes", StringComparison.OrdinalIgnoreCase) || text.Equals("on", StringComparison.OrdinalIgnoreCase);
}
