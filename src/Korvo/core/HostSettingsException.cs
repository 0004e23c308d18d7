namespace Korvo.Core;

/// <summary>
/// A host setting that cannot be used. <see cref="Origin"/> names where it came from (the settings file's
/// path or the command line) and <see cref="Key"/> the setting, when the fault lies in one.
/// </summary>
public sealed class HostSettingsException : Exception
{
    public HostSettingsException(string origin, string? key, string problem, Exception? inner = null)
        : base(key is null ? $"{origin}: {problem}" : $"{origin}, setting \"{key}\": {problem}", inner)
    {
        Origin = origin;
        Key = key;
    }

    public string Origin { get; }

    public string? Key { get; }
}
