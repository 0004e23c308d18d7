namespace Korvo.Wire;

/// <summary>The health endpoint's answer: the node runs, which database it uses, each schema part's version.</summary>
public sealed record HealthReport(string Status, string Store, IReadOnlyDictionary<string, int> Schema);
