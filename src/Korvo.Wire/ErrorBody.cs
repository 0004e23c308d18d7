namespace Korvo.Wire;

/// <summary>What every failed request answers: a status code and one short message.</summary>
public sealed record ErrorBody(string Error);
