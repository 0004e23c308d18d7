namespace Korvo.Catalogue;

/// <summary>The catalogue file cannot be read or breaks a rule; the message names the file and the entry.</summary>
public sealed class CatalogueException(string message, Exception? innerException = null)
    : Exception(message, innerException);
