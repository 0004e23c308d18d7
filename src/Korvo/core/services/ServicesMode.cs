namespace Korvo.Core.Services;

/// <summary>Where the app finds the maker's services.</summary>
public enum ServicesMode
{
    /// <summary>Started inside the app's process on a free loopback port: the default, needing no network.</summary>
    Embedded,

    /// <summary>A deployed services host named on the command line.</summary>
    Remote,

    /// <summary>No services: every outside request fails, so the app runs on its safe defaults.</summary>
    Offline,
}
