namespace Korvo.Engine.Platform;

/// <summary>Facts about the running application that the platform knows and the app reads.</summary>
public sealed record ApplicationFacts(
    string ProductName,
    string Version,
    string PersistentDataPath,
    string TemporaryCachePath);
