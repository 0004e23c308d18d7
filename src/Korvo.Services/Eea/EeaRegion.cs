namespace Korvo.Services.Eea;

/// <summary>Where this node takes its requests to come from, for the EEA check.</summary>
public enum EeaRegion
{
    /// <summary>Nothing known: answered as inside, so that consent is asked for.</summary>
    Unknown,
    Inside,
    Outside,
}

/// <summary>
/// The node's EEA setting, read afresh for every request, so that an operator (or a test) can move the
/// node inside or outside while it runs.
/// </summary>
public sealed class EeaSetting(EeaRegion region)
{
    private volatile int _region = (int)region;

    public EeaRegion Region
    {
        get => (EeaRegion)_region;
        set => _region = (int)value;
    }

    /// <summary>Reads "inside", "outside" or "unknown" (any case); throws <see cref="ArgumentException"/> otherwise.</summary>
    public static EeaRegion Parse(string text) => text.Trim().ToLowerInvariant() switch
    {
        "inside" => EeaRegion.Inside,
        "outside" => EeaRegion.Outside,
        "unknown" => EeaRegion.Unknown,
        _ => throw new ArgumentException($"--eea takes inside, outside or unknown, not '{text}'."),
    };
}
